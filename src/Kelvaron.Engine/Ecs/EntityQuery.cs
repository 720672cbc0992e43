/*
 * Resolves a filter to component pools once, at construction, then answers each request by walking
 * one driving pool and testing its entities against the others. Prepare must run first: it picks
 * the driver from the current pool sizes and leaves the remaining checks in scratch fields that
 * the matching methods read. Gather builds on this to fill a reusable buffer, from which the
 * counts, arrays and singleton access are all served. The scratch fields and buffers belong to the
 * query, so a result holds only until the next gather into the same buffer.
 */
using System.Runtime.CompilerServices;

namespace Kelvaron.Engine.Ecs;

/// <summary>
/// The entities that pass an <see cref="EntityQueryDesc"/>. Order: the dense order of the smallest pool among the
/// All types (the first listed on a tie); a query without All types visits entities by index. The order depends only
/// on the sequence of structural changes, so it is the same on every run, and <c>entityInQueryIndex</c> is the
/// position in it.
/// </summary>
public sealed partial class EntityQuery
{
    private readonly ComponentPool[] all;
    private readonly ComponentPool[] any;
    private readonly ComponentPool[] none;
    /// <summary>
    /// Filled by Prepare; only the first requiredCount entries are current, and later ones may be
    /// left from an earlier call. The excluded array works the same way with its own count.
    /// </summary>
    private readonly ComponentPool[] scratchRequired;
    private readonly ComponentPool[] scratchExcluded;
    private int requiredCount;
    private int excludedCount;
    private bool anyActive;
    private Entity[] gathered = new Entity[16];

    internal EntityQuery(EntityManager entityManager, EntityQueryDesc desc)
    {
        EntityManager = entityManager;
        Desc = desc;
        // Removing repeats keeps the first occurrence, and with it the listed order that decides
        // ties between equally small pools. Pools are created here if missing, so components added
        // later are seen without rebuilding the query.
        all = [.. desc.All.DistinctBy(t => t.TypeIndex).Select(t => entityManager.GetPool(t.TypeIndex))];
        any = [.. desc.Any.DistinctBy(t => t.TypeIndex).Select(t => entityManager.GetPool(t.TypeIndex))];
        var excluded = desc.None.Select(t => t.TypeIndex).ToList();
        // Naming a marker in All or Any lifts its default exclusion. Without this, a query for
        // Prefab would require and exclude the same pool and never match.
        var named = desc.All.Concat(desc.Any).Select(t => t.TypeIndex).ToHashSet();
        var prefab = TypeManager.GetTypeIndex<Prefab>();
        var disabled = TypeManager.GetTypeIndex<Disabled>();
        if ((desc.Options & EntityQueryOptions.IncludePrefab) == 0 && !named.Contains(prefab))
        {
            excluded.Add(prefab);
        }

        if ((desc.Options & EntityQueryOptions.IncludeDisabled) == 0 && !named.Contains(disabled))
        {
            excluded.Add(disabled);
        }

        none = [.. excluded.Distinct().Select(entityManager.GetPool)];
        // Sized for the worst case, so Prepare can fill them without a bounds check or an
        // allocation.
        scratchRequired = new ComponentPool[all.Length];
        scratchExcluded = new ComponentPool[none.Length];
    }

    public EntityManager EntityManager { get; }

    public EntityQueryDesc Desc { get; }

    public bool IsEmpty
    {
        get
        {
            // Stops at the first match instead of gathering. A null driver means there are no All
            // types, so the living indices are scanned instead.
            var driver = Prepare(default);
            if (driver is null)
            {
                for (var index = 1; index <= EntityManager.HighestIndex; index++)
                {
                    if (EntityManager.IsAliveIndex(index) && Matches(index))
                    {
                        return false;
                    }
                }

                return true;
            }

            for (var i = 0; i < driver.Count; i++)
            {
                if (Matches(driver.Dense[i].Index))
                {
                    return false;
                }
            }

            return true;
        }
    }

    public int CalculateEntityCount()
    {
        GatherEntities(out var count);
        return count;
    }

    /// <summary>
    /// The copy has exactly the matching length and belongs to the caller, unlike the shared
    /// buffer.
    /// </summary>
    public Entity[] ToEntityArray() => GatherEntities(out var count).AsSpan(0, count).ToArray();

