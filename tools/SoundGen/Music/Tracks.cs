/*
 * Composes three loops from text patterns and returns each as one array of samples at the
 * requested rate. Each tune builds a Song, lists one chord per bar, and has Parts place lead
 * cells, bass, chords and drums into named buses. Route sets a bus's echo and reverb send, and
 * Mixdown folds the buses into the loop. Placing and routing may come in either order, but both
 * must precede Mixdown. Noise seeds are literals, so repeated renders can be compared byte for
 * byte.
 */
using Kelvaron.Engine.Audio.Synthesis;
using static Kelvaron.SoundGen.Music.Chord;

namespace Kelvaron.SoundGen.Music;

/// <summary>The three background tunes: light grooves of whole bars that loop without a seam.</summary>
public static class Tracks
{
    /// <summary>BGM_A — sunny and bouncy: C major at 120, offbeat stabs, a plucky lead, a bass that hops octaves.</summary>
    public static float[] SunnyHop(int sr)
    {
        var song = new Song(sr, 120, 16);
        // One chord per bar, sixteen for sixteen bars. Parts indexes this list modulo its length,
        // so a shorter list would repeat from its start instead of failing.
        Chord[] chords =
        [
            Major(60), Major(55), Minor(57), Major(53), Major(60), Major(55), Minor(57), Major(53),
            Major(53), Major(55), Minor(52), Minor(57), Major(53), Major(55), Major(60), Dom7(55),
        ];
        int[] key = Keys.Pitches(60, Keys.Major, 67, 88);
        string r1 = "X-x-X---x-x-X-----x-X-x-X---x---";
        string r2 = "X-x-x-X-x---X---X-x-X-----------";
        string r3 = "X---x-X---x-X-x-X-x-x-X-X-------";
        (int Bar, string Rhythm, uint Seed, bool End)[] cells =
        [
            (0, r1, 11, false), (2, r2, 12, false), (4, r1, 11, false), (6, r3, 13, true),
            (8, r3, 14, false), (10, r2, 15, false), (12, r1, 11, false), (14, r2, 16, true),
        ];
        // A cell spans two bars. Seed 11 with r1 gives the same phrase at bars 0 and 4, where the
        // chords match, but other pitches can result at bar 12, which starts on Major(53) instead
        // of Major(60).
        foreach (var c in cells) Parts.Cell(song, "lead", Instruments.PluckLead, chords, key, c.Bar, c.Rhythm, c.Seed, c.End, 0.8f);

        // Octave 2 puts the root of Major(60) at 12 * 3 + 0 = 36, so 'o' plays 48.
        Parts.Bass(song, "bass", Instruments.Bass, chords, "R-.R..o.5-.R..o.", 2, 0.5f);
        Parts.Chords(song, "keys", Instruments.Stab, chords, "..x...x...x...x.", 60, 0.75f);
        Drums(song, kick: "X.....x.X.......", snare: "....X.......X...", hats: "x.X.x.X.x.X.x.X.", openHat: "..............X.");
        song.Route("lead", 1f, echoBeats: 0.75, echoFeedback: 0.25f, echoWet: 0.18f, reverbSend: 0.35f);
        song.Route("keys", 1f, reverbSend: 0.3f);
        // Bus names must match exactly: Route creates a missing bus rather than failing, so a
        // misspelt name would leave the real one at its defaults. "bass" keeps those defaults
        // here: level 1, no echo, no reverb.
        song.Route("drums", 1f, reverbSend: 0.1f);
        return song.Mixdown(0.55f, 0.3f);
    }

    /// <summary>BGM_B — a relaxed stroll: F major at 100 with a swing, marimba over soft seventh chords.</summary>
    public static float[] CloudStroll(int sr)
    {
        // With this swing, a hit half a beat in lands at 2/3 of the beat: 0.4 s instead of 0.3 s
        // at 100 BPM. Only start times shift; note lengths stay unswung.
        var song = new Song(sr, 100, 16, swing: 1.0 / 6);
        Chord[] chords =
        [
            Maj7(53), Min7(50), Min7(55), Dom7(48), Maj7(53), Min7(50), Min7(55), Dom7(48),
            Maj7(58), Min7(57), Min7(55), Dom7(48), Maj7(58), Min7(57), Min7(55), Dom7(48),
        ];
        int[] key = Keys.Pitches(65, Keys.Major, 69, 91);
        string r1 = "X-x-x-X---x-X---X-x---X-x-X-----";
        string r2 = "X---X-x-X-x-x-X-X---x-----X-----";
        string r3 = "x-X-x-X-x-X-x-X-X-------x-x-X---";
        (int Bar, string Rhythm, uint Seed, bool End)[] cells =
        [
            (0, r1, 21, false), (2, r2, 22, false), (4, r1, 21, false), (6, r2, 23, true),
            (8, r3, 24, false), (10, r2, 25, false), (12, r3, 24, false), (14, r1, 26, true),
        ];
        foreach (var c in cells) Parts.Cell(song, "lead", Instruments.Mallet, chords, key, c.Bar, c.Rhythm, c.Seed, c.End, 0.9f);

        Parts.Bass(song, "bass", Instruments.SoftBass, chords, "R-----5-o---5-3-", 2, 0.5f);
        // One letter and fifteen holds make a single chord per bar, sounding 16 * 0.15 * 0.9 =
        // 2.16 s of the 2.4 s bar.
        Parts.Chords(song, "pad", Instruments.Pad, chords, "x---------------", 57, 0.3f);
        Parts.Chords(song, "keys", Instruments.Mallet, chords, "......x.......x.", 60, 0.4f);
        var kick = Synth.Kick(sr, 0.3, 130, 48);
        Parts.Drum(song, "drums", kick, "X.....x.X.......", 0, song.Bars, 0.5f);
        Parts.Drum(song, "drums", Synth.Snare(sr, 201, 0.12), "....x.......x...", 0, song.Bars, 0.45f);
        Parts.Drum(song, "drums", Instruments.Shaker(sr, 202), "X.x.X.x.X.x.X.x.", 0, song.Bars, 0.35f);
        Parts.Drum(song, "drums", Synth.HiHat(sr, 203, 0.2), "..............x.", 0, song.Bars, 0.3f);
        song.Route("lead", 1f, echoBeats: 1.5, echoFeedback: 0.3f, echoWet: 0.2f, reverbSend: 0.45f);
        song.Route("pad", 1f, reverbSend: 0.5f);
        song.Route("keys", 1f, reverbSend: 0.4f);
        song.Route("drums", 1f, reverbSend: 0.15f);
        return song.Mixdown(0.7f, 0.32f);
    }

