using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game.Tests.Levels;

/// <summary>The shared render assets and the map systems' events make these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class LevelCollection
{
    public const string Name = "Level templates";
}

/// <summary>
/// One generated level template placed at the origin of a world with the spawner, bridge and point systems, the
/// game's own point, barrier and coin templates, and stand-in virus templates; the log's warnings and errors kept.
/// </summary>
internal sealed class LevelFixture : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>Where the previous level's bridge ends in a level's own frame: the first floor starts here.</summary>
    public const float StartZ = -2.5f;

    public const string ItemsPath = "Pref/Game/Items/";

    private readonly Action<LogLevel, string> previousSink;
    private double elapsed;

    public LevelFixture(string path, params Type[] extraSystems)
    {
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            lock (Problems)
            {
                if (level != LogLevel.Info) Problems.Add(message);
            }
        };
        Runtime = SceneRuntime.StartNew(ContentDir);
        World = World.Create("level", [typeof(VirusSpawnerSystem), typeof(BridgeCheckSystem), typeof(BridgeCheckSystemPartB), typeof(MapPointInitSystem), .. extraSystems]);
        SceneConversion.For(Runtime).World = World;

        var state = Em.CreateEntity();
        Em.AddComponentData(state, new GameStateData { state = GameStateData.State.WaitingToStart, createdLevelCount = 1 });
        var templates = Em.CreateEntity();
        Em.AddComponentData(templates, new ItemAndPointAuthoring
        {
            StartPoint = ItemTemplate("StartPoint"),
            CheckPoint = ItemTemplate("CheckPoint"),
            FinalPoint = ItemTemplate("FinalPoint"),
            LevelEndPoint = ItemTemplate("LevelEndPoint"),
            BlockA = ItemTemplate("BlockA"),
            BlockB = ItemTemplate("BlockB"),
            BlockC = ItemTemplate("BlockC"),
            BlockD = ItemTemplate("BlockD"),
            Coin = ItemTemplate("Coin"),
        });
        var viruses = Em.CreateEntity();
        Em.AddComponentData(viruses, new VirusAuthoring { Virus_A = VirusTemplate(), Virus_B = VirusTemplate(), Virus_C = VirusTemplate(), Virus_D = VirusTemplate() });

        Template = Resources.Load<SceneObject>(path);
        if (Template is not null)
        {
            Root = SceneObject.Instantiate(Template, Vector3.Zero, Quaternion.Identity);
        }
    }

    public static string ContentDir { get; } =
        ContentRoot.Discover(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the game's content folder was not found");

    public SceneRuntime Runtime { get; }

    public World World { get; }

    public EntityManager Em => World.EntityManager;

    public SceneObject? Template { get; }

    public SceneObject? Root { get; }

    public List<string> Problems { get; } = [];

    public Entity ItemTemplate(string name)
    {
        var template = Resources.Load<SceneObject>(ItemsPath + name) ?? throw new InvalidOperationException($"no template {ItemsPath}{name}");
        return GameObjectConversionUtility.ConvertHierarchy(template, World);
    }

    private Entity VirusTemplate()
    {
        var e = Em.CreateEntity();
        Em.AddComponent<Prefab>(e);
        Em.AddComponent<Tag_Virus>(e);
        Em.AddComponentData(e, new Translation());
        Em.AddComponentData(e, new MovementInputData());
        return e;
    }

    /// <summary>Frames of the world, each followed by one of the scene runtime (which destroys converted objects).</summary>
    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            elapsed += Dt;
            World.Time = new TimeData(elapsed, Dt);
            World.Update();
            Runtime.Tick(Dt);
        }
    }

    public Entity[] With<T>() => Em.CreateEntityQuery(ComponentType.ReadOnly<T>()).ToEntityArray();

    public T Get<T>(Entity e)
        where T : struct => Em.GetComponentData<T>(e);

    /// <summary>The live entities whose <see cref="ItemParam"/> is of kind <paramref name="kind"/>.</summary>
    public Entity[] Items(ItemType kind) => [.. With<ItemParam>().Where(e => Get<ItemParam>(e).itemType == kind)];

    /// <summary>Static, solid boxes of the level: every collider without a body of its own that is not a trigger.</summary>
    public IEnumerable<(Entity Entity, Vector3 Min, Vector3 Max)> StaticBoxes()
    {
        foreach (var e in With<PhysicsCollider>())
        {
            var collider = Get<PhysicsCollider>(e);
            if (collider.IsTrigger || Em.HasComponent<PhysicsVelocity>(e) || collider.Shape != ColliderShape.Box)
            {
                continue;
            }

            var centre = Get<Translation>(e).Value + Vector3.Transform(collider.Offset, Get<Rotation>(e).Value);
            yield return (e, centre - collider.Size * 0.5f, centre + collider.Size * 0.5f);
        }
    }

    public void Dispose()
    {
        World.Dispose();
        Log.Sink = previousSink;
    }
}
