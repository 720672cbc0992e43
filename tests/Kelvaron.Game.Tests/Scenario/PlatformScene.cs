using System.Numerics;
using System.Text.Json.Nodes;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Tests.Content;
using Kelvaron.Host;

namespace Kelvaron.Game.Tests.Scenario;

/// <summary>The controller, its hooks, the delayed calls, the input and the scene runtime are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ScenarioCollection
{
    public const string Name = "Scenario play";
}

/// <summary>
/// The game's default world run by the program's frame loop over a headless backend whose pointer is scripted.
/// The scene holds the main scene's hero, game state and template slots on one small static platform, and no
/// scene scripts, so nothing streams levels or reloads the scene. Everything the controller raises is recorded
/// with the frame it was raised in.
/// </summary>
internal sealed class PlatformScene : IDisposable
{
    public const float Dt = 1f / 60f;

    public const string SceneName = "Platform";

    /// <summary>The platform: a box centred on the origin whose top face is at y = 0.</summary>
    public static readonly Vector3 PlatformSize = new(10f, 0.4f, 16f);

    /// <summary>The main scene's objects the play needs, by name; the start floor is reshaped into the platform.</summary>
    private static readonly string[] Taken = ["Hero", "HeroView", "GameState", "BulletPref", "VirusPref", "WeaponPref", "StartFloor"];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kelvaron-tests", $"platform-{Environment.ProcessId}-{Guid.NewGuid():N}");
    private readonly Action<LogLevel, string> previousSink = Log.Sink;

    public PlatformScene(Vector3 heroAt)
    {
        MUtils.Instance.KillAllDoBeforeTime();
        Input.Clear();
        RandomSource.Reseed(1);
        Log.Sink = (level, message) =>
        {
            if (level == LogLevel.Error)
            {
                lock (Errors) Errors.Add(message);
            }
        };

        WriteContent(heroAt);
        Runtime = SceneRuntime.StartNew(folder);
        World = World.CreateDefault(GameAssemblies.All);
        SceneConversion.For(Runtime).World = World;
        Handler = World.GetExistingSystem<Ecs_GameHandler>() ?? throw new InvalidOperationException("the default world has no game-state controller");
        Ecs_GameHandler.ReadHomePanel = () => ("Game", true);
        Listen();

        Assert.True(Runtime.LoadScene(SceneName), string.Join("; ", Errors));
        Loop = new FrameLoop(new HeadlessBackend(() => Pointer), World, Runtime, Tweens.Default, Dt) { Ui = new UiSystem() };
    }

    public World World { get; }

    public EntityManager Em => World.EntityManager;

    public SceneRuntime Runtime { get; }

    public FrameLoop Loop { get; }

    public Ecs_GameHandler Handler { get; }

    /// <summary>What the finger does in the next frame.</summary>
    public InputState Pointer { get; set; }

    /// <summary>Run after every frame, with the frame's number.</summary>
    public Action<long>? AfterFrame { get; set; }

    /// <summary>The controller's events in order, with the frame they were raised in and their argument.</summary>
    public List<(long Frame, string Name, EventArgs Args)> Heard { get; } = [];

    public List<string> Errors { get; } = [];

    public long Frame => Loop.FrameCount;

    public GameStateData State => Em.GetSingleton<GameStateData>();

    public Entity Hero => Em.GetSingletonEntity<Tag_Player>();

    public Vector3 HeroPosition => Em.GetComponentData<Translation>(Hero).Value;

    public string[] HeardNames => [.. Heard.Select(h => h.Name)];

    public void Step(InputState pointer)
    {
        Pointer = pointer;
        Loop.RunFrame(Dt);
        Pointer = default;
        AfterFrame?.Invoke(Loop.FrameCount);
    }

    public void Idle(int frames)
    {
        for (var i = 0; i < frames; i++) Step(default);
    }

    public void Press(Vector2 at) => Step(new InputState { PointerPosition = at, PrimaryPressed = true, PrimaryHeld = true });

    public void Hold(Vector2 at) => Step(new InputState { PointerPosition = at, PrimaryHeld = true });

    public void Release(Vector2 at) => Step(new InputState { PointerPosition = at, PrimaryReleased = true });

    /// <summary>Asks the weapon manager's way for a weapon: a spawn request at the hero's pose.</summary>
    public void RequestWeapon(WeaponType type)
    {
        var request = Em.CreateEntity();
        Em.AddComponentData(request, new SpanwerData_Weapon
        {
            type = type,
            Pos = HeroPosition,
            Rot = Em.GetComponentData<Rotation>(Hero).Value,
        });
    }

