using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen.Effects;

/// <summary>The face mask's blow and the boxing gloves' punch.</summary>
public static class HitSounds
{
    /// <summary>A puff of air: a band of noise that swells and opens, a soft low push under it.</summary>
    public static float[] ShootMask(int sr) => new Layers(sr)
        .Add(Synth.NoiseBurst(sr, 101, new Adsr(0.025, 0.3, 0, 0.04), 0.05, new Sweep(700, 3800, 0.12), new Sweep(120, 500, 0.3)), 0)
        .Add(Synth.Tone(sr, Waveform.Sine, new Sweep(190, 95, 0.15), new Adsr(0.01, 0.2, 0, 0.03), 0.03), 0, 0.45f)
        .Pad(0.4)
        .Result;

    /// <summary>A gust: a boom, a wide rush of air and a rising edge, in a small room.</summary>
    public static float[] ShootMaskMax(int sr)
    {
        var rise = Synth.Tone(sr, Waveform.Saw, new Sweep(160, 700, 0.3), new Adsr(0.03, 0.35, 0, 0.05), 0.1, 0.25f);
        new OnePoleLowPass().Process(rise, 2500, sr);
        var l = new Layers(sr)
            .Add(Synth.Kick(sr, 0.4, 110, 40), 0, 0.45f)
            .Add(Synth.NoiseBurst(sr, 111, new Adsr(0.04, 0.6, 0, 0.06), 0.1, new Sweep(500, 7000, 0.25), new Sweep(100, 600, 0.6)), 0, 1.4f)
            .Add(rise, 0.02)
            .Pad(0.85);
        var buf = l.Result;
        Echo.Reverb(buf, sr, 0.45f, 0.2f);
        return buf;
    }

    /// <summary>A punch: a deep thump and the slap of the glove.</summary>
    public static float[] ShootBoxing(int sr) => new Layers(sr)
        .Add(Synth.Kick(sr, 0.24, 150, 48), 0, 0.7f)
        .Add(Synth.NoiseBurst(sr, 121, Adsr.Percussive(0.07, 0.0005), 0, Sweep.Constant(5000), Sweep.Constant(600)), 0, 2.2f)
        .Add(Synth.Tone(sr, Waveform.Triangle, new Sweep(420, 200, 0.04), Adsr.Percussive(0.08, 0.001), 0), 0, 0.6f)
        .Pad(0.32)
        .Result;
}
