namespace Kelvaron.Engine.Ecs;

public sealed partial class EntityQuery
{
    private readonly Alignment[] alignments = new Alignment[5];

    /// <summary>
    /// How many leading dense positions of <paramref name="pool"/> hold the same entities as the driver's. Pools filled
    /// together (one archetype, instantiated templates) stay aligned, and a job then reads them without the sparse
    /// lookup. Recomputed only after either pool changed.
    /// </summary>
    private int AlignedPrefix(int slot, ComponentPool driver, ComponentPool pool)
    {
        ref var cached = ref alignments[slot];
        if (cached.Driver == driver && cached.Pool == pool && cached.DriverVersion == driver.Version && cached.PoolVersion == pool.Version)
        {
            return cached.Length;
        }

        var a = driver.Dense.AsSpan(0, driver.Count);
        var b = pool.Dense.AsSpan(0, Math.Min(pool.Count, a.Length));
        var length = 0;
        while (length < b.Length && a[length] == b[length])
        {
            length++;
        }

        cached = new Alignment(driver, pool, driver.Version, pool.Version, length);
        return length;
    }

    private readonly record struct Alignment(ComponentPool? Driver, ComponentPool? Pool, int DriverVersion, int PoolVersion, int Length);
}
