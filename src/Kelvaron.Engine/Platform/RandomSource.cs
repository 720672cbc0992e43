namespace Kelvaron.Engine.Platform;

/// <summary>
/// The general random source: seeded by the program's --seed, else by the clock. Integer draws exclude
/// the upper bound; float draws include it.
/// </summary>
public static class RandomSource
{
    private static Random s_random = new();

    public static int? Seed { get; private set; }

    public static void Reseed(int? seed)
    {
        Seed = seed;
        s_random = seed is { } s ? new Random(s) : new Random();
    }

    /// <summary>A whole number in [min, max).</summary>
    public static int Range(int min, int max) => max <= min ? min : s_random.Next(min, max);

    /// <summary>A number in [min, max], both ends included.</summary>
    public static float Range(float min, float max)
    {
        if (max <= min) return min;
        // NextDouble never returns 1; scale over the next representable step so max itself can come up.
        double t = s_random.NextDouble() * (1.0 + 1.0 / (1L << 53));
        return (float)Math.Min(max, min + (max - min) * t);
    }

    /// <summary>A number in [0, 1].</summary>
    public static float Value => Range(0f, 1f);
}