    /// <summary>A level's virus spawner: a grid of <paramref name="extent"/> with cells of <paramref name="cell"/>, jittered.</summary>
    public void AddSpawner(int type, Vector3 centre, Vector2 extent, Vector2 cell)
    {
        var spawner = Em.CreateEntity();
        Em.AddComponentData(spawner, new VirusSpawnerData { Type = type, spawnerType = SpawnerType.Rect, Size = cell, Random = true });
        Em.AddComponentData(spawner, new Translation { Value = centre });
        Em.AddComponentData(spawner, new Rotation { Value = Quaternion.Identity });
        Em.AddComponentData(spawner, new NonUniformScale { Value = new Vector3(extent.X, 1f, extent.Y) });
    }

    public List<Entity> Viruses()
    {
        var all = new List<Entity>();
        Em.GetAllEntities(all);
        return [.. all.Where(e => Em.HasComponent<Tag_Virus>(e) && !Em.HasComponent<Prefab>(e))];
    }

    public WeaponInputData Weapon => Em.GetComponentData<WeaponInputData>(Em.GetSingletonEntity<Tag_Weapon>());

    private void Listen()
    {
        void Add(string name, EventArgs e) => Heard.Add((Loop.FrameCount + 1, name, e));

        Handler.OnGameStarted += (_, e) => Add("GameStarted", e);
        Handler.OnGameOver += (_, e) => Add("GameOver", e);
        Handler.OnWeaponShoot += (_, e) => Add("WeaponShoot", e);
        Handler.OnVirusFallBegin += (_, e) => Add("VirusFallBegin", e);
        Handler.OnVirusFall += (_, e) => Add("VirusFall", e);
        Handler.OnPlayerFallBegin += (_, e) => Add("PlayerFallBegin", e);
        Handler.OnPlayerFall += (_, e) => Add("PlayerFall", e);
        Handler.OnWeaponPowerAdd += (_, e) => Add("WeaponPowerAdd", e);
        Handler.OnItemCollision += (_, e) => Add("ItemCollision", e);
        Handler.OnLevelPass += (_, e) => Add("LevelPass", e);
    }

    /// <summary>
    /// A content folder beside the game's own: its templates and settings, and one scene made of the main scene's
    /// objects, with the start floor grown into the platform and the hero moved to <paramref name="heroAt"/>.
    /// </summary>
    private void WriteContent(Vector3 heroAt)
    {
        var content = GameContentFixture.ContentDir;
        Directory.CreateDirectory(Path.Combine(folder, "Scenes"));
        foreach (var dir in Directory.EnumerateDirectories(content).Where(d => !Path.GetFileName(d).StartsWith('.') && Path.GetFileName(d) != "Scenes"))
        {
            CopyTree(dir, Path.Combine(folder, Path.GetFileName(dir)));
        }

        foreach (var file in Directory.EnumerateFiles(content))
        {
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }

        var main = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "Scenes", "Main.json")))!.AsArray();
        var scene = new JsonArray();
        foreach (var name in Taken)
        {
            var node = main.SingleOrDefault(o => (string?)o!["name"] == name)
                ?? throw new InvalidOperationException($"the main scene has no object named {name}");
            scene.Add(node.DeepClone());
        }

        var hero = scene.Single(o => (string?)o!["name"] == "Hero")!;
        hero["transform"]!["position"] = new JsonArray(heroAt.X, heroAt.Y, heroAt.Z);

        var floor = scene.Single(o => (string?)o!["name"] == "StartFloor")!;
        floor["name"] = "Platform";
        floor["transform"] = new JsonObject { ["position"] = new JsonArray(0, 0, 0) };
        var shape = floor["components"]!.AsArray().Single(c => (string?)c!["type"] == "PhysicsShapeAuthoring")!;
        shape["fields"]!["Size"] = new JsonArray(PlatformSize.X, PlatformSize.Y, PlatformSize.Z);
        foreach (var look in floor["children"]!.AsArray())
        {
            foreach (var renderer in look!["components"]!.AsArray())
            {
                if (renderer!["fields"]?["Size"] is JsonArray size)
                {
                    renderer["fields"]!["Size"] = new JsonArray(PlatformSize.X, (float)size[1]!, PlatformSize.Z);
                }
            }
        }

        File.WriteAllText(Path.Combine(folder, "Scenes", SceneName + ".json"), scene.ToJsonString());
    }

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from))
        {
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        }

        foreach (var dir in Directory.EnumerateDirectories(from))
        {
            CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
        }
    }

    public void Dispose()
    {
        Ecs_GameHandler.ReadHomePanel = null;
        MUtils.Instance.KillAllDoBeforeTime();
        Input.Clear();
        Runtime.Quit();
        World.Dispose();
        Log.Sink = previousSink;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
