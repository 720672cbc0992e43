namespace Kelvaron.Engine.Audio.Synthesis;

/// <summary>Whole-buffer operations of the mixer: adding, measuring, fading and normalising mono float buffers.</summary>
public static class Signal
{
    public static int Samples(double seconds, int sampleRate) => Math.Max(0, (int)Math.Round(seconds * sampleRate));

    public static double DbToGain(double db) => Math.Pow(10, db / 20);

    public static double GainToDb(double gain) => gain > 0 ? 20 * Math.Log10(gain) : double.NegativeInfinity;

    /// <summary>Adds <paramref name="gain"/> × <paramref name="src"/> into <paramref name="dst"/> from sample
    /// <paramref name="offset"/>; what falls outside <paramref name="dst"/> is dropped.</summary>
    public static void MixInto(Span<float> dst, ReadOnlySpan<float> src, int offset, float gain = 1f)
    {
        int start = Math.Max(0, -offset);
        int end = Math.Min(src.Length, dst.Length - offset);
        for (int i = start; i < end; i++) dst[offset + i] += gain * src[i];
    }

    /// <summary>Like <see cref="MixInto"/>, but what runs past the end comes round to the start: the way to place notes and
    /// tails in a loop that must join without a seam.</summary>
    public static void MixIntoLoop(Span<float> loop, ReadOnlySpan<float> src, int offset, float gain = 1f)
    {
        if (loop.Length == 0) return;
        int p = ((offset % loop.Length) + loop.Length) % loop.Length;
        for (int i = 0; i < src.Length; i++)
        {
            loop[p] += gain * src[i];
            if (++p == loop.Length) p = 0;
        }
    }

    public static float Peak(ReadOnlySpan<float> buf)
    {
        float peak = 0;
        foreach (float v in buf)
        {
            float a = Math.Abs(v);
            if (a > peak || float.IsNaN(a)) peak = float.IsNaN(a) ? float.PositiveInfinity : a;
        }
        return peak;
    }

    public static double Rms(ReadOnlySpan<float> buf)
    {
        if (buf.IsEmpty) return 0;
        double sum = 0;
        foreach (float v in buf) sum += (double)v * v;
        return Math.Sqrt(sum / buf.Length);
    }

    public static void Scale(Span<float> buf, float gain)
    {
        for (int i = 0; i < buf.Length; i++) buf[i] *= gain;
    }

    /// <summary>Scales the buffer so its peak sits at <paramref name="peakDbfs"/> (at most −3 dBFS leaves room for
    /// voices that sound together). A silent buffer stays silent. Returns the gain used.</summary>
    public static float Normalize(Span<float> buf, double peakDbfs = -3.0)
    {
        float peak = Peak(buf);
        if (!float.IsFinite(peak)) throw new ArgumentException("the buffer holds a value that is not a number", nameof(buf));
        if (peak <= 0) return 1f;
        float gain = (float)(DbToGain(peakDbfs) / peak);
        Scale(buf, gain);
        return gain;
    }

    /// <summary>Linear fade from silence over the first <paramref name="seconds"/> and to silence over the last.</summary>
    public static void FadeEdges(Span<float> buf, int sampleRate, double fadeInSeconds, double fadeOutSeconds)
    {
        int n = Math.Min(buf.Length, Samples(fadeInSeconds, sampleRate));
        for (int i = 0; i < n; i++) buf[i] *= (float)i / n;
        int m = Math.Min(buf.Length, Samples(fadeOutSeconds, sampleRate));
        for (int i = 0; i < m; i++) buf[buf.Length - 1 - i] *= (float)i / m;
    }

    /// <summary>Gentle saturation for mix buses; about linear below 0.5.</summary>
    public static void SoftClip(Span<float> buf, float drive = 1f)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < buf.Length; i++) buf[i] = MathF.Tanh(buf[i] * drive) / norm;
    }

    /// <summary>Frequency in hertz of a MIDI note number (69 = A4 = 440 Hz).</summary>
    public static double NoteHz(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);
}
