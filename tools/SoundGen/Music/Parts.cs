using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen.Music;

public delegate float[] Instrument(int sampleRate, int midi, double seconds);

/// <summary>Writes parts into a song from step patterns: one character per sixteenth note. A note letter starts a
/// note, '-' holds it, '.' is a rest.</summary>
public static class Parts
{
    public const int StepsPerBar = 16;

    /// <summary>A drum line: 'X' a full hit, 'x' a softer one. The pattern repeats over the bars.</summary>
    public static void Drum(Song song, string bus, float[] hit, string pattern, int fromBar, int toBar, float gain = 1f)
    {
        for (int bar = fromBar; bar < toBar; bar++)
            for (int s = 0; s < StepsPerBar; s++)
            {
                char c = pattern[(bar * StepsPerBar + s) % pattern.Length];
                if (c == 'X') song.Add(bus, hit, (bar * StepsPerBar + s) / 4.0, gain);
                else if (c == 'x') song.Add(bus, hit, (bar * StepsPerBar + s) / 4.0, gain * 0.55f);
            }
    }

    /// <summary>A bass line over the chords, one bar of pattern per chord: 'R' root, '3' third, '5' fifth, '7' seventh
    /// (the chord's own, else a minor seventh), 'o' the octave above, 'l' the fifth below.</summary>
    public static void Bass(Song song, string bus, Instrument inst, Chord[] chords, string pattern, int octave, float gain = 1f)
    {
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var ch = chords[bar % chords.Length];
            int root = Lower(ch.Root, octave);
            Notes(song, pattern, bar, (c, len) =>
            {
                int? n = c switch
                {
                    'R' => root,
                    '3' => root + ch.Intervals[1],
                    '5' => root + ch.Intervals[2],
                    '7' => root + (ch.Intervals.Length > 3 ? ch.Intervals[3] : 10),
                    'o' => root + 12,
                    'l' => root - 5,
                    _ => null,
                };
                return n is { } m ? inst(song.SampleRate, m, len) : null;
            }, bus, gain);
        }
    }

    /// <summary>Chords: every note letter sounds the bar's chord as a close voicing from <paramref name="low"/>.</summary>
    public static void Chords(Song song, string bus, Instrument inst, Chord[] chords, string pattern, int low, float gain = 1f)
    {
        for (int bar = 0; bar < song.Bars; bar++)
        {
            var ch = chords[bar % chords.Length];
            foreach (int n in ch.Voicing(low))
                Notes(song, pattern, bar, (_, len) => inst(song.SampleRate, n, len), bus, gain / ch.Intervals.Length);
        }
    }

    /// <summary>A melody of two-bar cells. Each cell's rhythm is a 32-step pattern ('X' marks a stressed note); its
    /// pitches come from <paramref name="seed"/>: stressed notes land on chord tones, the others step through the key.
    /// The same seed over the same chords gives the same phrase, which is how tunes repeat themselves.</summary>
    public static void Cell(Song song, string bus, Instrument inst, Chord[] chords, int[] key, int bar, string rhythm, uint seed,
        bool endOnRoot, float gain = 1f)
    {
        var noise = new Noise(seed);
        int prev = key[key.Length / 2];
        var starts = new List<(int Step, int Length, bool Stressed)>();
        for (int s = 0; s < rhythm.Length; s++)
        {
            if (rhythm[s] is '-' or '.') continue;
            int len = 1;
            while (s + len < rhythm.Length && rhythm[s + len] == '-') len++;
            starts.Add((s, len, rhythm[s] == 'X' || s % 8 == 0));
        }
        for (int i = 0; i < starts.Count; i++)
        {
            var (step, length, stressed) = starts[i];
            var ch = chords[(bar + step / StepsPerBar) % chords.Length];
            // Leaps go up or down by a third to a sixth, leaning back toward the middle of the range.
            int sign = noise.NextUnit() < (prev > key[key.Length / 2] ? 0.65f : 0.35f) ? -1 : 1;
            int target = prev + sign * (int)Math.Round(noise.Range(2f, 8f));
            bool repeat = noise.NextUnit() < 0.2f;
            int pitch;
            if (endOnRoot && i == starts.Count - 1)
                pitch = Nearest(key, prev, n => (n - ch.Root) % 12 == 0);
            else if (stressed)
                pitch = Nearest(key, target, n => ch.Contains(n) && (repeat || n != prev));
            else
            {
                int at = Array.IndexOf(key, Nearest(key, prev, _ => true));
                int centre = key.Length / 2;
                int dir = noise.NextUnit() < (at > centre ? 0.65f : 0.35f) ? -1 : 1;
                int size = noise.NextUnit() < 0.7f ? 1 : 2;
                pitch = key[Math.Clamp(at + dir * size, 0, key.Length - 1)];
            }
            prev = pitch;
            double beat = (bar * StepsPerBar + step) / 4.0;
            song.Add(bus, inst(song.SampleRate, pitch, length * song.BeatSeconds / 4 * 0.92), beat, gain * (stressed ? 1f : 0.8f));
        }
    }

    private static void Notes(Song song, string pattern, int bar, Func<char, double, float[]?> render, string bus, float gain)
    {
        for (int s = 0; s < StepsPerBar; s++)
        {
            char c = pattern[(bar * StepsPerBar + s) % pattern.Length];
            if (c is '-' or '.') continue;
            int len = 1;
            while (s + len < StepsPerBar && pattern[(bar * StepsPerBar + s + len) % pattern.Length] == '-') len++;
            var sound = render(c, len * song.BeatSeconds / 4 * 0.9);
            if (sound is not null) song.Add(bus, sound, (bar * StepsPerBar + s) / 4.0, gain * (s % 4 == 0 ? 1f : 0.85f));
        }
    }

    private static int Nearest(int[] key, int target, Func<int, bool> allowed)
    {
        int best = key[0];
        int bestDistance = int.MaxValue;
        foreach (int n in key)
        {
            if (!allowed(n)) continue;
            int d = Math.Abs(n - target);
            if (d < bestDistance) (best, bestDistance) = (n, d);
        }
        return best;
    }

    private static int Lower(int root, int octave)
    {
        int r = ((root % 12) + 12) % 12;
        return 12 * (octave + 1) + r;
    }
}
