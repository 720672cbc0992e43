using System.Reflection;

namespace Kelvaron.Engine.Ecs;

/// <summary>
/// Entities, systems and the frame's time. <see cref="Update"/> runs the root groups in order: Initialization,
/// Simulation, Presentation. Systems are created once and live until <see cref="Dispose"/>.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<SystemBase> systems = [];
    private readonly Dictionary<Type, SystemBase> systemsByType = [];
    private bool disposed;

    public World(string name)
    {
        Name = name;
        EntityManager = new EntityManager(this);
        InitializationGroup = GetOrCreateSystem<InitializationSystemGroup>();
        SimulationGroup = GetOrCreateSystem<SimulationSystemGroup>();
        PresentationGroup = GetOrCreateSystem<PresentationSystemGroup>();
    }

    /// <summary>The world the host runs; set by the host at start-up.</summary>
    public static World? DefaultGameObjectInjectionWorld { get; set; }

    public string Name { get; }

    public EntityManager EntityManager { get; }

    /// <summary>Set by the host before each <see cref="Update"/>.</summary>
    public TimeData Time { get; set; }

    public IReadOnlyList<SystemBase> Systems => systems;

    public InitializationSystemGroup InitializationGroup { get; }

    public SimulationSystemGroup SimulationGroup { get; }

    public PresentationSystemGroup PresentationGroup { get; }

    public bool IsCreated => !disposed;

    /// <summary>
    /// A world with every concrete <see cref="SystemBase"/> of the engine and of <paramref name="assemblies"/> that
    /// lacks <see cref="DisableAutoCreationAttribute"/>, each in its group and every group sorted.
    /// </summary>
    public static World CreateDefault(params Assembly[] assemblies)
    {
        var types = assemblies.Append(typeof(World).Assembly).Distinct()
            .SelectMany(LoadableTypes)
            .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && t.IsSubclassOf(typeof(SystemBase)))
            .Where(t => t.GetCustomAttribute<DisableAutoCreationAttribute>() is null);
        return Create("Default World", types);
    }

    /// <summary>A world with the engine's own systems and the given ones, placed and sorted as in <see cref="CreateDefault"/>.</summary>
    public static World Create(string name, IEnumerable<Type> systemTypes)
    {
        var world = new World(name);
        var engineTypes = typeof(World).Assembly.GetTypes()
            .Where(t => t.IsClass && !t.IsAbstract && t.IsSubclassOf(typeof(SystemBase)))
            .Where(t => t.GetCustomAttribute<DisableAutoCreationAttribute>() is null);
        try
        {
            world.AddSystems(engineTypes.Concat(systemTypes).Distinct().OrderBy(t => t.FullName, StringComparer.Ordinal));
        }
        catch
        {
            world.Dispose();
            throw;
        }

        return world;
    }

    /// <summary>Creates the systems, adds each to its group (creating groups as needed) and sorts every group.</summary>
    public void AddSystems(IEnumerable<Type> systemTypes)
    {
        var touched = new HashSet<ComponentSystemGroup>();
        foreach (var type in systemTypes)
        {
            var system = GetOrCreateSystem(type);
            if (system is InitializationSystemGroup or SimulationSystemGroup or PresentationSystemGroup)
            {
                continue;
            }

            var groupType = type.GetCustomAttribute<UpdateInGroupAttribute>()?.GroupType ?? typeof(SimulationSystemGroup);
            if (GetOrCreateSystem(groupType) is not ComponentSystemGroup group)
            {
                throw new InvalidOperationException($"{type.Name} names {groupType.Name} as its group, which is not a ComponentSystemGroup.");
            }

            group.AddSystemToUpdateList(system);
            touched.Add(group);
        }

        foreach (var group in touched)
        {
            group.SortSystems();
        }
    }

    public T GetOrCreateSystem<T>()
        where T : SystemBase => (T)GetOrCreateSystem(typeof(T));

    public SystemBase GetOrCreateSystem(Type type)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (systemsByType.TryGetValue(type, out var existing))
        {
            return existing;
        }

        if (!type.IsSubclassOf(typeof(SystemBase)) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete system.", nameof(type));
        }

        var system = (SystemBase)Activator.CreateInstance(type, nonPublic: true)!;
        systemsByType.Add(type, system);
        systems.Add(system);
        system.Create(this);
        return system;
    }

    public T? GetExistingSystem<T>()
        where T : SystemBase => systemsByType.TryGetValue(typeof(T), out var system) ? (T)system : null;

    /// <summary>One frame: the three root groups in order.</summary>
    public void Update()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        InitializationGroup.Update();
        SimulationGroup.Update();
        PresentationGroup.Update();
    }

    /// <summary>Destroys the systems, latest created first, then every entity.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        List<Exception>? failures = null;
        for (var i = systems.Count - 1; i >= 0; i--)
        {
            try
            {
                systems[i].Destroy();
            }
            catch (Exception ex)
            {
                (failures ??= []).Add(ex);
            }
        }

        EntityManager.DestroyAllEntities();
        if (DefaultGameObjectInjectionWorld == this)
        {
            DefaultGameObjectInjectionWorld = null;
        }

        if (failures is not null)
        {
            throw new AggregateException("Systems failed while the world was disposed.", failures);
        }
    }

    private static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return ex.Types.Where(t => t is not null)!;
        }
    }
}
