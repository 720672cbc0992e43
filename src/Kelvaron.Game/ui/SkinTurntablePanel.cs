using System.Globalization;
using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The skin wheel: five coin sectors and a sixth that gives a new skin while any is locked (coins once all are
/// unlocked). The first spin after each launch is free; every other one follows a rewarded ad.
/// </summary>
public sealed partial class SkinTurntablePanel : TurntableSpin
{
    public const string SkinTestPanelPath = "Pref/UI/SkinTestPanel";

    /// <summary>The sector that offers a skin while one is locked.</summary>
    public const int SkinSector = 5;

    /// <summary>Coins per sector, 0 to 5.</summary>
    public int[] rewardItems = [20, 50, 100, 20, 50, 200];

    public Text? Text_Title;
    public Text? Text_Again;

    private SceneObject? adMark;
    private SceneObject? skinLabel;
    private SceneObject? skinPicture;

    protected override void Awake()
    {
        // The texts follow the saved language, which a record not yet loaded would not tell.
        _ = Data;
        Text_Title = Part<Text>("Text_Title");
        Text_Again = Part<Text>("Btn_again/Text");
        if (Text_Title is not null) Text_Title.Content = Lang.Pick("抽奖", "抽獎", "Gift");
        if (Text_Again is not null) Text_Again.Content = Lang.Pick("开始转动", "開始轉動", "Play");
    }

    protected override void Start()
    {
        zhuanPan = Part("Turntable");
        node = zhuanPan;
        btn_again = Part("Btn_again");
        btn_close = Part("Btn_close");
        CurState = State.None;

        for (int i = 0; i < TurntableSpinAngles.SectorCount && i < rewardItems.Length; i++)
        {
            if (Part<Text>("Turntable/Text_" + i) is { } label) label.Content = rewardItems[i].ToString(CultureInfo.InvariantCulture);
        }
        skinLabel = Part("Turntable/Text_" + SkinSector)?.SceneObject;
        skinPicture = Part("Turntable/Image_" + SkinSector)?.SceneObject;
        RefreshSkinSector();

        adMark = Part("Btn_again/AdMark")?.SceneObject;
        adMark?.SetActive(!Data.isFreeSkinTurntable);
    }

    /// <summary>Any skin is still locked.</summary>
    public static bool AnySkinLocked => (GameManager.Links.RolerLockedSkinCount?.Invoke() ?? 0) > 0;

    /// <summary>Spins, free the first time after a launch and after a rewarded ad otherwise.</summary>
    public override void Btn_Again()
    {
        if (IsSpinning) return;
        SetInteractable(btn_again, false);
        SetInteractable(btn_close, false);
        RefreshSkinSector();
        if (Data.isFreeSkinTurntable)
        {
            ScheduleSpin(3.0f);
            return;
        }

        AdServerManager.Instance.ShowAd_Reward(isFin =>
        {
            if (!isFin || IsDestroyed) return;
            Data.adsTime += 1;
            Save();
            SetInteractable(btn_again, false);
            SetInteractable(btn_close, false);
            ScheduleSpin(3.0f);
        }, false);
        Later(3.5f, () =>
        {
            if (IsSpinning) return;
            SetInteractable(btn_again, true);
            SetInteractable(btn_close, true);
        });
    }

    public override void end()
    {
        var data = Data;
        data.isFreeSkinTurntable = false;
        adMark?.SetActive(true);
        data.turntableNum += 1;
        Save();

        int sector = ResultSector;
        if (sector == SkinSector && AnySkinLocked && OpenSkinGift())
        {
            PlaySound("Sound_NewSkin", 0.7f, 1.0f, 0f);
        }
        else
        {
            PayCoins(sector < rewardItems.Length ? rewardItems[sector] : 0);
            // Coins that have landed by then are kept even if the program stops; closing the wheel first does not cancel it.
            MUtils.Instance.DoBeforeTime(MUtils.DefTag, 2.0f, (_, _) => Save(), false, false, 0f, false);
            PlaySound("Sound_NewCoin", 0.7f, 1.0f, 0f);
        }
        SetInteractable(btn_again, true);
        SetInteractable(btn_close, true);
    }

    public override void Btn_close()
    {
        if (IsSpinning) return;
        Close();
    }

    protected override float DrawStopAngle() => RandomSource.Range(Time.DeltaTime, 359.9f);

    private void RefreshSkinSector()
    {
        bool locked = AnySkinLocked;
        skinLabel?.SetActive(!locked);
        skinPicture?.SetActive(locked);
    }

    // A skin offer that cannot be made leaves the player the sector's coins rather than nothing.
    private bool OpenSkinGift()
    {
        var offer = OverlayPanel.Open(SkinTestPanelPath, Transform.Parent);
        if (offer?.GetComponent<SkinTestPanel>() is not { } gift)
        {
            if (offer is not null) SceneObject.Destroy(offer);
            Log.Error($"skin wheel: no skin offer at '{SkinTestPanelPath}'; the skin sector pays its coins");
            return false;
        }
        gift.SetPanel(SkinTestPanel.SkinUseType.get);
        return true;
    }

    // Without the home panel there is no counter for the coins to fly to, but they are won all the same.
    private static void PayCoins(int coins)
    {
        if (coins <= 0) return;
        if (CoverPanel.Instance is { IsDestroyed: false } home)
        {
            home.GoldenPlus(coins, Vector2.Zero);
            return;
        }
        Data.curGolden += coins;
    }
}
