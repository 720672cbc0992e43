using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen.Effects;

/// <summary>The spin wheels.</summary>
public static class WheelSounds
{
    // The wheel's own motion: speeds up to 3000°/s over 1 s, is told to stop 2 s after it began, then eases onto
    // a stop about 900° further on, each frame closing a fraction 2 × dt of the way. A peg every 30° (two per prize
    // sector) clicks the pointer; the clip ends soon after the last click, while the wheel only creeps.
    private const double TopSpeed = 3000, SpinUp = 1.0, StopAt = 2.0, StopTravel = 900, PegEvery = 30;

    public static double WheelAngle(double t)
    {
        if (t <= SpinUp) return 0.5 * TopSpeed / SpinUp * t * t;
        double atStop = 0.5 * TopSpeed * SpinUp + TopSpeed * (StopAt - SpinUp);
        if (t <= StopAt) return 0.5 * TopSpeed * SpinUp + TopSpeed * (t - SpinUp);
        return atStop + StopTravel * (1 - Math.Exp(-2 * (t - StopAt)));
    }

    /// <summary>The pointer ticking over the pegs as the wheel speeds up, runs, and slows to its stop, over a faint whir.</summary>
    public static float[] WaitTurntable(int sr)
    {
        double end = StopAt + Math.Log(StopTravel / PegEvery) / 2 + 0.35;
        var l = new Layers(sr);
        var noise = new Noise(21);
        var tick = Tick(sr);
        double lastPeg = 0;
        double dt = 1.0 / sr;
        for (double t = 0; t < end; t += dt)
        {
            double peg = Math.Floor(WheelAngle(t) / PegEvery);
            if (peg <= lastPeg) continue;
            lastPeg = peg;
            l.Add(tick, t, 0.75f + 0.25f * noise.NextUnit());
        }

        var buf = l.Pad(end + 0.12).Result;
        var whir = new float[buf.Length];
        var n = new Noise(22);
        var lp = new OnePoleLowPass();
        var hp = new OnePoleHighPass();
        for (int i = 0; i < whir.Length; i++)
        {
            double t = (double)i / sr;
            double speed = (WheelAngle(t + 0.001) - WheelAngle(t)) / 0.001 / TopSpeed;
            double cutoff = 300 + 2500 * speed;
            whir[i] = hp.Next(lp.Next(n.Next(), cutoff, sr), 150, sr) * (float)(0.12 * speed);
        }
        Signal.MixInto(buf, whir, 0);
        Signal.FadeEdges(buf, sr, 0.01, 0.1);
        return buf;
    }

    /// <summary>The wheel lands: two bright bell strokes, the second a fourth up.</summary>
    public static float[] TurntableStop(int sr)
    {
        var l = new Layers(sr)
            .Add(Tick(sr), 0, 0.8f)
            .Add(Synth.Bell(sr, Signal.NoteHz(88), 0.8, [1, 2.76, 5.4], [1f, 0.35f, 0.15f]), 0.01, 0.7f)
            .Add(Synth.Bell(sr, Signal.NoteHz(93), 0.75, [1, 2.76, 5.4], [1f, 0.35f, 0.15f]), 0.11, 0.8f)
            .Pad(0.95);
        var buf = l.Result;
        Echo.Reverb(buf, sr, 0.45f, 0.2f);
        return buf;
    }

    private static float[] Tick(int sr)
    {
        var body = Synth.Tone(sr, Waveform.Sine, new Sweep(2600, 1800, 0.006), Adsr.Percussive(0.018, 0.0003), 0, 0.6f);
        var snap = Synth.NoiseBurst(sr, 23, Adsr.Percussive(0.008, 0.0002), 0, Sweep.Constant(7000), Sweep.Constant(2000), 0.7f);
        Signal.MixInto(body, snap, 0);
        return body;
    }
}
