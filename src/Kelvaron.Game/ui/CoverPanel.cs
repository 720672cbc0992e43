using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The home screen, and during play the heads-up display: gold, level and its bar, pause, and the coin-gift
/// countdown. Its mode is <see cref="CurState"/>: "Load" while the opening cover fades, "Cover" for the menu,
/// "Game" while play may run.
/// </summary>
public sealed partial class CoverPanel : BasePanel
{
    public const string StateLoad = "Load";
    public const string StateCover = "Cover";
    public const string StateGame = "Game";

    public const string ShakeTag = "zhuanpanShake";
    public const string LevelSkipTag = "levelSkip";

    /// <summary>The live home panel; none before the first one wakes, after its exit and after <see cref="Del"/>.</summary>
    public static CoverPanel? Instance;

    /// <summary>False until the opening fade has finished; touches start nothing before.</summary>
    public bool IsReady;

    public string CurState = StateLoad;

    /// <summary>How many points of the bar this level has passed, 0 to 4.</summary>
    public int CurLevelPointState;

    /// <summary>The finger hint's fade loop.</summary>
    public Sequence tweenQ;

    /// <summary>The flying coin; the template keeps it as an inactive child.</summary>
    public SceneObject? CoinPref;

    public Transform? GoldLayer;
    public Transform? BlackCover;
    public Transform? MenuLayer;
    public Transform? LevelLayer;
    public Transform? tip_chengjiu;
    public Transform? tip_shop;
    public Transform? tip_coinTop;
    public Transform? tip_coinBtn;
    public Text? text_coinBtn;
    public Transform? btn_wuqi1;
    public Transform? btn_zhuanpan;
    public SceneObject? wuqiAdsMark;
    public CanvasGroup? PauseBtn;
    public Text? GoldText;
    public Text? LevelText;
    public Text? TipText;
    public Transform? LevelMarkContent;
    public SceneObject? BossMark;
    public CanvasGroup? BarContent;
    public Image? Bar;
    public SceneObject?[] BarPoints = new SceneObject?[3];
    public Transform? Hand;

    /// <summary>Bar fractions of the points; element 0 is the level's barrier threshold.</summary>
    public float[] PointParam = [0.5f, 0.7f, 0.9f, 1.0f];

    public float baseBarLen = 320f;

    /// <summary>A mode change is animating.</summary>
    public bool isChanging;

    private CanvasGroup? menuGroup;
    private CanvasGroup? tipGroup;
    private CanvasGroup? levelGroup;
    private CanvasGroup? wuqiGroup;
    private Image? handImage;
    private Image? coverImage;
    private Tween menuFade;
    private Tween pauseFade;
    private Tween hintPulse;
    private Tween handMove;

    protected override void Awake()
    {
        base.Awake();
        Instance = this;
        Ecs_GameHandler.ReadHomePanel = ReadHomePanel;
        AdGameHooks.ShowContinueCover = ShowContinueCover;
        tweenQ = HomeTweens.Runner.Sequence().Pause();

        GoldLayer = Part("Gold");
        GoldText = Part<Text>("Gold/Text");
        tip_coinTop = Part("Gold/Tip");
        BlackCover = Part("BlackCover");
        coverImage = Part<Image>("BlackCover");
        MenuLayer = Part("MenuLayer");
        menuGroup = Part<CanvasGroup>("MenuLayer");
        TipText = Part<Text>("MenuLayer/Text");
        tipGroup = Part<CanvasGroup>("MenuLayer/Text");
        Hand = Part("MenuLayer/Hand");
        handImage = Part<Image>("MenuLayer/Hand");
        tip_chengjiu = Part("MenuLayer/Btn_chengjiu/Tip");
        tip_shop = Part("MenuLayer/Btn_shop/Tip");
        tip_coinBtn = Part("MenuLayer/Btn_coin/Tip");
        text_coinBtn = Part<Text>("MenuLayer/Btn_coin/Text");
        btn_wuqi1 = Part("MenuLayer/Btn_wuqi1");
        wuqiGroup = Part<CanvasGroup>("MenuLayer/Btn_wuqi1");
        wuqiAdsMark = Part("MenuLayer/Btn_wuqi1/Ads")?.SceneObject;
        btn_zhuanpan = Part("MenuLayer/Btn_zhuanpan");
        PauseBtn = Part<CanvasGroup>("Pause");
        LevelLayer = Part("LevelLayer");
        levelGroup = Part<CanvasGroup>("LevelLayer");
        LevelMarkContent = Part("LevelLayer/Mark");
        LevelText = Part<Text>("LevelLayer/Mark/Text");
        BossMark = Part("LevelLayer/Mark/Boss")?.SceneObject;
        BarContent = Part<CanvasGroup>("LevelLayer/BarBottom");
        Bar = Part<Image>("LevelLayer/BarBottom/Bar");
        BarPoints = [.. new[] { "Point1", "Point2", "Point3" }.Select(p => Part("LevelLayer/BarBottom/" + p)?.SceneObject)];
        if (CoinPref is null) Log.Error($"home panel: '{Name}' has no coin template; coin rewards are added without their flight");
        WriteLabels();
    }

