/*
 * Filters samples recursively, with state that carries over from call to call, so a buffer can be
 * processed in pieces but each signal needs its own filter value. These are mutable structs: a
 * copy runs on separately from the original. The high-pass holds a low-pass and subtracts its
 * output from the input.
 */
namespace Kelvaron.Engine.Audio.Synthesis;

/// <summary>One-pole low-pass (6 dB per octave). Cascade two for a steeper slope.</summary>
public struct OnePoleLowPass
{
    private float _y;
    private double _cutoff;
    private int _rate;
    private float _a;

    public float Next(float x, double cutoffHz, int sampleRate)
    {
        // The exponential is recomputed only when an argument changes. A fresh struct has rate 0,
        // so its first call with a positive rate computes it.
        if (cutoffHz != _cutoff || sampleRate != _rate)
        {
            _cutoff = cutoffHz;
            _rate = sampleRate;
            _a = Coefficient(cutoffHz, sampleRate);
        }
        _y += _a * (x - _y);
        return _y;
    }

    public void Process(Span<float> buf, double cutoffHz, int sampleRate)
    {
        float a = Coefficient(cutoffHz, sampleRate);
        float y = _y;
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = y;
        }
        _y = y;
    }

    /// <summary>The cutoff follows <paramref name="sweep"/> over the buffer.</summary>
    public void Process(Span<float> buf, Sweep sweep, int sampleRate)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Next(buf[i], sweep.At((double)i / sampleRate), sampleRate);
    }

    /// <summary>
    /// The clamp keeps the result between 0 and about 0.954, so the output moves towards the input
    /// without overshooting. 1000 Hz at 48000 gives about 0.123.
    /// </summary>
    internal static float Coefficient(double cutoffHz, int sampleRate) =>
        (float)(1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoffHz, 1, sampleRate * 0.49) / sampleRate));
}

/// <summary>One-pole high-pass: the input less its one-pole low-pass.</summary>
public struct OnePoleHighPass
{
    private OnePoleLowPass _low;

    public float Next(float x, double cutoffHz, int sampleRate) => x - _low.Next(x, cutoffHz, sampleRate);

    public void Process(Span<float> buf, double cutoffHz, int sampleRate)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Next(buf[i], cutoffHz, sampleRate);
    }

    public void Process(Span<float> buf, Sweep sweep, int sampleRate)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] = Next(buf[i], sweep.At((double)i / sampleRate), sampleRate);
    }
}
