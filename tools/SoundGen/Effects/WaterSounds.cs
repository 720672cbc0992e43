using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen.Effects;

/// <summary>The water gun and the disinfectant sprayer.</summary>
public static class WaterSounds
{
    /// <summary>A squirt: a spit of noise closing from bright to dull, with a small "bloop" under it.</summary>
    public static float[] WaterShoot(int sr) => new Layers(sr)
        .Add(Synth.NoiseBurst(sr, 61, new Adsr(0.004, 0.2, 0, 0.03), 0.02, new Sweep(6000, 1100, 0.2), Sweep.Constant(350)), 0, 0.9f)
        .Add(Synth.Tone(sr, Waveform.Sine, new Sweep(950, 320, 0.08), Adsr.Percussive(0.11, 0.002), 0), 0, 0.45f)
        .Pad(0.3)
        .Result;

    /// <summary>A splash: a burst of spray falling away, a soft thump, bubbles popping.</summary>
    public static float[] WaterBoom(int sr)
    {
        var l = new Layers(sr)
            .Add(Synth.NoiseBurst(sr, 71, new Adsr(0.003, 0.55, 0, 0.05), 0.02, new Sweep(8000, 700, 0.5), Sweep.Constant(180)), 0)
            .Add(Synth.Kick(sr, 0.18, 110, 55), 0, 0.45f);
        Bubbles(l, sr, 72, 6, 0.04, 0.42, 0.28f);
        return l.Pad(0.65).Result;
    }

    /// <summary>A big splash: a deep boom, a long wash of spray, many bubbles, a little room.</summary>
    public static float[] WaterBoomBig(int sr)
    {
        var l = new Layers(sr)
            .Add(Synth.Kick(sr, 0.5, 120, 38), 0, 0.9f)
            .Add(Synth.NoiseBurst(sr, 81, new Adsr(0.006, 1.0, 0, 0.08), 0.05, new Sweep(9000, 500, 0.95), Sweep.Constant(120)), 0, 0.95f)
            .Add(Synth.NoiseBurst(sr, 82, new Adsr(0.15, 0.6, 0, 0.1), 0.1, Sweep.Constant(3000), Sweep.Constant(900)), 0.15, 0.3f);
        Bubbles(l, sr, 83, 12, 0.06, 0.85, 0.3f);
        var buf = l.Pad(1.25).Result;
        Echo.Reverb(buf, sr, 0.5f, 0.18f);
        return buf;
    }

    /// <summary>The sprayer's hiss, long enough to overlap itself when it is started again every 3.1 s: a fine band of
    /// noise with a slow flutter, soft edges so the overlaps cross-fade.</summary>
    public static float[] DisinfectLoop(int sr)
    {
        int n = Signal.Samples(3.3, sr);
        var buf = new float[n];
        var noise = new Noise(91);
        var lp1 = new OnePoleLowPass();
        var lp2 = new OnePoleLowPass();
        var hp1 = new OnePoleHighPass();
        var hp2 = new OnePoleHighPass();
        var air = new OnePoleHighPass();
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / sr;
            float x = noise.Next();
            float band = hp2.Next(hp1.Next(lp2.Next(lp1.Next(x, 7500, sr), 7500, sr), 1400, sr), 1400, sr);
            float top = air.Next(x, 10000, sr) * 0.25f;
            double flutter = 1 + 0.12 * Math.Sin(2 * Math.PI * 5.3 * t) + 0.06 * Math.Sin(2 * Math.PI * 0.9 * t + 1);
            buf[i] = (float)((band + top) * flutter);
        }
        Signal.FadeEdges(buf, sr, 0.06, 0.22);
        return buf;
    }

    private static void Bubbles(Layers l, int sr, uint seed, int count, double from, double to, float gain)
    {
        var noise = new Noise(seed);
        for (int i = 0; i < count; i++)
        {
            double at = noise.Range((float)from, (float)to);
            double hz = noise.Range(350, 1100);
            l.Add(Synth.Tone(sr, Waveform.Sine, new Sweep(hz, hz * 2.2, 0.03), Adsr.Percussive(0.035, 0.002), 0),
                at, gain * noise.Range(0.5f, 1f));
        }
    }
}
