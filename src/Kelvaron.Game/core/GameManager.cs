using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// The main scene's director. It is the only listener of the game-state controller's events and turns them into
/// sounds, effects, vibration, saved counters, ads, analytics, scores and home-panel updates, and it returns to
/// the home screen after a run. It also keeps the per-level virus counts and runs the coin-gift countdown.
/// </summary>
public sealed partial class GameManager : SceneScript
{
    /// <summary>The current director: the one of the loaded main scene, or null between scenes.</summary>
    public static GameManager? Instance { get; private set; }

    /// <summary>The game-state controller, taken from the default world at the first frame.</summary>
    public Ecs_GameHandler? GameHandler { get; private set; }

    /// <summary>The touch input system of the default world.</summary>
    public InputSystem? InputSystemHandler;

    /// <summary>
    /// Effect templates. Slots 0 to 5 are played here (level pass, face-mask blow, glove punch, barrier, strong
    /// face-mask blow, strong glove blow); slots 6 to 10 belong to the effect dispatch.
    /// </summary>
    public SceneObject?[] VFX = [];

    /// <summary>The sprayer's spray effect while the disinfectant sprayer is carried; the effect dispatch sets it.</summary>
    public SceneObject? CurWeaponVFX;

    public string[] BGMArray = ["BGM_A", "BGM_B", "BGM_C"];

    /// <summary>One entry per streamed level not yet passed, oldest first: the viruses spawned on it.</summary>
    public List<int> CurVirusCountsInLevels = [];

    /// <summary>A level entered the stream.</summary>
    public void AddNewLevel() => CurVirusCountsInLevels.Add(0);

    /// <summary>Viruses were spawned on the newest level.</summary>
    public void AddNewVirus(int count)
    {
        // A spawner report before any level would have nowhere to go.
        if (CurVirusCountsInLevels.Count == 0)
        {
            return;
        }

        CurVirusCountsInLevels[^1] += count;
    }

    /// <summary>The oldest level was passed: its count and its bridge item go.</summary>
    public void RemoveLevel()
    {
        if (CurVirusCountsInLevels.Count > 0)
        {
            CurVirusCountsInLevels.RemoveAt(0);
        }

        Links.MapRemoveFirstBridgeItem?.Invoke();
    }

    /// <summary>The viruses of the level the hero is on; 0 while no level is registered.</summary>
    public int GetCurLevelVirusCount() => CurVirusCountsInLevels.Count > 0 ? CurVirusCountsInLevels[0] : 0;

    protected override void Awake()
    {
        Instance = this;
        RunCreationChecks();
    }

    protected override void Start()
    {
        var world = World.DefaultGameObjectInjectionWorld;
        GameHandler = world?.GetExistingSystem<Ecs_GameHandler>() ?? Ecs_GameHandler.Instance;
        InputSystemHandler ??= world?.GetExistingSystem<InputSystem>();
        Subscribe();
        OfferOpeningAd();
        Services.ShowBanner();
    }

    protected override void FixedUpdate() => CountDownCoinGift(Time.DeltaTime);

    protected override void OnDestroy()
    {
        Unsubscribe();
        Services.HideBanner();
        KillPendingCalls();
        if (Instance == this)
        {
            Instance = null;
        }
    }

    /// <summary>Counts the gift down; the frame that brings it to zero saves, and then it waits for the gift panel.</summary>
    internal void CountDownCoinGift(float dt)
    {
        if (!GameDataManager.IsLoaded)
        {
            return;
        }

        var data = GameDataManager.gameParam;
        if (data.coinCurTime <= 0f)
        {
            return;
        }

        data.coinCurTime -= dt;
        if (data.coinCurTime <= 0f)
        {
            Services.WriteData();
        }
    }

    private void OfferOpeningAd()
    {
        if (!GameDataManager.IsLoaded)
        {
            return;
        }

        var data = GameDataManager.gameParam;
        if (data.gamePlayNum > 4 && data.isFirstRestart)
        {
            Services.ShowAd_Normal(AdServerManager.AdsType.Must, "Open_Game", false);
        }

        data.isFirstRestart = false;
    }
}