    /// <summary>Clears <paramref name="results"/> and fills it in query order; reusing the list allocates nothing.</summary>
    public void ToEntityArray(List<Entity> results)
    {
        var entities = GatherEntities(out var count);
        results.Clear();
        if (results.Capacity < count)
        {
            results.Capacity = count;
        }

        for (var i = 0; i < count; i++)
        {
            results.Add(entities[i]);
        }
    }

    public T[] ToComponentDataArray<T>()
    {
        var entities = GatherEntities(out var count);
        var pool = EntityManager.GetPool<T>();
        var values = new T[count];
        for (var i = 0; i < count; i++)
        {
            // T need not be among the All types, but every matched entity must have it; the first
            // one without it throws.
            values[i] = pool.ValueAt(RequireIndex(pool, entities[i]));
        }

        return values;
    }

    /// <summary>Clears <paramref name="results"/> and fills it in query order; reusing the list allocates nothing.</summary>
    public void ToComponentDataArray<T>(List<T> results)
    {
        var entities = GatherEntities(out var count);
        var pool = EntityManager.GetPool<T>();
        results.Clear();
        for (var i = 0; i < count; i++)
        {
            results.Add(pool.ValueAt(RequireIndex(pool, entities[i])));
        }
    }

    public Entity GetSingletonEntity()
    {
        var entities = GatherEntities(out var count);
        // Two matches are refused just like none, so the result never depends on query order.
        if (count != 1)
        {
            throw new InvalidOperationException(
                $"A singleton of {Describe()} needs exactly one matching entity; found {count}.");
        }

        return entities[0];
    }

    public T GetSingleton<T>()
        where T : struct => EntityManager.GetComponentData<T>(GetSingletonEntity());

    public void SetSingleton<T>(T value)
        where T : struct => EntityManager.SetComponentData(GetSingletonEntity(), value);

    public bool Matches(Entity entity)
    {
        if (!EntityManager.Exists(entity))
        {
            return false;
        }

        Prepare(default);
        // Matches(int) leaves out the driver, since its other callers take their indices from it.
        // Here the entity can be any, so all required pools are checked; otherwise one lacking
        // just the driver's component would pass.
        foreach (var pool in all)
        {
            if (!pool.Has(entity.Index))
            {
                return false;
            }
        }

        return Matches(entity.Index);
    }

    private static int RequireIndex(ComponentPool pool, Entity entity)
    {
        var at = pool.IndexOf(entity.Index);
        return at >= 0
            ? at
            : throw new InvalidOperationException($"{entity} has no {pool.Info.Type.Name}; add it to the query's All types.");
    }

    /// <summary>The matching entities in query order, in a buffer the query reuses.</summary>
    internal Entity[] GatherEntities(out int count)
    {
        // The array is usually longer than the count, and the entries past it are stale. Callers
        // must stop at the count and be done before this query gathers again.
        Gather(ref gathered, out count);
        return gathered;
    }

    /// <summary>
    /// Writes the matches to the front of the given buffer, growing it if needed. Taking the buffer
    /// by reference lets job loops use one separate from that of the ordinary calls.
    /// </summary>
    private void Gather(ref Entity[] buffer, out int count)
    {
        var driver = Prepare(default);
        var n = 0;
        var filtered = NeedsFilter;
        if (driver is null)
        {
            // Every living entity could match, so their number is enough room even when the index
            // range has gaps.
            Ensure(ref buffer, EntityManager.EntityCount);
            for (var index = 1; index <= EntityManager.HighestIndex; index++)
            {
                if (EntityManager.IsAliveIndex(index) && (!filtered || MatchesSlow(index)))
                {
                    buffer[n++] = EntityManager.EntityAt(index);
                }
            }
        }
        else
        {
            Ensure(ref buffer, driver.Count);
            var dense = driver.Dense.AsSpan(0, driver.Count);
            var target = buffer.AsSpan(0, dense.Length);
            // Shortcut for one required pool besides the driver and nothing else to test: it reads
            // the sparse array directly instead of calling MatchesSlow per entity.
            if (requiredCount == 1 && excludedCount == 0 && !anyActive)
            {
                var sparse = scratchRequired[0].Sparse;
                for (var i = 0; i < dense.Length; i++)
                {
                    var index = dense[i].Index;
                    // The sparse array may be shorter than the index range, so an index past its
                    // end counts as absent, as does a negative entry. The unsigned comparison
                    // covers both bounds in one test.
                    if ((uint)index < (uint)sparse.Length && sparse[index] >= 0)
                    {
                        target[n++] = dense[i];
                    }
                }
            }
            else
            {
                for (var i = 0; i < dense.Length; i++)
                {
                    if (!filtered || MatchesSlow(dense[i].Index))
                    {
                        target[n++] = dense[i];
                    }
                }
            }
        }

        count = n;
    }

