using System.Globalization;
using System.Numerics;
using System.Reflection;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Game.Tests.Director;

/// <summary>The director's instance, its links and services, the saved record, the clock and the delayed calls are process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DirectorCollection
{
    public const string Name = "Game director";
}

/// <summary>Writes down every outside call of the director, and answers its random draws from a script.</summary>
internal sealed class RecordingServices : GameManager.ServiceCalls
{
    public List<string> Calls { get; } = [];

    /// <summary>The integer draws to give, in order; once empty, each draw gives its lower bound.</summary>
    public Queue<int> IntDraws { get; } = new();

    /// <summary>Where each float draw lands between its bounds (0 = lower, 1 = upper).</summary>
    public float FloatDrawAt { get; set; }

    public Transform? Home { get; set; }

    public int Writes { get; private set; }

    public string[] Sounds => [.. Calls.Where(c => c.StartsWith("Sound ", StringComparison.Ordinal))];

    public string[] NotSounds => [.. Calls.Where(c => !c.StartsWith("Sound ", StringComparison.Ordinal))];

    public override void SoundPlay(string name, float volume, float pitch, float fadeIn) => Add($"Sound {name} {F(volume)} {F(pitch)} {F(fadeIn)}");

    public override void BGMPlay(string name, float volume, float fadeIn) => Add($"BGMPlay {name} {F(volume)} {F(fadeIn)}");

    public override void BGMStop(float fadeOut) => Add($"BGMStop {F(fadeOut)}");

    public override void ShowAd_Normal(AdServerManager.AdsType type, string placement, bool pause) => Add($"Ad {type} {placement} {pause}");

    public override void ShowBanner() => Add("ShowBanner");

    public override void HideBanner() => Add("HideBanner");

    public override void AnalyticsTracking_Level(int scene, int level, bool isWin) => Add($"LevelEnd {scene} {level} {isWin}");

    public override void PostScore(int score, string leaderboardId) => Add($"Score {score} {leaderboardId}");

    public override void TrackExit() => Add("TrackExit");

    public override void WriteData()
    {
        Writes++;
        base.WriteData();
    }

    public override void LoadMain() => Add("LoadMain");

    public override void ImpactLight() => Add("ImpactLight");

    public override void ImpactHeavy() => Add("ImpactHeavy");

    public override void PlayEffect(int slot, Vector3 position, Quaternion rotation, Transform? parent) =>
        Add($"Effect {slot} {V(position)}{(parent is null ? "" : " under " + parent.Name)}");

    public override void SetGold(int gold) => Add($"SetGold {gold}");

    public override void SetBarProgress(float fallenRatio) => Add($"SetBarProgress {F(fallenRatio)}");

    public override void UpdateLevel() => Add("UpdateLevel");

    public override void CoverMode(bool isInGame) => Add($"CoverMode {isInGame}");

    public override Transform? HomePanel() => Home;

    public override int Range(int min, int max) => IntDraws.TryDequeue(out var r) ? r : min;

    public override float Range(float min, float max) => min + (max - min) * FloatDrawAt;

    public static string F(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => $"({F(v.X)}, {F(v.Y)}, {F(v.Z)})";

    private void Add(string call) => Calls.Add(call);
}

/// <summary>
/// A fresh scene runtime over a small content folder, a fresh saved record in an in-memory store, a clock that
/// stands still, recording services and empty links. <see cref="Create"/> makes the director.
/// </summary>
internal sealed class DirectorScene : IDisposable
{
    public static readonly DateTime Now = new(2026, 6, 15, 12, 0, 0);

    private readonly KeyValueStore previousStore = Prefs.Store;
    private readonly _gameData? previousRecord = GameDataManager.IsLoaded ? GameDataManager.gameParam : null;
    private readonly IClock previousClock = DeviceClock.Source;
    private readonly (int Width, int Height) previousScreen = (Screen.Width, Screen.Height);
    private readonly World? previousDefaultWorld = World.DefaultGameObjectInjectionWorld;
    private readonly string contentDir;
    private World? world;

