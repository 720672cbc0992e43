using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The offer to skip the level after three lost runs in a row: after a rewarded ad the next level starts with a
/// reload of the main scene. Declining also ends the offer until three more runs are lost.
/// </summary>
public sealed class SkipLevelPanel : OverlayPanel
{
    public const string SkipTag = "GameSkipLevel";
    public const float ButtonsBackDelay = 2.0f;
    public const float ReloadDelay = 0.25f;

    public Text? textTpis;
    public Text? textOk;

    private Button? okButton;
    private Button? closeButton;
    private bool skipping;

    protected override void Awake()
    {
        textTpis ??= Part<Text>("Content/Text");
        textOk ??= Part<Text>("Content/Btn_ok/Text");
        okButton = Part<Button>("Content/Btn_ok");
        closeButton = Part<Button>("Content/Btn_x");
    }

    protected override void Start()
    {
        GameDataManager.Instance.loadData();
        if (textTpis is not null) textTpis.Content = Lang.Pick("是否跳过关卡?", "是否跳過關卡?", "Whether to skip a level?");
        if (textOk is not null) textOk.Content = Lang.Pick("确定", "確定", "Yes");
        if (Data.isSound) AudioController.Instance?.SoundPlay("Sound_FinalPoint", 0.7f, 1.0f, 0f);
    }

    /// <summary>Asks for a rewarded ad; once it has been watched the player moves on to the next level.</summary>
    public void btn_Ok()
    {
        if (skipping) return;
        SetButtons(false);
        MUtils.Instance.DoBeforeTime(MUtils.DefTag, ButtonsBackDelay, (_, _) =>
        {
            if (!IsDestroyed && !skipping) SetButtons(true);
        }, false, false, 0f, false);

        RewardPanelAds.RequestRewarded(isFin =>
        {
            // A callback that comes twice, or after the panel went, must not skip a second level.
            if (!isFin || skipping || IsDestroyed) return;
            skipping = true;
            SetButtons(true);
            var data = Data;
            data.onlevelLostCount = 0;
            data.curLevel += 1;
            GameDataManager.Instance.writeData();
            MUtils.Instance.KillDoBeforeTime(SkipTag);
            MUtils.Instance.DoBeforeTime(SkipTag, ReloadDelay, (_, _) => Loader.Load(Loader.Scene.Main, false), false, false, 0f, false);
            Close();
        });
    }

    /// <summary>Declines the offer: the loss count starts over (in memory) and the panel goes.</summary>
    public override void Close()
    {
        Data.onlevelLostCount = 0;
        base.Close();
    }

    private void SetButtons(bool interactable)
    {
        if (okButton is not null) okButton.Interactable = interactable;
        if (closeButton is not null) closeButton.Interactable = interactable;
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
