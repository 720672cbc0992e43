using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen.Effects;

/// <summary>Level progress: checkpoints, the final point, the barrier, a full power bar.</summary>
public static class ProgressSounds
{
    /// <summary>A short fanfare: a quick climb G–C–E–G, then the C major chord held, a cymbal behind it.</summary>
    public static float[] CheckPoint(int sr)
    {
        var l = new Layers(sr);
        ReadOnlySpan<int> climb = [67, 72, 76, 79];
        for (int i = 0; i < climb.Length; i++) l.Add(UiSounds.Brass(sr, climb[i], 0.07, 0.08), i * 0.09, 0.45f);
        foreach (int n in (ReadOnlySpan<int>)[72, 76, 79, 84]) l.Add(UiSounds.Brass(sr, n, 0.6, 0.45), 0.37, 0.3f);
        l.Add(Synth.Bell(sr, Signal.NoteHz(96), 0.9, [1, 2.01], [1f, 0.3f]), 0.37, 0.2f);
        l.Add(Synth.Kick(sr, 0.3), 0.37, 0.6f);
        l.Add(Cymbal(sr, 1.1), 0.37, 0.3f);
        var buf = l.Pad(1.75).Result;
        Echo.Reverb(buf, sr, 0.6f, 0.28f);
        return buf;
    }

    /// <summary>The end of a stage: a snare roll swelling into a triplet pickup and F – G – C, the last chord ringing with bells.</summary>
    public static float[] FinalPoint(int sr)
    {
        var l = new Layers(sr);
        for (int i = 0; i < 14; i++)
            l.Add(Synth.Snare(sr, (uint)(60 + i), 0.09), i * 0.04, 0.15f + 0.35f * i / 14f);
        ReadOnlySpan<int> pickup = [67, 72, 76];
        for (int i = 0; i < pickup.Length; i++) l.Add(UiSounds.Brass(sr, pickup[i], 0.07, 0.07), 0.56 + i * 0.085, 0.45f);
        foreach (int n in (ReadOnlySpan<int>)[65, 69, 72, 77]) l.Add(UiSounds.Brass(sr, n, 0.18, 0.1), 0.82, 0.28f);
        foreach (int n in (ReadOnlySpan<int>)[67, 71, 74, 79]) l.Add(UiSounds.Brass(sr, n, 0.18, 0.1), 1.06, 0.28f);
        foreach (int n in (ReadOnlySpan<int>)[60, 72, 76, 79, 84]) l.Add(UiSounds.Brass(sr, n, 0.75, 0.55), 1.3, 0.26f);
        for (int i = 0; i < 4; i++)
            l.Add(Synth.Bell(sr, Signal.NoteHz(84 + 4 * i - (i == 3 ? 1 : 0)), 0.8, [1, 3], [1f, 0.2f]), 1.3 + i * 0.08, 0.18f);
        l.Add(Synth.Kick(sr, 0.35), 0.82, 0.5f).Add(Synth.Kick(sr, 0.35), 1.06, 0.5f).Add(Synth.Kick(sr, 0.45), 1.3, 0.7f);
        l.Add(Cymbal(sr, 1.4), 1.3, 0.35f);
        var buf = l.Pad(2.75).Result;
        Echo.Reverb(buf, sr, 0.65f, 0.3f);
        return buf;
    }

    /// <summary>The barrier slides away: a low thud, a rising whoosh and a bright "shoop".</summary>
    public static float[] ClearDeck(int sr)
    {
        var l = new Layers(sr)
            .Add(Synth.Kick(sr, 0.25, 120, 50), 0, 0.6f)
            .Add(Synth.NoiseBurst(sr, 31, new Adsr(0.12, 0.45, 0, 0.1), 0.2, new Sweep(400, 7000, 0.35), Sweep.Constant(200)), 0, 0.8f)
            .Add(Synth.Tone(sr, Waveform.Triangle, new Sweep(280, 1100, 0.3), new Adsr(0.02, 0.35, 0, 0.05), 0.2), 0.02, 0.35f)
            .Add(Synth.Bell(sr, Signal.NoteHz(91), 0.35, [1, 2.0], [1f, 0.3f]), 0.3, 0.2f)
            .Pad(0.8);
        var buf = l.Result;
        Echo.Reverb(buf, sr, 0.4f, 0.2f);
        return buf;
    }

    /// <summary>Power full: a charge climbing three octaves, landing on a sparkling stab.</summary>
    public static float[] PowerMax(int sr)
    {
        var rise = Synth.Tone(sr, Waveform.Saw, new Sweep(180, 1500, 0.45), new Adsr(0.05, 0.5, 0.8, 0.06), 0.42, 0.5f, 9, 0.25);
        new OnePoleLowPass().Process(rise, new Sweep(800, 6000, 0.45), sr);
        var l = new Layers(sr).Add(rise, 0);
        foreach (int n in (ReadOnlySpan<int>)[88, 95, 100])
            l.Add(UiSounds.CoinNote(sr, n, 0.05, 0.45), 0.44, 0.35f);
        l.Add(Synth.NoiseBurst(sr, 41, Adsr.Percussive(0.4, 0.001), 0, Sweep.Constant(16000), Sweep.Constant(8000)), 0.44, 0.2f);
        var buf = l.Pad(1.05).Result;
        Echo.Apply(buf, sr, 0.09, 0.25f, 0.25f);
        return buf;
    }

    internal static float[] Cymbal(int sr, double decay)
    {
        var buf = Synth.NoiseBurst(sr, 51, Adsr.Percussive(decay, 0.002), 0, Sweep.Constant(15000), Sweep.Constant(4500));
        var ring = Synth.Bell(sr, 3150, decay * 0.6, [1, 1.41, 1.73], [0.3f, 0.2f, 0.15f]);
        Signal.MixInto(buf, ring, 0);
        return buf;
    }
}
