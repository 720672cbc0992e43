/*
 * Keeps a version and an alive flag per entity index, and one component pool per type, created on
 * first use and found by type index. A handle is good only while its index is alive and its
 * version matches, which is how a stale handle to a reused index is told apart. Structural methods
 * first check the iteration counter that query loops raise, then change the pools. Bulk operations
 * take a snapshot of the query's matches before they change anything, and singleton access goes
 * through one cached query per type.
 */
using System.Runtime.CompilerServices;

namespace Kelvaron.Engine.Ecs;

/// <summary>
/// The entities of one world and their components. Indices start at 1 (the null entity is (0, 0)); a destroyed index
/// is reused, oldest first, with a higher version. Structural changes (create, destroy, add, remove) are refused
/// while a query loop runs; jobs record them in an <see cref="EntityCommandBuffer"/>. Not thread-safe: structural
/// changes happen on one thread.
/// </summary>
public sealed partial class EntityManager
{
    /// <summary>
    /// Indexed by entity index and grown together with the alive flags, so one length check covers
    /// both. For a dead index it already holds the version its next entity will get.
    /// </summary>
    private int[] versions = new int[64];
    private bool[] alive = new bool[64];
    private readonly Queue<int> freeIndices = new();
    private int nextIndex = 1;
    private ComponentPool?[] pools = new ComponentPool?[64];
    /// <summary>
    /// The same pools as in the array above but without gaps, in creation order, for work that must
    /// visit every pool.
    /// </summary>
    private readonly List<ComponentPool> poolList = [];
    private EntityQuery?[] singletonQueries = new EntityQuery?[64];
    private int iterationDepth;

    internal EntityManager(World world) => World = world;

    public World World { get; }

    /// <summary>Entities that exist, templates and disabled ones included.</summary>
    public int EntityCount { get; private set; }

    internal int HighestIndex => nextIndex - 1;

    internal bool IsAliveIndex(int index) => alive[index];

    internal Entity EntityAt(int index) => new(index, versions[index]);

    /// <summary>
    /// The range tests come first because a handle may carry an index these arrays do not cover.
    /// Example: destroying (5, 1) raises the stored version to 2, so (5, 1) fails from then on,
    /// even once index 5 lives again as (5, 2).
    /// </summary>
    public bool Exists(Entity entity) =>
        entity.Index > 0 && entity.Index < nextIndex && alive[entity.Index] && versions[entity.Index] == entity.Version;

    public Entity CreateEntity()
    {
        EnsureStructuralChangeAllowed();
        int index;
        if (freeIndices.Count > 0)
        {
            index = freeIndices.Dequeue();
        }
        else
        {
            index = nextIndex++;
            // With 64 slots the indices 1 to 63 fit, since slot 0 is never handed out; index 64
            // doubles both arrays to 128.
            if (index >= versions.Length)
            {
                Array.Resize(ref versions, versions.Length * 2);
                Array.Resize(ref alive, alive.Length * 2);
            }

            // Only a fresh index is set to 1. A reused one keeps the version raised at its
            // destruction, otherwise old handles would match again.
            versions[index] = 1;
        }

        alive[index] = true;
        EntityCount++;
        return new Entity(index, versions[index]);
    }

    public Entity CreateEntity(EntityArchetype archetype) => CreateEntity(archetype.TypeArray);

    public Entity CreateEntity(params ComponentType[] types)
    {
        var entity = CreateEntity();
        foreach (var type in types)
        {
            // Goes straight to the pool, since CreateEntity has already checked that changes are
            // allowed and the entity is known to exist.
            GetPool(type.TypeIndex).AddDefault(entity);
        }

        return entity;
    }

    public EntityArchetype CreateArchetype(params ComponentType[] types)
    {
        // Sorting makes the archetype independent of the order and repeats in the arguments: type
        // indices 7, 3, 7 become 3, 7.
        var distinct = types.DistinctBy(t => t.TypeIndex).OrderBy(t => t.TypeIndex).ToArray();
        return new EntityArchetype(distinct);
    }

