using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;
using Kelvaron.Game;

namespace Kelvaron.Bench.Gameplay;

/// <summary>
/// The main scene in a world of every engine and game system, in play, with the start floor widened into one
/// large platform and a crowd of viruses from the real templates laid out in front of the hero, all chasing it.
/// </summary>
public sealed class GameplayScene : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>Distance between neighbouring viruses of the crowd; the largest template is 0.84 m across.</summary>
    public const float Spacing = 1.0f;

    private readonly SceneRuntime runtime;
    private double elapsed;

    /// <param name="viruses">Size of the crowd.</param>
    public GameplayScene(int viruses, GameplaySetup? setup = null)
    {
        setup ??= new GameplaySetup();
        var content = ContentRoot.Path ?? throw new InvalidOperationException("the game's content folder was not found");
        Log.Sink = (level, message) =>
        {
            if (level != LogLevel.Info) lock (Problems) Problems.Add(message);
        };
        Prefs.Store = KeyValueStore.InMemory();
        RandomSource.Reseed(1);
        runtime = SceneRuntime.StartNew(content);
        World = World.CreateDefault(typeof(GameDataManager).Assembly);
        World.DefaultGameObjectInjectionWorld = World;
        SceneConversion.For(runtime).World = World;
        if (!SceneManager.LoadScene("Main"))
        {
            throw new InvalidOperationException("the main scene did not load: " + string.Join("; ", Problems));
        }

        var settings = World.GetOrCreateSystem<BuildPhysicsWorldSystem>().PhysicsWorld.Settings;
        GamePhysics.Configure(settings);
        if (setup.PhysicsThreads is { } threads)
        {
            settings.MultiThreaded = threads > 0;
            settings.MultiThreadedFromBodies = 0;
            settings.WorkerThreads = threads;
        }

        settings.Repeatable = setup.Repeatable;
        settings.ExactSphereContacts = !setup.GeneralContacts;
        if (setup.Solver is { } iterations)
        {
            settings.SolverIterations = iterations.Solver;
            settings.RelaxationIterations = iterations.Relaxation;
        }

        // The level stream stays quiet from the start: the newest exit is far ahead, so no level is asked for.
        var quiet = World.EntityManager.GetSingleton<GameStateData>();
        quiet.curEndPos = new Vector3(0f, 0f, -100_000f);
        World.EntityManager.SetSingleton(quiet);

        // The scripts' first frame and the hero's initialisation run before the crowd exists.
        for (var i = 0; i < 10; i++) Frame();

        var em = World.EntityManager;
        Hero = em.GetSingletonEntity<Tag_Player>();
        var hero = em.GetComponentData<Translation>(Hero).Value;
        WidenStartFloor(em, hero);
        Play(em, hero);
        LayCrowd(em, hero, viruses, setup.TemplateReach);
        VirusCount = viruses;
    }

    public World World { get; }

    public Entity Hero { get; }

    public int VirusCount { get; }

    public List<string> Problems { get; } = [];

    public EntityManager Em => World.EntityManager;

    /// <summary>One frame as the host runs it, drawing aside: scripts around the world's groups.</summary>
    public void Frame()
    {
        BeginNextFrame();
        Simulate(null);
        FrameAfterSimulation();
    }

    /// <summary>Advances the clocks; the frame's work follows.</summary>
    public void BeginNextFrame()
    {
        runtime.BeginFrame(Dt);
        elapsed += runtime.Clock.DeltaTime;
        World.Time = new TimeData(elapsed, runtime.Clock.DeltaTime);
    }

    /// <summary>The scripts' part of the frame: fixed steps, updates, late updates, end of frame.</summary>
    public void FrameAfterSimulation()
    {
        runtime.RunFixedSteps();
        runtime.Update();
        runtime.LateUpdate();
        runtime.EndOfFrame();
    }

    /// <summary>The world's groups only, as the host's simulation time counts them.</summary>
    public void Simulate(SystemTimings? timings)
    {
        if (timings is null)
        {
            World.InitializationGroup.Update();
            World.SimulationGroup.Update();
            World.PresentationGroup.Update();
        }
        else
        {
            timings.Update(World.InitializationGroup);
            timings.Update(World.SimulationGroup);
            timings.Update(World.PresentationGroup);
        }
    }

    /// <summary>Viruses still in play: chasing, idle or knocked, not fallen or removed.</summary>
    public int ActiveViruses()
    {
        var query = Em.CreateEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadOnly<Tag_Virus>(), ComponentType.ReadOnly<MovementInputData>()],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        var count = 0;
        foreach (var e in query.ToEntityArray())
        {
            var m = Em.GetComponentData<MovementInputData>(e);
            if (m.IsActive && !m.IsFalling) count++;
        }

        return count;
    }

    /// <summary>
    /// Bodies whose pose the game changed since the physics last exported it: each is placed by hand in the next
    /// build, which is the costly path of the physics bridge.
    /// </summary>
    public int PosesWrittenSinceExport()
    {
        var physics = World.GetOrCreateSystem<BuildPhysicsWorldSystem>().PhysicsWorld;
        var query = Em.CreateEntityQuery(ComponentType.ReadOnly<PhysicsCollider>(), ComponentType.ReadOnly<Translation>(), ComponentType.ReadOnly<Rotation>());
        var count = 0;
        foreach (var e in query.ToEntityArray())
        {
            if (!physics.TryGetState(e, out var body) || body.MotionType != PhysicsMotionType.Dynamic) continue;
            if (Em.GetComponentData<Translation>(e).Value != body.Position || Em.GetComponentData<Rotation>(e).Value != body.Rotation) count++;
        }

        return count;
    }

    public GameStateData.State State => Em.GetSingleton<GameStateData>().state;

    /// <summary>A hash of every virus position, bit for bit: equal in two runs exactly when they simulated the same.</summary>
    public ulong StateChecksum()
    {
        var query = Em.CreateEntityQuery(ComponentType.ReadOnly<Tag_Virus>(), ComponentType.ReadOnly<Translation>());
        ulong hash = 14695981039346656037UL;
        foreach (var e in query.ToEntityArray())
        {
            var p = Em.GetComponentData<Translation>(e).Value;
            foreach (var v in (ReadOnlySpan<float>)[p.X, p.Y, p.Z]) hash = (hash ^ BitConverter.SingleToUInt32Bits(v)) * 1099511628211UL;
        }

        return hash;
    }

    public void Dispose()
    {
        runtime.Quit();
        World.Dispose();
        Log.Sink = Log.GlobalSink;
    }

    private static void WidenStartFloor(EntityManager em, Vector3 hero)
    {
        var floors = em.CreateEntityQuery(ComponentType.ReadOnly<Tag_Map>(), ComponentType.ReadOnly<PhysicsCollider>(), ComponentType.ReadOnly<Translation>());
        var floor = floors.GetSingletonEntity();
        var collider = em.GetComponentData<PhysicsCollider>(floor);
        var at = em.GetComponentData<Translation>(floor).Value;
        collider.Size = new Vector3(400f, collider.Size.Y, 400f);
        em.SetComponentData(floor, collider);
        em.SetComponentData(floor, new Translation { Value = new Vector3(hero.X, at.Y, hero.Z) });
    }

    private static void Play(EntityManager em, Vector3 hero)
    {
        var state = em.GetSingleton<GameStateData>();
        state.state = GameStateData.State.Playing;
        state.curMapIndex = 0;
        state.curRolePos = hero;
        em.SetSingleton(state);
        (Ecs_GameHandler.Instance ?? throw new InvalidOperationException("no game-state controller")).SetSystemsEnabled(true);
    }

    /// <summary>Rows across the hero's path, from just ahead of it outward along −z, the four kinds in turn.</summary>
    private static void LayCrowd(EntityManager em, Vector3 hero, int count, bool templateReach)
    {
        var slots = em.GetSingleton<VirusAuthoring>();
        Entity[] templates = [slots.Virus_A, slots.Virus_B, slots.Virus_C, slots.Virus_D];
        var perRow = (int)MathF.Ceiling(MathF.Sqrt(count * 2f));
        for (var i = 0; i < count; i++)
        {
            var row = i / perRow;
            var column = i % perRow;
            var virus = em.Instantiate(templates[i % templates.Length]);
            var radius = em.GetComponentData<PhysicsCollider>(virus).Size.X;
            var p = new Vector3(hero.X + (column - (perRow - 1) * 0.5f) * Spacing, radius + 0.02f, hero.Z - 2.5f - row * Spacing);
            em.SetComponentData(virus, new Translation { Value = p });
            if (!templateReach)
            {
                var param = em.GetComponentData<VirusParam>(virus);
                param.Range = 1_000f;
                param.FollowRange = 1_000f;
                em.SetComponentData(virus, param);
            }
        }
    }
}
