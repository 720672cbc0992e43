namespace Kelvaron.Engine.Ecs;

/// <summary>The frame's time as the host set it.</summary>
public readonly record struct TimeData(double ElapsedTime, float DeltaTime);

/// <summary>
/// A system of a <see cref="World"/>: created once (<see cref="OnCreate"/>), updated by its group each frame while
/// <see cref="Enabled"/> and while every query passed to <see cref="RequireForUpdate"/> matches something, destroyed
/// with the world (<see cref="OnDestroy"/>).
/// </summary>
public abstract class SystemBase
{
    private readonly List<EntityQuery> queries = [];
    private readonly List<EntityQuery> requiredQueries = [];
    private World? world;

    public World World => world ?? throw new InvalidOperationException($"{GetType().Name} has not been created by a world.");

    public EntityManager EntityManager => World.EntityManager;

    public bool Enabled { get; set; } = true;

    public TimeData Time => World.Time;

    protected float DeltaTime => World.Time.DeltaTime;

    /// <summary>Kept for the familiar scheduling shape; every job has completed when its handle exists.</summary>
    protected JobHandle Dependency { get; set; }

    internal void Create(World owner)
    {
        world = owner;
        OnCreate();
    }

    internal void Destroy() => OnDestroy();

    /// <summary>Runs <see cref="OnUpdate"/> if the system is enabled and its required queries match.</summary>
    public void Update()
    {
        if (!ShouldRun())
        {
            return;
        }

        OnUpdate();
    }

    public bool ShouldRun()
    {
        if (!Enabled)
        {
            return false;
        }

        foreach (var query in requiredQueries)
        {
            if (query.IsEmpty)
            {
                return false;
            }
        }

        return true;
    }

    protected virtual void OnCreate()
    {
    }

    protected abstract void OnUpdate();

    protected virtual void OnDestroy()
    {
    }

    /// <summary>The system's query for these All types; asking again for the same types returns the same query.</summary>
    protected EntityQuery GetEntityQuery(params ComponentType[] all) => GetEntityQuery(new EntityQueryDesc { All = all });

    protected EntityQuery GetEntityQuery(EntityQueryDesc desc)
    {
        foreach (var query in queries)
        {
            if (SameDesc(query.Desc, desc))
            {
                return query;
            }
        }

        var created = EntityManager.CreateEntityQuery(desc);
        queries.Add(created);
        return created;
    }

    protected void RequireForUpdate(EntityQuery query) => requiredQueries.Add(query);

    protected void RequireSingletonForUpdate<T>() => RequireForUpdate(GetEntityQuery(ComponentType.ReadOnly<T>()));

    protected T GetSingleton<T>()
        where T : struct => EntityManager.GetSingleton<T>();

    protected void SetSingleton<T>(T value)
        where T : struct => EntityManager.SetSingleton(value);

    protected bool HasSingleton<T>() => EntityManager.HasSingleton<T>();

    protected Entity GetSingletonEntity<T>() => EntityManager.GetSingletonEntity<T>();

    protected ComponentLookup<T> GetComponentLookup<T>(bool isReadOnly = false) => EntityManager.GetComponentLookup<T>(isReadOnly);

    private static bool SameDesc(EntityQueryDesc a, EntityQueryDesc b) =>
        a.Options == b.Options && SameSet(a.All, b.All) && SameSet(a.Any, b.Any) && SameSet(a.None, b.None);

    private static bool SameSet(ComponentType[] a, ComponentType[] b) =>
        a.Length == b.Length && a.All(t => Array.IndexOf(b, t) >= 0);
}

/// <summary>Updates its systems in sorted order; see <see cref="SystemSorter"/>.</summary>
public abstract class ComponentSystemGroup : SystemBase
{
    private readonly List<SystemBase> systems = [];

    public IReadOnlyList<SystemBase> Systems => systems;

    public void AddSystemToUpdateList(SystemBase system)
    {
        if (!systems.Contains(system))
        {
            systems.Add(system);
        }
    }

    public void RemoveSystemFromUpdateList(SystemBase system) => systems.Remove(system);

    /// <summary>Orders the systems by their attributes; throws naming the systems of a cycle.</summary>
    public void SortSystems()
    {
        var sorted = SystemSorter.Sort(GetType().Name, systems);
        systems.Clear();
        systems.AddRange(sorted);
    }

    protected override void OnUpdate()
    {
        for (var i = 0; i < systems.Count; i++)
        {
            systems[i].Update();
        }
    }
}

/// <summary>The first root group: structural set-up of the frame.</summary>
public sealed class InitializationSystemGroup : ComponentSystemGroup
{
}

/// <summary>The second root group: the simulation.</summary>
public sealed class SimulationSystemGroup : ComponentSystemGroup
{
}

/// <summary>The last root group: drawing, UI and audio.</summary>
public sealed class PresentationSystemGroup : ComponentSystemGroup
{
}