    /// <summary>Destroys the entity and, if it has a <see cref="LinkedEntityGroup"/>, every member. A missing entity is ignored.</summary>
    public void DestroyEntity(Entity entity)
    {
        EnsureStructuralChangeAllowed();
        if (!Exists(entity))
        {
            return;
        }

        if (TryGetPool<LinkedEntityGroup>(out var groups) && groups.IndexOf(entity.Index) is var at and >= 0)
        {
            // Fetched before the root is destroyed, because that removes the group from its pool
            // and the position found above no longer holds.
            var members = groups.ValueAt(at);
            DestroyOne(entity);
            if (members is not null)
            {
                foreach (var member in members.Entities)
                {
                    // Skips members already gone, including the root itself or a repeat in the
                    // list. Members go through DestroyOne, so a group held by a member is not
                    // followed.
                    if (Exists(member))
                    {
                        DestroyOne(member);
                    }
                }
            }

            return;
        }

        DestroyOne(entity);
    }

    public void DestroyEntity(ReadOnlySpan<Entity> entities)
    {
        foreach (var entity in entities)
        {
            DestroyEntity(entity);
        }
    }

    /// <summary>Destroys every entity the query matches now.</summary>
    public void DestroyEntity(EntityQuery query)
    {
        EnsureStructuralChangeAllowed();
        // The matches are collected before the first removal, so the pools may reorder freely
        // below. An entity already destroyed as a member of an earlier one's group is ignored when
        // its turn comes.
        var entities = query.GatherEntities(out var count);
        for (var i = 0; i < count; i++)
        {
            DestroyEntity(entities[i]);
        }
    }

    /// <summary>Destroys every entity, templates and disabled ones included. Versions keep rising, so old handles stay stale.</summary>
    public void DestroyAllEntities()
    {
        EnsureStructuralChangeAllowed();
        for (var index = 1; index < nextIndex; index++)
        {
            if (alive[index])
            {
                // Linked groups need no handling here, since the loop reaches every living index
                // anyway. The next index is not reset; the freed ones are queued for reuse.
                DestroyOne(new Entity(index, versions[index]));
            }
        }
    }

    public void DestroyAndResetAllEntities() => DestroyAllEntities();

    /// <summary>Fills <paramref name="results"/> with every existing entity in index order.</summary>
    public void GetAllEntities(List<Entity> results)
    {
        results.Clear();
        for (var index = 1; index < nextIndex; index++)
        {
            if (alive[index])
            {
                results.Add(new Entity(index, versions[index]));
            }
        }
    }

    /// <summary>
    /// The entity must exist: a second call for the same one would queue its index twice and let
    /// two entities share it. Groups are the caller's concern.
    /// </summary>
    private void DestroyOne(Entity entity)
    {
        foreach (var pool in poolList)
        {
            if (pool.Count > 0)
            {
                pool.Remove(entity.Index);
            }
        }

        alive[entity.Index] = false;
        // This is what makes every handle given out so far for the index stale.
        versions[entity.Index]++;
        freeIndices.Enqueue(entity.Index);
        EntityCount--;
    }

    /// <summary>
    /// Only looks for the pool, so asking about a type never used here creates nothing. A missing
    /// entity gives false instead of throwing.
    /// </summary>
    public bool HasComponent<T>(Entity entity) => Exists(entity) && TryGetPool<T>(out var pool) && pool.Has(entity.Index);

    public bool HasComponent(Entity entity, ComponentType type) =>
        Exists(entity) && pools.Length > type.TypeIndex && pools[type.TypeIndex] is { } pool && pool.Has(entity.Index);

    /// <summary>Adds <typeparamref name="T"/> with its default value; an existing value is kept.</summary>
    public void AddComponent<T>(Entity entity)
    {
        EnsureStructuralChangeAllowed();
        RequireExists(entity);
        GetPool<T>().AddDefault(entity);
    }

    public void AddComponent(Entity entity, ComponentType type)
    {
        EnsureStructuralChangeAllowed();
        RequireExists(entity);
        GetPool(type.TypeIndex).AddDefault(entity);
    }

