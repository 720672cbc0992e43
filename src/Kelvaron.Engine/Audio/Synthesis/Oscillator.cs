namespace Kelvaron.Engine.Audio.Synthesis;

public enum Waveform
{
    Sine,
    Square,
    Saw,
    Triangle,
    Noise,
}

/// <summary>A frequency that moves from <see cref="From"/> to <see cref="To"/> over <see cref="Seconds"/> (exponentially,
/// as the ear hears pitch, unless <see cref="Linear"/>), then stays.</summary>
public readonly record struct Sweep(double From, double To, double Seconds, bool Linear = false)
{
    public static Sweep Constant(double hz) => new(hz, hz, 0);

    public double At(double t)
    {
        if (Seconds <= 0 || t >= Seconds) return To;
        double u = Math.Max(0, t) / Seconds;
        return Linear ? From + (To - From) * u : From * Math.Pow(To / From, u);
    }
}

/// <summary>Band-limited oscillators (square and saw corrected with polyBLEP so high notes do not alias into hiss).</summary>
public struct Oscillator
{
    private double _phase;
    private Noise _noise;

    public Oscillator(Waveform shape, uint seed = 1, double phase = 0)
    {
        Shape = shape;
        PulseWidth = 0.5;
        _phase = phase - Math.Floor(phase);
        _noise = new Noise(seed);
    }

    public Waveform Shape { get; }

    /// <summary>Duty cycle of the square wave, 0 to 1.</summary>
    public double PulseWidth { get; set; }

    /// <summary>One sample at <paramref name="hz"/>, advancing the phase.</summary>
    public float Next(double hz, int sampleRate)
    {
        double dt = Math.Clamp(hz / sampleRate, 0, 0.5);
        double p = _phase;
        double v = Shape switch
        {
            Waveform.Sine => Math.Sin(2 * Math.PI * p),
            Waveform.Square => Square(p, dt),
            Waveform.Saw => 2 * p - 1 - PolyBlep(p, dt),
            Waveform.Triangle => 1 - 4 * Math.Abs(p - 0.5),
            _ => _noise.Next(),
        };
        _phase = p + dt;
        if (_phase >= 1) _phase -= 1;
        return (float)v;
    }

    /// <summary>Adds <paramref name="gain"/> × the wave to <paramref name="dst"/>, its pitch following <paramref name="sweep"/>
    /// and an optional vibrato (depth in semitones).</summary>
    public void Render(Span<float> dst, int sampleRate, Sweep sweep, float gain = 1f, double vibratoHz = 0, double vibratoSemitones = 0)
    {
        // Pitch moves slowly against the sample rate, so it is worked out every few samples only.
        const int ControlEvery = 8;
        double hz = 0;
        for (int i = 0; i < dst.Length; i++)
        {
            if (i % ControlEvery == 0)
            {
                double t = (double)i / sampleRate;
                hz = sweep.At(t);
                if (vibratoSemitones != 0) hz *= Math.Exp(vibratoSemitones * Math.Sin(2 * Math.PI * vibratoHz * t) * (Math.Log(2) / 12));
            }
            dst[i] += gain * Next(hz, sampleRate);
        }
    }

    private readonly double Square(double p, double dt)
    {
        double w = PulseWidth;
        double v = p < w ? 1 : -1;
        v += PolyBlep(p, dt);
        double q = p - w;
        if (q < 0) q += 1;
        v -= PolyBlep(q, dt);
        return v;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1;
        }
        if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            return t * t + t + t + 1;
        }
        return 0;
    }
}
