/*
 * Provides the small ECS world in which the level-stream tests run, with helpers that create the
 * entities the systems look for. The constructor points the static hooks of Ecs_MapHandler at this
 * instance, so calls meant for the director and the home panel land in VirusCounts and
 * UpdateLevelCalls. A test adds its entities, calls Step or Run, and reads the results through
 * State, With and Items. Dispose must run at the end, because the hooks outlive the world.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game.Tests.Map;

/// <summary>The map controller's instance and the director and home-panel hooks are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MapCollection
{
    /// <summary>
    /// Test classes that use the hooks name this collection, which keeps them from running at the
    /// same time and overwriting each other's hooks.
    /// </summary>
    public const string Name = "Level stream";
}

/// <summary>
/// A world of the level-stream systems and the map controller, stepped at a fixed 1/60 s, with the point and block
/// templates of <see cref="ItemAndPointAuthoring"/> and a record of the director and home-panel calls.
/// </summary>
internal sealed class MapWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    public static readonly Type[] StreamSystems =
    [
        typeof(MapCheckSystem), typeof(VirusSpawnerSystem), typeof(BridgeCheckSystem), typeof(BridgeCheckSystemPartB),
        typeof(MapPointInitSystem), typeof(Ecs_MapHandler),
    ];

    /// <summary>
    /// Grows by Dt per step and is never reset, so the systems see time move forward through a
    /// test.
    /// </summary>
    private double elapsed;

    public MapWorld(params Type[] extraSystems)
    {
        World = World.Create("map", [.. StreamSystems, .. extraSystems]);
        Handler = World.GetOrCreateSystem<Ecs_MapHandler>();
        // A new level starts with a count of 0 at the end of the list.
        Ecs_MapHandler.AddNewLevel = () => VirusCounts.Add(0);
        Ecs_MapHandler.AddNewVirus = n =>
        {
            // A report that comes before any level exists is dropped, as there is no last entry to
            // add to.
            if (VirusCounts.Count > 0)
            {
                VirusCounts[^1] += n;
            }
        };
        // Reads the front of the list, the level being played, while new viruses are added at the
        // back, to the newest. With [12, 3] this gives 12.
        Ecs_MapHandler.GetCurLevelVirusCount = () => VirusCounts.Count > 0 ? VirusCounts[0] : 0;
        Ecs_MapHandler.UpdateLevel = () => UpdateLevelCalls++;
    }

    public World World { get; }

    public EntityManager Em => World.EntityManager;

    public Ecs_MapHandler Handler { get; }

    /// <summary>The director's per-level virus counts as the hooks keep them.</summary>
    public List<int> VirusCounts { get; } = [];

    public int UpdateLevelCalls { get; private set; }

    public ItemAndPointAuthoring Templates { get; private set; }

    public T System<T>()
        where T : SystemBase => World.GetOrCreateSystem<T>();

    /// <summary>
    /// State reads this entity as a singleton, so create one per world, before State is used.
    /// </summary>
    public Entity GameState(Vector3 curEndPos = default, GameStateData.State state = GameStateData.State.WaitingToStart)
    {
        var e = Em.CreateEntity();
        Em.AddComponentData(e, new GameStateData { state = state, curEndPos = curEndPos });
        return e;
    }

    /// <summary>
    /// To change a single field, copy the value, alter the copy and assign it back, as the setter
    /// replaces the whole component.
    /// </summary>
    public GameStateData State
    {
        get => Em.GetSingleton<GameStateData>();
        set => Em.SetSingleton(value);
    }

    public Entity Hero(Vector3 position)
    {
        var e = Em.CreateEntity();
        Em.AddComponent<Tag_Player>(e);
        Em.AddComponentData(e, new Translation { Value = position });
        return e;
    }

    /// <summary>Point templates with <see cref="Tag_Point"/>, the exit marker with its kind, and a plain block.</summary>
    public void PointTemplates()
    {
        // The component holds entity handles, so the templates have to exist before the holder
        // that carries them.
        Templates = new ItemAndPointAuthoring
        {
            CheckPoint = Template(ItemType.CheckPoint, point: true),
            FinalPoint = Template(ItemType.FinalPoint, point: true),
            LevelEndPoint = Template(ItemType.EndPoint, point: true, withItemParam: true),
            BlockB = Template(ItemType.Block_Front, point: false),
        };
        var holder = Em.CreateEntity();
        Em.AddComponentData(holder, Templates);
    }

    /// <summary>
    /// The kind is stored only when withItemParam is set; for the other templates the argument has
    /// no effect.
    /// </summary>
    private Entity Template(ItemType kind, bool point, bool withItemParam = false)
    {
        var e = Em.CreateEntity();
        Em.AddComponent<Prefab>(e);
        Em.AddComponentData(e, new Translation());
        Em.AddComponentData(e, new Rotation { Value = Quaternion.Identity });
        if (point)
        {
            Em.AddComponent<Tag_Point>(e);
        }

        if (withItemParam)
        {
            Em.AddComponentData(e, new ItemParam { itemType = kind });
        }

        return e;
    }

    /// <summary>
    /// Scale and rotation are nullable because their plain defaults would be all zero, a collapsed
    /// bridge with no valid rotation; null becomes scale one and the identity.
    /// </summary>
    public Entity Bridge(BridgeParam param, Vector3 offset = default, Vector3? scale = null, Quaternion? rotation = null)
    {
        var e = Em.CreateEntity();
        Em.AddComponent<Tag_Map>(e);
        Em.AddComponentData(e, param);
        Em.AddComponentData(e, new Translation { Value = offset });
        Em.AddComponentData(e, new Rotation { Value = rotation ?? Quaternion.Identity });
        Em.AddComponentData(e, new NonUniformScale { Value = scale ?? Vector3.One });
        return e;
    }

    /// <summary>
    /// Starts without Tag_Inited, so the stream still treats the point as unhandled.
    /// </summary>
    public Entity Point(ItemType kind, Vector3 position)
    {
        var e = Em.CreateEntity();
        Em.AddComponent<Tag_Point>(e);
        Em.AddComponentData(e, new Translation { Value = position });
        Em.AddComponentData(e, new ItemParam { itemType = kind });
        return e;
    }

    public void Step()
    {
        // Time is advanced before the update, so the systems see Dt, not 0, in the first frame.
        elapsed += Dt;
        World.Time = new TimeData(elapsed, Dt);
        World.Update();
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            Step();
        }
    }

    public Entity[] With<T>() => Em.CreateEntityQuery(ComponentType.ReadOnly<T>()).ToEntityArray();

    /// <summary>The live entities (templates excluded) whose <see cref="ItemParam"/> is of kind <paramref name="kind"/>.</summary>
    public Entity[] Items(ItemType kind) =>
        [.. With<ItemParam>().Where(e => Em.GetComponentData<ItemParam>(e).itemType == kind)];

    /// <summary>
    /// The hooks go back to the game's own methods, not to whatever was set before. A second
    /// MapWorld disposed while the first is in use would therefore cut the first one off from its
    /// records.
    /// </summary>
    public void Dispose()
    {
        World.Dispose();
        Ecs_MapHandler.AddNewLevel = Ecs_MapHandler.DirectorAddNewLevel;
        Ecs_MapHandler.AddNewVirus = Ecs_MapHandler.DirectorAddNewVirus;
        Ecs_MapHandler.GetCurLevelVirusCount = Ecs_MapHandler.DirectorGetCurLevelVirusCount;
        Ecs_MapHandler.UpdateLevel = Ecs_MapHandler.HomePanelUpdateLevel;
    }
}
