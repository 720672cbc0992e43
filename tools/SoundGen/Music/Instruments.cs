using Kelvaron.Engine.Audio.Synthesis;

namespace Kelvaron.SoundGen.Music;

/// <summary>The band. Each renders one note of <c>seconds</c> held length at a MIDI pitch.</summary>
public static class Instruments
{
    /// <summary>A round, plucky lead: a narrow pulse and a saw under a filter that closes after the attack.</summary>
    public static float[] PluckLead(int sr, int midi, double seconds)
    {
        double hz = Signal.NoteHz(midi);
        var env = new Adsr(0.006, 0.28, 0.45, 0.12);
        var osc = new Oscillator(Waveform.Square) { PulseWidth = 0.3 };
        var saw = new Oscillator(Waveform.Saw, phase: 0.3);
        var buf = new float[Signal.Samples(env.Length(seconds), sr)];
        var a = new OnePoleLowPass();
        var b = new OnePoleLowPass();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / sr;
            double f = hz * Math.Pow(2, 0.1 * Math.Min(1, t / 0.25) * Math.Sin(2 * Math.PI * 5.5 * t) / 12);
            float x = 0.6f * osc.Next(f, sr) + 0.4f * saw.Next(f * 1.003, sr);
            double cutoff = 1700 + 4200 * Math.Exp(-t * 9);
            buf[i] = b.Next(a.Next(x, cutoff, sr), cutoff, sr);
        }
        env.Apply(buf, sr, seconds);
        return buf;
    }

    /// <summary>A marimba-like mallet: a woody fundamental and two quick overtones.</summary>
    public static float[] Mallet(int sr, int midi, double seconds)
    {
        double hz = Signal.NoteHz(midi);
        var buf = Synth.Bell(sr, hz, Math.Clamp(seconds + 0.35, 0.4, 1.2), [1, 3.99, 9.9], [1f, 0.2f, 0.05f]);
        var knock = Synth.Tone(sr, Waveform.Triangle, Sweep.Constant(hz * 2), Adsr.Percussive(0.03, 0.0005), 0, 0.25f);
        Signal.MixInto(buf, knock, 0);
        return buf;
    }

    /// <summary>A bright, airy whistle lead: a sine with a touch of triangle and a slow vibrato.</summary>
    public static float[] Flute(int sr, int midi, double seconds)
    {
        double hz = Signal.NoteHz(midi);
        var env = new Adsr(0.03, 0.2, 0.8, 0.12);
        var buf = Synth.Tone(sr, Waveform.Sine, Sweep.Constant(hz), env, seconds, 0.8f, 5, 0.12);
        var edge = Synth.Tone(sr, Waveform.Triangle, Sweep.Constant(hz * 2), env, seconds, 0.15f, 5, 0.12);
        Signal.MixInto(buf, edge, 0);
        var breath = Synth.NoiseBurst(sr, (uint)midi, env, seconds, Sweep.Constant(hz * 4), Sweep.Constant(hz), 0.05f);
        Signal.MixInto(buf, breath, 0);
        return buf;
    }

    /// <summary>A rubbery synth bass: saw and sine, the filter snapping shut after each attack.</summary>
    public static float[] Bass(int sr, int midi, double seconds)
    {
        double hz = Signal.NoteHz(midi);
        var env = new Adsr(0.004, 0.18, 0.6, 0.05);
        var saw = new Oscillator(Waveform.Saw);
        var sub = new Oscillator(Waveform.Sine);
        var buf = new float[Signal.Samples(env.Length(seconds), sr)];
        var a = new OnePoleLowPass();
        var b = new OnePoleLowPass();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / sr;
            double cutoff = 320 + 1500 * Math.Exp(-t * 14);
            float x = b.Next(a.Next(saw.Next(hz, sr), cutoff, sr), cutoff, sr) * 0.8f + sub.Next(hz, sr) * 0.6f;
            buf[i] = x;
        }
        env.Apply(buf, sr, seconds);
        return buf;
    }

    /// <summary>A soft round bass for the gentler tunes: triangle and sine.</summary>
    public static float[] SoftBass(int sr, int midi, double seconds)
    {
        double hz = Signal.NoteHz(midi);
        var env = new Adsr(0.008, 0.3, 0.55, 0.08);
        var buf = Synth.Tone(sr, Waveform.Triangle, Sweep.Constant(hz), env, seconds, 0.7f);
        Signal.MixInto(buf, Synth.Tone(sr, Waveform.Sine, Sweep.Constant(hz), env, seconds, 0.6f), 0);
        return buf;
    }

    /// <summary>A short chord stab (one voice of it): a filtered saw that barely outlives its attack.</summary>
    public static float[] Stab(int sr, int midi, double seconds)
    {
        var buf = Synth.Tone(sr, Waveform.Saw, Sweep.Constant(Signal.NoteHz(midi)), new Adsr(0.003, 0.14, 0.25, 0.06), seconds);
        var lp = new OnePoleLowPass();
        lp.Process(buf, new Sweep(4200, 1300, 0.1), sr);
        new OnePoleHighPass().Process(buf, 220, sr);
        return buf;
    }

    /// <summary>A warm pad voice: detuned saws behind a low filter, slow to swell.</summary>
    public static float[] Pad(int sr, int midi, double seconds)
    {
        double hz = Signal.NoteHz(midi);
        var env = new Adsr(0.35, 0.6, 0.75, 0.6);
        var buf = new float[Signal.Samples(env.Length(seconds), sr)];
        new Oscillator(Waveform.Saw).Render(buf, sr, Sweep.Constant(hz * 0.997), 0.5f);
        new Oscillator(Waveform.Saw, phase: 0.5).Render(buf, sr, Sweep.Constant(hz * 1.003), 0.5f);
        new Oscillator(Waveform.Triangle).Render(buf, sr, Sweep.Constant(hz), 0.4f);
        var a = new OnePoleLowPass();
        a.Process(buf, 1400, sr);
        new OnePoleLowPass().Process(buf, 1800, sr);
        env.Apply(buf, sr, seconds);
        return buf;
    }

    public static float[] Clap(int sr, uint seed)
    {
        var l = new Layers(sr);
        for (int i = 0; i < 3; i++)
            l.Add(Synth.NoiseBurst(sr, seed + (uint)i, Adsr.Percussive(0.012, 0.0005), 0, Sweep.Constant(7000), Sweep.Constant(1100)), i * 0.011, 0.8f);
        l.Add(Synth.NoiseBurst(sr, seed + 9, Adsr.Percussive(0.16, 0.001), 0, Sweep.Constant(6000), Sweep.Constant(1200)), 0.033, 0.7f);
        return l.Result;
    }

    /// <summary>A shaker: a soft swish of high noise.</summary>
    public static float[] Shaker(int sr, uint seed) =>
        Synth.NoiseBurst(sr, seed, new Adsr(0.012, 0.05, 0, 0.02), 0.015, Sweep.Constant(12000), Sweep.Constant(5000));
}