    protected override void Start()
    {
        CurLevelPointState = 0;
        IsReady = false;
        SetGold(Data.curGolden);
        LoadMode();
        if (coverImage is null)
        {
            OpeningFadeDone();
            return;
        }
        HomeTweens.Fade(coverImage, 0f, 1.0f).SetDelay(0.5f).OnComplete(OpeningFadeDone);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
        LandCoinsInFlight();
        tweenQ.Kill();
        menuFade.Kill();
        pauseFade.Kill();
        hintPulse.Kill();
        handMove.Kill();
        object?[] animated = [coverImage, menuGroup, tipGroup, levelGroup, handImage, Hand, PauseBtn, BarContent, LevelMarkContent, GoldText?.Transform, btn_zhuanpan];
        foreach (var target in animated) HomeTweens.Kill(target);
        foreach (var point in BarPoints) HomeTweens.Kill(point?.Transform);
        HomeTweens.KillDelayed(ShakeTag);
        HomeTweens.KillDelayed(LevelSkipTag);
    }

    /// <summary>Shows the panel again when it is pushed after an exit, which only hid it.</summary>
    public override void onEnter()
    {
        base.onEnter();
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
        Instance = this;
    }

    public override void onExit()
    {
        onPause();
        if (Instance == this) Instance = null;
        SceneObject.SetActive(false);
        UpdateTip(false);
    }

    /// <summary>Destroys the panel.</summary>
    public void Del()
    {
        SceneObject.Destroy(SceneObject);
        if (Instance == this) Instance = null;
    }

    /// <summary>Enters "Load": the cover in the camera's background colour over everything, the menu hidden.</summary>
    public void LoadMode()
    {
        CurState = StateLoad;
        UpdateLevel();
        Level_No(0f);
        tweenQ.Kill();

        if (tipGroup is not null) tipGroup.Alpha = 0f;
        if (menuGroup is not null) menuGroup.BlocksRaycasts = false;
        MenuLayer?.SceneObject.SetActive(true);

        if (coverImage is not null && SceneCamera.Main is { } camera) coverImage.Color = camera.Background;
        BlackCover?.SceneObject.SetActive(true);

        if (handImage is not null) handImage.Color = Color.White.WithAlpha(0f);
        wuqiAdsMark?.SetActive(!Data.isFirstTurnTable);
        HidePauseButton();
    }

    /// <summary>Enters "Cover": the menu fades in with its hint; <paramref name="isInGame"/> asks to continue rather than start.</summary>
    public void CoverMode(bool isInGame)
    {
        isChanging = true;
        CurState = StateCover;
        UpdateTip(isInGame);

        // A mode change still animating would otherwise finish later and undo this one.
        menuFade.Kill();
        pauseFade.Kill();

        if (MenuLayer is not null && !MenuLayer.SceneObject.ActiveInHierarchy) MenuLayer.SceneObject.SetActive(true);
        if (menuGroup is not null) menuGroup.BlocksRaycasts = true;

        hintPulse.Kill();
        if (tipGroup is not null) hintPulse = HomeTweens.Fade(tipGroup, 1f, 0.5f).SetDelay(0.1f).SetLoops(-1, LoopType.Yoyo);

        StartFingerHint();

        HidePauseButton();
        if (wuqiGroup is not null) wuqiGroup.Interactable = true;

        HomeTweens.KillDelayed(ShakeTag);
        MUtils.Instance.DoBeforeTime(ShakeTag, 2.0f, (_, _) => ShakeWheelButton(), true, false, 0f, false);

        if (menuGroup is not null) menuFade = HomeTweens.Fade(menuGroup, 1f, 0.5f).OnComplete(() => isChanging = false);
        else isChanging = false;

        Level_Half(0.5f);

        if (Data.onlevelLostCount >= 3)
        {
            HomeTweens.KillDelayed(LevelSkipTag);
            MUtils.Instance.DoBeforeTime(LevelSkipTag, 0.5f, (_, _) => OverlayPanel.Open("Pref/UI/SkipLevelPanel"), false, false, 0f, false);
        }
    }