    /// <summary>Adds the component to every entity the query matches now.</summary>
    public void AddComponent<T>(EntityQuery query)
    {
        EnsureStructuralChangeAllowed();
        // Taken before the first addition, so adding a type that the query itself excludes does
        // not disturb the entities still to be visited.
        var entities = query.GatherEntities(out var count);
        var pool = GetPool<T>();
        for (var i = 0; i < count; i++)
        {
            pool.AddDefault(entities[i]);
        }
    }

    /// <summary>Adds the component with a value, or overwrites the value if the entity has it already.</summary>
    public void AddComponentData<T>(Entity entity, T value)
        where T : struct
    {
        EnsureStructuralChangeAllowed();
        RequireExists(entity);
        GetPool<T>().Set(entity, value);
    }

    /// <summary>
    /// Writes through the reference to the stored value. It is not a structural change, so it works
    /// inside a query loop, but it throws if the entity or the component is missing.
    /// </summary>
    public void SetComponentData<T>(Entity entity, T value)
        where T : struct => GetComponentDataRef<T>(entity) = value;

    public T GetComponentData<T>(Entity entity)
        where T : struct => GetComponentDataRef<T>(entity);

    /// <summary>A reference to the stored value; valid until the next structural change.</summary>
    public ref T GetComponentDataRef<T>(Entity entity)
        where T : struct
    {
        RequireExists(entity);
        if (TryGetPool<T>(out var pool) && pool.IndexOf(entity.Index) is var at and >= 0)
        {
            return ref pool.ValueAt(at);
        }

        throw MissingComponent(entity, typeof(T));
    }

    /// <summary>
    /// Returns true only if something was removed. Unlike the add methods it does not throw for a
    /// missing entity, but it is still refused while a loop runs, even when there is nothing to
    /// remove.
    /// </summary>
    public bool RemoveComponent<T>(Entity entity)
    {
        EnsureStructuralChangeAllowed();
        return Exists(entity) && TryGetPool<T>(out var pool) && pool.Remove(entity.Index);
    }

    public bool RemoveComponent(Entity entity, ComponentType type)
    {
        EnsureStructuralChangeAllowed();
        return Exists(entity) && GetPool(type.TypeIndex).Remove(entity.Index);
    }

    /// <summary>Removes the component from every entity the query matches now.</summary>
    public void RemoveComponent<T>(EntityQuery query)
    {
        EnsureStructuralChangeAllowed();
        var entities = query.GatherEntities(out var count);
        // One pool serves the whole batch, and the entities come from a snapshot, so removing a
        // type the query requires does not cut the loop short.
        var pool = GetPool<T>();
        for (var i = 0; i < count; i++)
        {
            pool.Remove(entities[i].Index);
        }
    }