    private static void Ensure(ref Entity[] buffer, int capacity)
    {
        if (buffer.Length < capacity)
        {
            // Old contents are dropped, which is fine because Gather refills from the start. From
            // 16 slots, a need of 20 gives 32 and a need of 100 gives 100.
            buffer = new Entity[Math.Max(capacity, buffer.Length * 2)];
        }
    }

    /// <summary>
    /// Picks the driving pool and keeps, for <see cref="Matches(int)"/>, only the checks that can fail: required pools
    /// other than the driver and the <paramref name="covered"/> ones (which the caller looks up anyway), and
    /// non-empty excluded pools.
    /// </summary>
    private ComponentPool? Prepare(Covered covered)
    {
        ComponentPool? driver = null;
        foreach (var pool in all)
        {
            // The strict comparison keeps the first pool on a tie: counts of 500, 20 and 20 pick
            // the second. The smallest pool bounds how many entities need testing.
            if (driver is null || pool.Count < driver.Count)
            {
                driver = pool;
            }
        }

        requiredCount = 0;
        foreach (var pool in all)
        {
            // The driver's own entities have its component by definition. A covered pool is
            // skipped on the understanding that the caller's own lookup rejects entities missing
            // from it.
            if (pool != driver && !covered.Contains(pool))
            {
                scratchRequired[requiredCount++] = pool;
            }
        }

        excludedCount = 0;
        foreach (var pool in none)
        {
            // An empty pool cannot exclude anything, so without any prefabs or disabled entities
            // the default exclusions cost nothing per entity. The count is read now, so Prepare
            // must run again after structural changes.
            if (pool.Count > 0)
            {
                scratchExcluded[excludedCount++] = pool;
            }
        }

        // Set even when all those pools are empty, because then no entity may match.
        anyActive = any.Length > 0;
        return driver;
    }

    /// <summary>
    /// Valid only after Prepare, and only for an index known to be in the driver. When no checks
    /// remain it answers true without a call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Matches(int index) =>
        (requiredCount | excludedCount) == 0 && !anyActive || MatchesSlow(index);

    private bool MatchesSlow(int index)
    {
        for (var i = 0; i < requiredCount; i++)
        {
            if (!scratchRequired[i].Has(index))
            {
                return false;
            }
        }

        for (var i = 0; i < excludedCount; i++)
        {
            if (scratchExcluded[i].Has(index))
            {
                return false;
            }
        }

        // Reached once the required and excluded checks have passed; one hit among the Any pools
        // is then enough.
        if (anyActive)
        {
            foreach (var pool in any)
            {
                if (pool.Has(index))
                {
                    return true;
                }
            }

            return false;
        }

        return true;
    }

    /// <summary>
    /// Names the All and Any types for error messages; excluded types are not listed.
    /// </summary>
    internal string Describe()
    {
        static string Names(ComponentPool[] pools) => string.Join(", ", pools.Select(p => p.Info.Type.Name));
        var text = "(" + Names(all) + ")";
        if (any.Length > 0)
        {
            text += " any (" + Names(any) + ")";
        }

        return text;
    }

    /// <summary>The pools a job looks up itself; up to five.</summary>
    private readonly struct Covered(ComponentPool? a, ComponentPool? b = null, ComponentPool? c = null, ComponentPool? d = null, ComponentPool? e = null)
    {
        /// <summary>
        /// A default value has only null fields and so covers no pool, which is what the non-job
        /// callers pass to Prepare.
        /// </summary>
        public bool Contains(ComponentPool pool) => pool == a || pool == b || pool == c || pool == d || pool == e;
    }
}
