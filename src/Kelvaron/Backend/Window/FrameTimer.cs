namespace Kelvaron.Backend.Window;

/// <summary>Keeps recent frame times in a fixed ring for the overlay and for percentiles; records without allocating.</summary>
public sealed class FrameTimer(int capacity = 1024)
{
    private readonly double[] _ms = new double[Math.Max(1, capacity)];
    private double[]? _scratch;
    private int _next;

    public int Count { get; private set; }

    public double LastMs { get; private set; }

    /// <summary>Exponentially smoothed frame time for display.</summary>
    public double SmoothedMs { get; private set; }

    public void Record(double ms)
    {
        LastMs = ms;
        SmoothedMs = Count == 0 ? ms : SmoothedMs + (ms - SmoothedMs) * 0.1;
        _ms[_next] = ms;
        _next = (_next + 1) % _ms.Length;
        Count = Math.Min(Count + 1, _ms.Length);
    }

    public void Reset()
    {
        Count = 0;
        _next = 0;
    }

    /// <summary>The <paramref name="p"/>-th percentile (0..100) of the kept frames, nearest rank; 0 when empty.</summary>
    public double Percentile(double p)
    {
        if (Count == 0) return 0;
        _scratch ??= new double[_ms.Length];
        Array.Copy(_ms, _scratch, Count);
        Array.Sort(_scratch, 0, Count);
        int rank = (int)Math.Ceiling(Math.Clamp(p, 0, 100) / 100.0 * Count);
        return _scratch[Math.Clamp(rank - 1, 0, Count - 1)];
    }
}