    /// <summary>Enters "Game": the menu fades away, then the pause button fades in; the next touch plays.</summary>
    public void GameMode()
    {
        isChanging = true;
        CurState = StateGame;
        tweenQ.Kill();
        if (menuGroup is not null) menuGroup.BlocksRaycasts = false;

        menuFade.Kill();
        pauseFade.Kill();
        if (menuGroup is not null) menuFade = HomeTweens.Fade(menuGroup, 0f, 1.0f).OnComplete(MenuGone);
        else MenuGone();

        Level_All(0.5f);
    }

    private void MenuGone()
    {
        hintPulse.Kill();
        MenuLayer?.SceneObject.SetActive(false);
        HomeTweens.KillDelayed(ShakeTag);
        if (btn_zhuanpan is not null)
        {
            HomeTweens.Kill(btn_zhuanpan, complete: true);
            btn_zhuanpan.LocalScale = System.Numerics.Vector3.One;
        }
        StopFingerHint();
        if (PauseBtn is not { } pause)
        {
            isChanging = false;
            return;
        }
        pauseFade = HomeTweens.Fade(pause, 1f, 0.5f).OnComplete(() =>
        {
            pause.BlocksRaycasts = true;
            isChanging = false;
        });
    }

    private void OpeningFadeDone()
    {
        BlackCover?.SceneObject.SetActive(false);
        IsReady = true;
        CoverMode(false);
    }

    private void HidePauseButton()
    {
        if (PauseBtn is null) return;
        PauseBtn.Alpha = 0f;
        PauseBtn.BlocksRaycasts = false;
    }

    private void StartFingerHint()
    {
        StopFingerHint();
        if (Hand is not RectTransform hand) return;
        // The finger goes to the bottom of its stroke at once, then slides up from there again and again.
        handMove = HomeTweens.AnchorY(hand, -542f, 0.05f).OnComplete(() => handMove = HomeTweens.AnchorY(hand, -420f, 2.0f).SetLoops(-1, LoopType.Restart));
        if (handImage is null) return;
        tweenQ = HomeTweens.Runner.Sequence()
            .AppendInterval(0.1f)
            .Append(HomeTweens.Fade(handImage, 1f, 0.3f))
            .AppendInterval(1.2f)
            .Append(HomeTweens.Fade(handImage, 0f, 0.4f))
            .SetLoops(-1, LoopType.Restart);
    }

    private void StopFingerHint()
    {
        tweenQ.Kill();
        handMove.Kill();
        HomeTweens.Kill(Hand);
    }

    private void ShakeWheelButton()
    {
        if (btn_zhuanpan.IsNullOrDestroyed()) return;
        HomeTweens.ShakeRotation(btn_zhuanpan, 0.3f, 10f, 10, 90f);
        HomeTweens.ShakeScale(btn_zhuanpan, 0.3f, 0.1f, 10, 90f);
    }

    private static (string CurState, bool IsReady) ReadHomePanel() =>
        Instance is { IsDestroyed: false } panel ? (panel.CurState, panel.IsReady) : ("", false);

    private static void ShowContinueCover()
    {
        if (Instance is { IsDestroyed: false } panel) panel.CoverMode(true);
    }

    /// <summary>The saved record; the home screen cannot show anything without it, so it is loaded when absent.</summary>
    private static _gameData Data
    {
        get
        {
            if (!GameDataManager.IsLoaded) GameDataManager.Instance.loadData();
            return GameDataManager.gameParam;
        }
    }

    private Transform? Part(string path)
    {
        var part = Transform.Find(path);
        if (part is null) Log.Error($"home panel: '{Name}' has no part '{path}'");
        return part;
    }

    private T? Part<T>(string path) where T : class
    {
        var part = Part(path);
        if (part is null) return null;
        var component = part.GetComponent<T>();
        if (component is null) Log.Error($"home panel: part '{path}' of '{Name}' has no {typeof(T).Name}");
        return component;
    }
}