    public DirectorScene()
    {
        contentDir = Path.Combine(Path.GetTempPath(), "kelvaron-director-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(contentDir, "Pref", "UI"));
        File.WriteAllText(Path.Combine(contentDir, "Pref", "UI", "SkinTestPanel.json"), """{ "rectTransform": {} }""");

        MUtils.Instance.KillAllDoBeforeTime();
        Prefs.Store = KeyValueStore.InMemory();
        GameDataManager.Instance.clearData();
        GameDataManager.Instance.loadData();
        DeviceClock.Source = Clock;
        GameManager.Links.Clear();
        GameManager.Services = Services;
        Runtime = SceneRuntime.StartNew(contentDir);
    }

    public SceneRuntime Runtime { get; }

    public RecordingServices Services { get; } = new();

    public ManualClock Clock { get; } = new(Now);

    public static _gameData Data => GameDataManager.gameParam;

    public GameManager? Director { get; private set; }

    /// <summary>Makes the director's object (its creation runs at once) and runs its first frame.</summary>
    public GameManager Create(bool firstFrame = true)
    {
        var obj = new SceneObject("GameManager");
        Director = obj.AddComponent<GameManager>();
        if (firstFrame)
        {
            Frame();
        }

        return Director;
    }

    /// <summary>A director whose creation and first frame are behind it and whose calls so far are forgotten.</summary>
    public GameManager Started()
    {
        var director = Create();
        Services.Calls.Clear();
        return director;
    }

    public void Frame() => Runtime.Tick(1f / 50f);

    /// <summary>A world of the game-state controller, made the default world, with a game state.</summary>
    public Ecs_GameHandler Controller(GameStateData.State state)
    {
        world = World.Create("director-test", [typeof(Ecs_GameHandler), typeof(InputSystem)]);
        World.DefaultGameObjectInjectionWorld = world;
        var e = world.EntityManager.CreateEntity();
        world.EntityManager.AddComponentData(e, new GameStateData { state = state });
        return world.GetOrCreateSystem<Ecs_GameHandler>();
    }

    /// <summary>One simulation frame of the controller's world in which the primary button goes down over a home panel in game mode.</summary>
    public void TouchDown()
    {
        var input = world!.GetOrCreateSystem<InputSystem>();
        input.ReadInput = () => new InputState { PrimaryPressed = true, PrimaryHeld = true };
        Ecs_GameHandler.ReadHomePanel = () => ("Game", true);
        world.Time = new TimeData(1f / 50f, 1f / 50f);
        world.Update();
        input.ReadInput = () => default;
    }

    public GameStateData.State ControllerState => world!.EntityManager.GetSingleton<GameStateData>().state;

    /// <summary>The controller's handlers of each of its events that belong to <paramref name="target"/>.</summary>
    public static Dictionary<string, int> SubscriptionsOf(Ecs_GameHandler handler, object target)
    {
        string[] events =
        [
            "OnGameOver", "OnGameStarted", "OnLevelPass", "OnWeaponShoot", "OnVirusFallBegin", "OnPlayerFallBegin",
            "OnVirusFall", "OnVirusBePushed", "OnPlayerFall", "OnItemCollision", "OnWeaponPowerAdd",
        ];
        return events.ToDictionary(name => name, name =>
        {
            var field = typeof(Ecs_GameHandler).GetField(name, BindingFlags.Instance | BindingFlags.NonPublic)
                ?? throw new InvalidOperationException($"the controller has no event {name}");
            var raised = field.GetValue(handler) as Delegate;
            return raised?.GetInvocationList().Count(d => d.Target == target) ?? 0;
        });
    }

    /// <summary>Advances the delayed calls by <paramref name="seconds"/> of game time, in steps of 1/20 s.</summary>
    public static void RunDelayedCalls(float seconds)
    {
        const float step = 0.05f;
        for (var t = 0f; t < seconds - 1e-4f; t += step)
        {
            Tweens.Default.Update(step, step);
        }
    }

    public void Dispose()
    {
        Runtime.Quit();
        MUtils.Instance.KillAllDoBeforeTime();
        Ecs_GameHandler.ReadHomePanel = null;
        world?.Dispose();
        World.DefaultGameObjectInjectionWorld = previousDefaultWorld;
        GameManager.Links.Clear();
        GameManager.Services = new GameManager.ServiceCalls();
        GameDataManager.Instance.clearData();
        Prefs.Store = previousStore;
        if (previousRecord is not null)
        {
            GameDataManager.gameParam = previousRecord;
        }

        DeviceClock.Source = previousClock;
        Screen.SetSize(previousScreen.Width, previousScreen.Height);
        try
        {
            Directory.Delete(contentDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
