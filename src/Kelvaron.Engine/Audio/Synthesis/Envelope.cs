namespace Kelvaron.Engine.Audio.Synthesis;

/// <summary>Attack, decay, sustain, release. The note is held for <c>hold</c> seconds (attack and decay included),
/// then released; the decay and release fall exponentially, as struck and plucked things do. A note always lasts
/// at least its attack, and one without sustain its whole decay, so a strike held for 0 s still sounds.</summary>
public readonly record struct Adsr(double Attack, double Decay, double Sustain, double Release)
{
    /// <summary>A struck sound: instant attack, exponential fall to silence over <paramref name="decay"/>.</summary>
    public static Adsr Percussive(double decay, double attack = 0.002) => new(attack, decay, 0, 0);

    /// <summary>Gain at <paramref name="t"/> seconds of a note held for <paramref name="hold"/> seconds.</summary>
    public double At(double t, double hold)
    {
        hold = Held(hold);
        if (t < 0) return 0;
        if (t >= hold) return Release <= 0 ? 0 : Level(hold) * Fall(t - hold, Release);
        return Level(t);
    }

    /// <summary>The whole length of a note held for <paramref name="hold"/> seconds, release tail included.</summary>
    public double Length(double hold) => Held(hold) + Release;

    /// <summary>Multiplies <paramref name="dst"/> by the envelope. Gives what <see cref="At"/> gives sample by sample,
    /// with the exponentials stepped by one multiplication per sample.</summary>
    public void Apply(Span<float> dst, int sampleRate, double hold)
    {
        double held = Held(hold);
        int n = dst.Length;
        int attackEnd = Math.Min(n, (int)Math.Ceiling(Attack * sampleRate));
        int holdEnd = Math.Min(n, (int)Math.Ceiling(held * sampleRate));
        int i = 0;
        for (; i < attackEnd && i < holdEnd; i++) dst[i] *= (float)((double)i / sampleRate / Attack);

        double dt = 1.0 / sampleRate;
        if (i < holdEnd)
        {
            double u0 = ((double)i / sampleRate - Attack) / Math.Max(Decay, 1e-12);
            double step = dt / Math.Max(Decay, 1e-12);
            double e = Math.Exp(-6.9 * u0), k = Math.Exp(-6.9 * step), u = u0;
            for (; i < holdEnd; i++, u += step, e *= k)
                dst[i] *= (float)(Sustain + (1 - Sustain) * (Decay > 0 && u < 1 ? e * (1 - u) : 0));
        }

        double level = Level(held);
        if (Release <= 0 || level == 0)
        {
            dst[i..].Clear();
            return;
        }
        double r0 = ((double)i / sampleRate - held) / Release, rs = dt / Release;
        double re = Math.Exp(-6.9 * r0), rk = Math.Exp(-6.9 * rs), r = r0;
        for (; i < n; i++, r += rs, re *= rk) dst[i] *= r < 1 ? (float)(level * re * (1 - r)) : 0f;
    }

    private double Held(double hold) => Math.Max(hold, Sustain > 0 ? Attack : Attack + Decay);

    private double Level(double t)
    {
        if (t < Attack) return Attack <= 0 ? 1 : t / Attack;
        double d = t - Attack;
        return Sustain + (1 - Sustain) * Fall(d, Decay);
    }

    // Falls to about −60 dB at the given time, and reaches exactly 0 there so tails end cleanly.
    private static double Fall(double t, double over)
    {
        if (over <= 0 || t >= over) return 0;
        double u = t / over;
        return Math.Exp(-6.9 * u) * (1 - u);
    }
}
