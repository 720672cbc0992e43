/*
 * Renders interface and reward sounds as sample buffers at the sample rate passed in. The longer
 * sounds share one path: voices are placed by time into a Layers buffer, Pad extends it, and a
 * filter, echo or reverb then works in place on the array that Result hands back. Padding has to
 * come before the effect, since the tail can only fill samples that already exist. CoinNote and
 * Brass are the shared voices, and ProgressSounds uses them too, so changing either alters the
 * progress sounds as well.
 */
using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen.Effects;

/// <summary>Buttons, coins and rewards: short, bright, never harsh.</summary>
public static class UiSounds
{
    /// <summary>A soft wooden tock with a little tick on top.</summary>
    public static float[] Click(int sr) => new Layers(sr)
        .Add(Synth.Tone(sr, Waveform.Sine, new Sweep(1900, 1150, 0.02), Adsr.Percussive(0.05, 0.0008), 0), 0)
        .Add(Synth.Tone(sr, Waveform.Triangle, Sweep.Constant(620), Adsr.Percussive(0.035, 0.0008), 0), 0, 0.35f)
        .Add(Synth.NoiseBurst(sr, 11, Adsr.Percussive(0.006, 0.0003), 0, Sweep.Constant(9000), Sweep.Constant(3000)), 0, 0.35f)
        .Result;

    /// <summary>The two-note coin: a short step up a fourth, the second note ringing.</summary>
    public static float[] Coin(int sr)
    {
        var l = new Layers(sr);
        l.Add(CoinNote(sr, 83, 0.075, 0.05), 0);
        // Starts at 0.072 s, while the first note is still held (0.075 + 0.05 × 0.2 = 0.085 s), so
        // the two overlap without a gap.
        l.Add(CoinNote(sr, 88, 0.02, 0.34), 0.072);
        var buf = l.Pad(0.46).Result;
        new OnePoleLowPass().Process(buf, 7000, sr);
        return buf;
    }

    /// <summary>A shower of coins landing: pings climbing a pentatonic scale, a bright echo behind them.</summary>
    public static float[] NewCoin(int sr)
    {
        ReadOnlySpan<int> notes = [84, 88, 91, 86, 93, 91, 96, 98];
        var noise = new Noise(5);
        var l = new Layers(sr);
        double t = 0;
        for (int i = 0; i < notes.Length; i++)
        {
            // One generator supplies this gain and then the gap below, so an extra or reordered
            // draw changes the loudness and timing of the pings that follow.
            l.Add(CoinNote(sr, notes[i], 0.02, 0.22), t, 0.6f + 0.4f * noise.NextUnit());
            l.Add(Synth.NoiseBurst(sr, (uint)(40 + i), Adsr.Percussive(0.01), 0, Sweep.Constant(12000), Sweep.Constant(5000)), t, 0.25f);
            t += 0.065 + 0.03 * noise.NextUnit();
        }
        // Here t is the last onset plus one more gap, so the padding follows the random spacing.
        var buf = l.Pad(t + 0.5).Result;
        Echo.Apply(buf, sr, 0.11, 0.3f, 0.35f);
        return buf;
    }

    /// <summary>A reveal: a rising major-ninth arpeggio of bells over a sparkle, in a roomy space.</summary>
    public static float[] NewSkin(int sr)
    {
        ReadOnlySpan<int> notes = [72, 76, 79, 83, 86, 88];
        var l = new Layers(sr);
        for (int i = 0; i < notes.Length; i++)
            l.Add(Synth.Bell(sr, Signal.NoteHz(notes[i]), 1.0, [1, 2, 3.01], [1f, 0.3f, 0.12f]), i * 0.07, 0.55f);
        l.Add(Synth.Tone(sr, Waveform.Triangle, Sweep.Constant(Signal.NoteHz(60)), new Adsr(0.05, 0.6, 0.4, 0.5), 0.6), 0, 0.35f);
        l.Add(Synth.Tone(sr, Waveform.Triangle, Sweep.Constant(Signal.NoteHz(67)), new Adsr(0.05, 0.6, 0.4, 0.5), 0.6), 0, 0.25f);
        l.Add(Synth.NoiseBurst(sr, 9, new Adsr(0.3, 0.6, 0, 0.1), 0.35, Sweep.Constant(16000), new Sweep(3000, 11000, 0.6)), 0.05, 0.18f);
        var buf = l.Pad(1.7).Result;
        Echo.Reverb(buf, sr, 0.75f, 0.35f);
        return buf;
    }

    /// <summary>A latch clacks open, then a brassy "ta-da".</summary>
    public static float[] Unlocked(int sr)
    {
        var l = new Layers(sr);
        l.Add(Synth.NoiseBurst(sr, 3, Adsr.Percussive(0.04, 0.0005), 0, Sweep.Constant(5000), Sweep.Constant(800)), 0, 0.8f);
        l.Add(Synth.Bell(sr, 2300, 0.12, [1, 1.5], [1f, 0.5f]), 0, 0.3f);
        l.Add(Synth.Bell(sr, 1700, 0.1, [1, 1.5], [1f, 0.5f]), 0.05, 0.3f);
        // G major leading to C major: these notes are held until 0.22 s and are in their release
        // when the next chord enters at 0.26 s.
        foreach (int n in (ReadOnlySpan<int>)[67, 71, 74]) l.Add(Brass(sr, n, 0.1, 0.12), 0.12, 0.3f);
        foreach (int n in (ReadOnlySpan<int>)[72, 76, 79, 84]) l.Add(Brass(sr, n, 0.55, 0.35), 0.26, 0.3f);
        var buf = l.Pad(1.35).Result;
        Echo.Reverb(buf, sr, 0.55f, 0.25f);
        return buf;
    }

    /// <summary>
    /// A square wave with a sine an octave above. Sustain is zero, so decay shapes the ring, and a
    /// fifth of it is added to the hold: 0.02 and 0.34 give 0.088 s held, then a 0.17 s release.
    /// Both tones share envelope and hold, so their lengths match.
    /// </summary>
    internal static float[] CoinNote(int sr, int midi, double hold, double decay)
    {
        double hz = Signal.NoteHz(midi);
        var env = new Adsr(0.001, decay, 0, decay * 0.5);
        var sq = Synth.Tone(sr, Waveform.Square, Sweep.Constant(hz), env, hold + decay * 0.2, 0.5f);
        var sine = Synth.Tone(sr, Waveform.Sine, Sweep.Constant(hz * 2), env, hold + decay * 0.2, 0.3f);
        Signal.MixInto(sq, sine, 0);
        return sq;
    }

    /// <summary>A saw whose filter opens as the note starts, like a horn's bite.</summary>
    internal static float[] Brass(int sr, int midi, double hold, double release)
    {
        var env = new Adsr(0.02, 0.15, 0.75, release);
        var buf = Synth.Tone(sr, Waveform.Saw, Sweep.Constant(Signal.NoteHz(midi)), env, hold, 1f, 5.5, 0.06);
        var a = new OnePoleLowPass();
        var b = new OnePoleLowPass();
        var cutoff = new Sweep(600, 4200, 0.06);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / sr;
            // The cutoff climbs from 600 to 4200 Hz in 0.06 s, then follows a decay from 5100
            // towards 900 Hz, about 2970 Hz at 0.65 s.
            double c = t < 0.06 ? cutoff.At(t) : 4200 * Math.Exp(-(t - 0.06) * 1.2) + 900;
            // Two filters in series give a steeper slope than one; each carries its state between
            // samples, so every note needs its own pair.
            buf[i] = b.Next(a.Next(buf[i], c, sr), c, sr);
        }
        return buf;
    }
}
