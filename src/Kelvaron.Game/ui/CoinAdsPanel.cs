using System.Globalization;
using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The timed coin gift. Once the countdown of the saved record has run out the gift can be taken; twice the gift
/// can be taken at any time after a rewarded ad. Each take restarts the countdown with the next period of a cycle
/// of three.
/// </summary>
public sealed class CoinAdsPanel : OverlayPanel
{
    public const string NextCoinTimeTag = "nextCoinTime";
    public const float RefreshDelay = 2.0f;

    /// <summary>The periods and gift ranges (inclusive) by the number of gifts taken, modulo 3.</summary>
    public static readonly (float Period, int Min, int Max)[] Cycle = [(180f, 33, 50), (300f, 50, 80), (600f, 100, 150)];

    public static CoinAdsPanel? get;

    public Transform? btn_A;
    public Transform? btn_B;
    public Transform? ProgressContent;
    public Image? Progress;
    public Text? GoldText;
    public Text? TimeText;
    public Text? ButtonText_A;
    public Text? ButtonText_B;

    public int lastTime;
    public bool isStart;
    public string firstWords = "";
    public string lastWords = "";
    public Vector2 startPos;

    /// <summary>The ad of the double take is showing; a second press would pay twice.</summary>
    public bool IsAdPending { get; private set; }

    private CanvasGroup? group;

    protected override void Awake()
    {
        get = this;
        group = GetComponent<CanvasGroup>();
        btn_A = Part("Content/Button_A");
        btn_B = Part("Content/Button_B");
        ProgressContent = Part("Content/ProgressContent");
        Progress = Part<Image>("Content/ProgressContent/Progress");
        TimeText = Part<Text>("Content/ProgressContent/Text");
        GoldText = Part<Text>("Content/Text");
        ButtonText_A = Part<Text>("Content/Button_A/Text");
        ButtonText_B = Part<Text>("Content/Button_B/Text");

        var data = Data;
        lastTime = (int)MathF.Ceiling(data.coinCurTime);
        if (GoldText is not null) GoldText.Content = "+" + data.coinNumber.ToString(CultureInfo.InvariantCulture);
        if (Part("Content/Mark") is RectTransform mark) startPos = UiGeometry.CanvasPosition(mark) - new Vector2(0f, 20f);

        if (ButtonText_A is not null) ButtonText_A.Content = Lang.Pick("普通领取", "正常領取", "RECEIVE");
        if (ButtonText_B is not null) ButtonText_B.Content = Lang.Pick("立即领取", "現在領取", "GET NOW");
        firstWords = Lang.Pick("等待", "請等", "Wait ");
        lastWords = Lang.Pick("秒", "秒", "s");
        WriteTime();
    }

    protected override void Start()
    {
        isStart = true;
        ShowCountdown(lastTime > 0);
    }

    protected override void FixedUpdate()
    {
        if (!isStart) return;
        var data = Data;
        lastTime = (int)MathF.Ceiling(data.coinCurTime);
        if (lastTime <= 0)
        {
            ShowCountdown(false);
            return;
        }
        ShowCountdown(true);
        if (Progress is not null) Progress.FillAmount = data.coinMaxTime > 0f ? Math.Clamp(data.coinCurTime / data.coinMaxTime, 0f, 1f) : 0f;
        WriteTime();
    }

    protected override void OnDestroy()
    {
        if (get == this) get = null;
    }

    /// <summary>Takes the gift; does nothing while the countdown runs.</summary>
    public void Btn_A()
    {
        PlayClick();
        // The button only turns interactable at the next fixed step, so a press can arrive just before it.
        if (Data.coinCurTime > 0f || !IsInteractable) return;
        Reward(Data.coinNumber);
    }

    /// <summary>Takes twice the gift after a rewarded ad, whether or not the countdown has run out.</summary>
    public void Btn_B()
    {
        PlayClick();
        if (IsAdPending || !IsInteractable) return;
        IsAdPending = true;
        RewardPanelAds.RequestRewarded(isFin =>
        {
            IsAdPending = false;
            if (!isFin || IsDestroyed) return;
            Reward(2 * Data.coinNumber);
        });
    }

    /// <summary>Starts the next countdown of the cycle with a new gift, saves, and shows the new gift after a moment.</summary>
    public void nextCoinTime()
    {
        var data = Data;
        if (data.isSound) AudioController.Instance?.SoundPlay("Sound_TurntableStop", 0.7f, 1.0f, 0f);
        if (group is not null) group.Interactable = false;

        data.coinGetTimes += 1;
        var (period, min, max) = Cycle[CycleIndex(data.coinGetTimes)];
        data.coinMaxTime = period;
        data.coinNumber = RandomSource.Range(min, max + 1);
        data.coinCurTime = data.coinMaxTime;
        data.adsTime += 1;
        GameDataManager.Instance.writeData();

        MUtils.Instance.KillDoBeforeTime(NextCoinTimeTag);
        MUtils.Instance.DoBeforeTime(NextCoinTimeTag, RefreshDelay, (_, _) => ShowNewGift(), false, false, 0f, false);
    }

    /// <summary>The place in the cycle after <paramref name="getTimes"/> gifts taken.</summary>
    public static int CycleIndex(float getTimes) => (((int)MathF.Floor(getTimes) % 3) + 3) % 3;

    public void Btn_Close()
    {
        PlayClick();
        Close();
        if (get == this) get = null;
        MUtils.Instance.KillDoBeforeTime(NextCoinTimeTag);
    }

    private bool IsInteractable => group is null || group.Interactable;

    private void Reward(int coins)
    {
        if (CoverPanel.Instance is { IsDestroyed: false } home) home.GoldenPlus(coins, startPos);
        else Data.curGolden += coins;
        nextCoinTime();
        // nextCoinTime saves the new countdown at once, before the coins have landed in the gold.
        RewardSaves.SaveAfterLanding(RefreshDelay);
    }

    private void ShowNewGift()
    {
        if (IsDestroyed) return;
        if (GoldText is not null) GoldText.Content = "+" + Data.coinNumber.ToString(CultureInfo.InvariantCulture);
        if (group is not null) group.Interactable = true;
    }

    private void ShowCountdown(bool running)
    {
        if (btn_A?.GetComponent<Button>() is { } a) a.Interactable = !running;
        ProgressContent?.SceneObject.SetActive(running);
    }

    private void WriteTime()
    {
        if (TimeText is not null) TimeText.Content = firstWords + lastTime.ToString(CultureInfo.InvariantCulture) + lastWords;
    }

    private static void PlayClick()
    {
        if (Data.isSound) AudioController.Instance?.SoundPlay("Sound_Click", 0.6f, 1.1f, 0f);
    }

    private static _gameData Data
    {
        get
        {
            GameDataManager.Instance.loadData();
            return GameDataManager.gameParam;
        }
    }
}
