using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The settings: music, sound, vibration and high-quality switches that act at once, the privacy-policy link, and
/// clearing the saved data after a confirmation.
/// </summary>
public sealed partial class SetPanel : OverlayPanel
{
    public const string GameOverTag = "GameOver";
    public const float ReloadDelay = 0.4f;
    public const float MusicOnVolume = 0.3f;

    public static readonly Vector3 KnobOn = new(-41f, -2f, 0f);
    public static readonly Vector3 KnobOff = new(41f, -2f, 0f);

    public static readonly Color TrackOn = Color.FromHex("#3DD6A3");
    public static readonly Color TrackOff = Color.FromHex("#B8C2D3");

    public static SetPanel? get;

    public Transform? btn_sound;
    public Transform? btn_shock;
    public Transform? btn_music;
    public Transform? btn_hd;
    public Transform? panel_clear;

    public Text? TitleText;
    public Text? MusicText;
    public Text? SoundText;
    public Text? ShockText;
    public Text? HdText;
    public Text? ClearText;
    public Text? PrivateText;
    public Text? ClearPanelText;
    public Text? ClearPanelTextOK;
    public Text? ClearPanelTextCancel;

    protected override void Awake()
    {
        get = this;
        // The texts follow the record's language, so the record comes first.
        GameDataManager.Instance.loadData();
        panel_clear = Part("ClearDataPanel");
        TitleText = Part<Text>("Text_Title");
        MusicText = Part<Text>("Text_Music");
        SoundText = Part<Text>("Text_Sound");
        ShockText = Part<Text>("Text_Shock");
        HdText = Part<Text>("Text_Quality");
        ClearText = Part<Text>("Button_Clear/Text");
        PrivateText = Part<Text>("Button_Private/Text");
        ClearPanelText = Part<Text>("ClearDataPanel/Text");
        ClearPanelTextOK = Part<Text>("ClearDataPanel/Button_OK/Text");
        ClearPanelTextCancel = Part<Text>("ClearDataPanel/Button_Cancel/Text");
        WriteTexts();
    }

    protected override void Start()
    {
        GameDataManager.Instance.loadData();
        btn_sound = Part("Btn_sound");
        btn_shock = Part("Btn_shock");
        btn_music = Part("Btn_music");
        btn_hd = Part("Btn_quality");
        UpdatBtn();
    }

    protected override void OnDestroy()
    {
        if (get == this) get = null;
    }

    /// <summary>Puts each switch's knob on the side of its setting.</summary>
    public void UpdatBtn()
    {
        var data = Data;
        PlaceKnob(btn_sound, data.isSound);
        PlaceKnob(btn_shock, data.isShock);
        PlaceKnob(btn_music, data.isMusic);
        PlaceKnob(btn_hd, data.isHD);
    }

    public void Btn_sound()
    {
        var data = Data;
        data.isSound = !data.isSound;
        PlayClick();
        GameDataManager.Instance.writeData();
        UpdatBtn();
    }

    /// <summary>Switches the music; it goes silent, or back to its usual volume, at once.</summary>
    public void Btn_music()
    {
        var data = Data;
        data.isMusic = !data.isMusic;
        AudioController.Instance?.BGMSetVolume(data.isMusic ? MusicOnVolume : 0f, 0f, 0f);
        PlayClick();
        GameDataManager.Instance.writeData();
        UpdatBtn();
    }

    public void Btn_shock()
    {
        var data = Data;
        data.isShock = !data.isShock;
        PlayClick();
        GameDataManager.Instance.writeData();
        UpdatBtn();
    }

    /// <summary>Switches high quality, which is the main camera's post-processing.</summary>
    public void Btn_HD()
    {
        var data = Data;
        data.isHD = !data.isHD;
        PlayClick();
        GameDataManager.Instance.writeData();
        if (SceneCamera.Main is { } camera) camera.PostProcessing = data.isHD;
        UpdatBtn();
    }

    public void Btn_clearData() => panel_clear?.SceneObject.SetActive(true);

    public void Btn_clearCancel() => panel_clear?.SceneObject.SetActive(false);

    /// <summary>
    /// Deletes every saved key, starts a fresh record that keeps only whether ads are shown, and restarts the main
    /// scene shortly after.
    /// </summary>
    public void Btn_clearOK()
    {
        if (panel_clear is { } confirm && !confirm.SceneObject.ActiveSelf) return;
        panel_clear?.SceneObject.SetActive(false);
        var manager = GameDataManager.Instance;
        bool isShowAds = Data.isShowAds;
        manager.clearData();
        manager.loadData();
        GameDataManager.gameParam.isShowAds = isShowAds;
        // The store was emptied: without this write a quit before the next save would lose the kept switch too.
        manager.writeData();
        MUtils.Instance.KillDoBeforeTime(GameOverTag);
        MUtils.Instance.DoBeforeTime(GameOverTag, ReloadDelay, (_, _) => Loader.Load(Loader.Scene.Main, false), false, false, 0f, false);
    }

    public void Btn_close()
    {
        PlayClick();
        Close();
        if (get == this) get = null;
    }

    private void WriteTexts()
    {
        Set(TitleText, Lang.Pick("设置", "設置", "SETUP"));
        Set(MusicText, Lang.Pick("音乐", "音樂", "MUSIC"));
        Set(SoundText, Lang.Pick("音效", "音效", "SOUND"));
        Set(ShockText, Lang.Pick("震动", "震動", "VIBRATE"));
        Set(HdText, Lang.Pick("高画质", "高畫質", "HD"));
        Set(ClearText, Lang.Pick("清除数据", "清除數據", "ClearData"));
        Set(PrivateText, Lang.Pick("隐私保护", "隱私保護", "Privacy"));
        Set(ClearPanelText, Lang.Pick("警告！\n点击确定将会清除游戏的所有数据。", "警告！\n點擊確定將會清除遊戲的所有數據。", "Cation!\nClicking OK will clear game data."));
        Set(ClearPanelTextOK, Lang.Pick("确定", "確定", "OK"));
        Set(ClearPanelTextCancel, Lang.Pick("取消", "取消", "Cancel"));
    }

    private static void Set(Text? text, string content)
    {
        if (text is not null) text.Content = content;
    }

    private static void PlaceKnob(Transform? button, bool on)
    {
        if (button is null) return;
        var place = on ? KnobOn : KnobOff;
        // A UI knob is placed by its anchored position: its local position is only brought up to date by the next layout pass.
        if (button.Find("Image") is RectTransform knob) knob.AnchoredPosition = new Vector2(place.X, place.Y);
        else if (button.Find("Image") is { } plain) plain.LocalPosition = place;
        if (button.GetComponent<Image>() is { } track) track.Color = on ? TrackOn : TrackOff;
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