    /// <summary>BGM_C — a bright rush: A minor to its relative major at 140, four on the floor, octave bass, a flute-like lead.</summary>
    public static float[] SkyRush(int sr)
    {
        var song = new Song(sr, 140, 20);
        // Twenty chords for twenty bars; the closing Major(52) leads back into the Minor(57) of
        // bar 0.
        Chord[] chords =
        [
            Minor(57), Major(53), Major(60), Major(55), Minor(57), Major(53), Major(60), Major(55),
            Major(53), Major(55), Minor(57), Minor(57), Major(53), Major(55), Major(60), Major(52),
            Minor(57), Major(53), Major(55), Major(52),
        ];
        int[] key = Keys.Pitches(57, Keys.Minor, 69, 88);
        string r1 = "X-x-X-x-X---x-x-X-x-X---X-------";
        string r2 = "X-X-x-x-X-x-X---X---x-x-X-x-x---";
        string r3 = "X-------x-x-X---X-x-X-x-X-------";
        (int Bar, string Rhythm, uint Seed, bool End)[] cells =
        [
            (0, r1, 31, false), (2, r2, 32, false), (4, r1, 31, false), (6, r3, 33, true),
            (8, r2, 34, false), (10, r3, 35, false), (12, r2, 34, false), (14, r1, 36, true),
            (16, r1, 31, false), (18, r3, 37, true),
        ];
        // A true End flag forces the cell's last note onto the root of the chord under it. The
        // cell at bar 18 has its last note at step 24, so it takes the chord of bar 19, Major(52).
        foreach (var c in cells) Parts.Cell(song, "lead", Instruments.Flute, chords, key, c.Bar, c.Rhythm, c.Seed, c.End, 0.85f);

        Parts.Bass(song, "bass", Instruments.Bass, chords, "R.o.R.o.R.o.5.o.", 2, 0.45f);
        Parts.Chords(song, "pad", Instruments.Pad, chords, "x---------------", 57, 0.22f);
        Parts.Chords(song, "keys", Instruments.Stab, chords, "..x..x....x..x..", 64, 0.45f);
        Drums(song, kick: "X...X...X...X...", snare: "....X.......X...", hats: "xxXxxxXxxxXxxxXx", openHat: "..X...X...X...X.");
        song.Route("lead", 1f, echoBeats: 0.75, echoFeedback: 0.3f, echoWet: 0.22f, reverbSend: 0.35f);
        song.Route("pad", 1f, reverbSend: 0.45f);
        song.Route("keys", 1f, reverbSend: 0.25f);
        song.Route("drums", 1f, reverbSend: 0.08f);
        return song.Mixdown(0.6f, 0.28f);
    }

    // Kick, clap, closed and open hats, with a snare fill closing every eighth bar.
    private static void Drums(Song song, string kick, string snare, string hats, string openHat)
    {
        int sr = song.SampleRate;
        // Each hit is rendered once and mixed in wherever its pattern asks. The snare pattern
        // triggers the clap; the synthesized snare is kept for fills.
        var k = Synth.Kick(sr, 0.32);
        var clap = Instruments.Clap(sr, 301);
        var hat = Synth.HiHat(sr, 302, 0.045);
        var open = Synth.HiHat(sr, 303, 0.22);
        var fill = Synth.Snare(sr, 304, 0.1);
        for (int bar = 0; bar < song.Bars; bar++)
        {
            // The last bar counts too, so a 20-bar song fills bars 7, 15 and 19 (counted from 0).
            bool fillBar = bar % 8 == 7 || bar == song.Bars - 1;
            Parts.Drum(song, "drums", k, kick, bar, bar + 1, 0.65f);
            Parts.Drum(song, "drums", clap, snare, bar, bar + 1, 0.55f);
            Parts.Drum(song, "drums", hat, hats, bar, bar + 1, 0.4f);
            // Sixteen rests silence the open hat under the fill. An empty string would not do,
            // because Parts.Drum takes the step modulo the pattern length.
            Parts.Drum(song, "drums", open, fillBar ? "................" : openHat, bar, bar + 1, 0.3f);
            // The fill occupies the last beat, alternating gains of 0.22 and 0.4.
            if (fillBar) Parts.Drum(song, "drums", fill, "............xXxX", bar, bar + 1, 0.4f);
        }
    }
}