    /// <summary>Adds or replaces a managed component (an attachment such as a scene object's transform).</summary>
    public void AddComponentObject<T>(Entity entity, T value)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        EnsureStructuralChangeAllowed();
        RequireExists(entity);
        GetPool<T>().Set(entity, value);
    }

    public T GetComponentObject<T>(Entity entity)
        where T : class
    {
        RequireExists(entity);
        if (TryGetPool<T>(out var pool) && pool.IndexOf(entity.Index) is var at and >= 0)
        {
            return pool.ValueAt(at);
        }

        throw MissingComponent(entity, typeof(T));
    }

    public bool HasComponentObject<T>(Entity entity)
        where T : class => HasComponent<T>(entity);

    /// <summary>
    /// An entity is enabled when it has no Disabled component, so switching is a structural change
    /// and is refused during a query loop. Enabling a missing entity does nothing, while disabling
    /// one throws.
    /// </summary>
    public void SetEnabled(Entity entity, bool enabled)
    {
        if (enabled)
        {
            RemoveComponent<Disabled>(entity);
        }
        else
        {
            AddComponent<Disabled>(entity);
        }
    }

    public bool IsEnabled(Entity entity) => Exists(entity) && !HasComponent<Disabled>(entity);

    public EntityQuery CreateEntityQuery(params ComponentType[] all) => new(this, new EntityQueryDesc { All = all });

    public EntityQuery CreateEntityQuery(EntityQueryDesc desc) => new(this, desc);

    /// <summary>
    /// Creates the pool if needed, so the lookup has one to hold even before any entity has the
    /// component.
    /// </summary>
    public ComponentLookup<T> GetComponentLookup<T>(bool isReadOnly = false) => new(this, GetPool<T>(), isReadOnly);

    /// <summary>
    /// False for two or more matches as well as for none, so true means the getters below will find
    /// their entity. Prefab and disabled entities do not count unless T is that marker type itself.
    /// </summary>
    public bool HasSingleton<T>() => SingletonQuery<T>().CalculateEntityCount() == 1;

    public Entity GetSingletonEntity<T>() => SingletonQuery<T>().GetSingletonEntity();

    public T GetSingleton<T>()
        where T : struct => GetComponentData<T>(GetSingletonEntity<T>());

    /// <summary>Writes the singleton whole.</summary>
    public void SetSingleton<T>(T value)
        where T : struct => SetComponentData(GetSingletonEntity<T>(), value);

    private EntityQuery SingletonQuery<T>()
    {
        var typeIndex = TypeManager.GetTypeIndex<T>();
        if (typeIndex >= singletonQueries.Length)
        {
            // Grows to at least the needed slot: with 64 slots, index 70 gives 128, while index
            // 200 gives 201.
            Array.Resize(ref singletonQueries, Math.Max(typeIndex + 1, singletonQueries.Length * 2));
        }

        return singletonQueries[typeIndex] ??= CreateEntityQuery(ComponentType.ReadOnly<T>());
    }

    internal ComponentPool<T> GetPool<T>() => (ComponentPool<T>)GetPool(TypeManager.GetTypeIndex<T>());

    /// <summary>
    /// Never creates a pool. On false the out value is null despite its type, so callers must test
    /// the result first.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryGetPool<T>(out ComponentPool<T> pool)
    {
        var typeIndex = TypeManager.GetTypeIndex<T>();
        if (typeIndex < pools.Length && pools[typeIndex] is ComponentPool<T> found)
        {
            pool = found;
            return true;
        }

        pool = null!;
        return false;
    }

    /// <summary>
    /// Returns the pool of a type, creating it on first request. An existing pool is never replaced
    /// here, which lets queries resolve their pools once and keep the references.
    /// </summary>
    internal ComponentPool GetPool(int typeIndex)
    {
        if (typeIndex >= pools.Length)
        {
            Array.Resize(ref pools, Math.Max(typeIndex + 1, pools.Length * 2));
        }

        if (pools[typeIndex] is { } existing)
        {
            return existing;
        }

        var info = TypeManager.GetInfo(typeIndex);
        // The type is known only at run time here, so the generic pool is built by reflection;
        // this cost is paid once per type.
        var pool = (ComponentPool)Activator.CreateInstance(typeof(ComponentPool<>).MakeGenericType(info.Type), info)!;
        pools[typeIndex] = pool;
        poolList.Add(pool);
        return pool;
    }

    /// <summary>
    /// A counter rather than a flag, so nested or overlapping loops keep changes blocked until the
    /// last one ends. Each call needs its EndIteration in a finally block, or changes stay refused
    /// after an exception.
    /// </summary>
    internal void BeginIteration() => Interlocked.Increment(ref iterationDepth);

    internal void EndIteration() => Interlocked.Decrement(ref iterationDepth);

    internal void EnsureStructuralChangeAllowed()
    {
        if (Volatile.Read(ref iterationDepth) > 0)
        {
            throw new InvalidOperationException(
                "Structural changes are not allowed while a query loop runs; record them in an EntityCommandBuffer.");
        }
    }

    internal void RequireExists(Entity entity)
    {
        if (!Exists(entity))
        {
            throw new ArgumentException($"{entity} does not exist.", nameof(entity));
        }
    }

    private static ArgumentException MissingComponent(Entity entity, Type type) =>
        new($"{entity} has no {type.Name}.", nameof(entity));
}
