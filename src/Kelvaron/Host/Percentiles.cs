namespace Kelvaron.Host;

/// <summary>Collects samples (milliseconds) without allocating per sample and reports nearest-rank percentiles.</summary>
public sealed class Percentiles
{
    private double[] _samples;
    private int _count;

    public Percentiles(int capacity = 4096) => _samples = new double[Math.Max(16, capacity)];

    public int Count => _count;

    public void Add(double value)
    {
        if (_count == _samples.Length) Array.Resize(ref _samples, _samples.Length * 2);
        _samples[_count++] = value;
    }

    public void Clear() => _count = 0;

    /// <summary>p50, p95 and p99 of what was added, or null when nothing was.</summary>
    public Summary? Summarize()
    {
        if (_count == 0) return null;
        var sorted = _samples.AsSpan(0, _count).ToArray();
        Array.Sort(sorted);
        return new Summary(Rank(sorted, 0.50), Rank(sorted, 0.95), Rank(sorted, 0.99));
    }

    private static double Rank(double[] sorted, double p)
    {
        int index = (int)Math.Ceiling(p * sorted.Length) - 1;
        return sorted[Math.Clamp(index, 0, sorted.Length - 1)];
    }

    public readonly record struct Summary(double P50, double P95, double P99);
}
