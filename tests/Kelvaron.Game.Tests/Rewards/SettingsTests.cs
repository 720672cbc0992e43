/*
 * Drives the settings overlay through button presses and direct handler calls, checking the effect
 * on the live record, the stored preferences, the camera, the music and the link opener. Each test
 * puts its preconditions into Data, Prefs or settings.json first and then calls Open, which also
 * runs the panel's first frame. Delayed effects such as the scene reload are reached by advancing
 * frames with Run, and Reloads counts them. The state is process-wide, so the class belongs to the
 * collection that disables parallel runs.
 */
using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Rewards;

[Collection(RewardsCollection.Name)]
public sealed class SettingsTests : RewardsFixture
{
    /// <summary>
    /// The third column is both the record's field name and its preference key. It has to be listed
    /// because it can't be derived from the button: Btn_quality drives isHD.
    /// </summary>
    public static TheoryData<string, string, string> Switches => new()
    {
        { "Btn_sound", "Btn_sound", nameof(_gameData.isSound) },
        { "Btn_music", "Btn_music", nameof(_gameData.isMusic) },
        { "Btn_shock", "Btn_shock", nameof(_gameData.isShock) },
        { "Btn_quality", "Btn_HD", nameof(_gameData.isHD) },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_flips_its_setting_saves_it_and_moves_its_knob(string button, string _, string field)
    {
        var panel = Open<SetPanel>("SetPanel");
        var knob = (RectTransform)panel.Transform.Find(button + "/Image")!;
        bool before = (bool)Data.GetValue(field)!;
        Assert.Equal(before ? SetPanel.KnobOn : SetPanel.KnobOff, Knob(knob));

        ButtonAt(panel, button).Press();

        Assert.Equal(!before, (bool)Data.GetValue(field)!);
        // Flags are stored as 1 or 0, so the default of -1 makes a key that was never written fail
        // in both directions instead of passing for "off".
        Assert.Equal(!before ? 1 : 0, Prefs.GetInt(field, -1));
        Assert.Equal(!before ? SetPanel.KnobOn : SetPanel.KnobOff, Knob(knob));

        // The second press proves the way back too, so both directions are covered whatever value
        // the record started with.
        ButtonAt(panel, button).Press();
        Assert.Equal(before, (bool)Data.GetValue(field)!);
        Assert.Equal(before ? SetPanel.KnobOn : SetPanel.KnobOff, Knob(knob));
    }

    /// <summary>
    /// Widens the 2D anchored position with z = 0 so that it compares directly with the Vector3
    /// knob constants.
    /// </summary>
    private static Vector3 Knob(RectTransform knob) => new(knob.AnchoredPosition, 0f);

    [Fact]
    public void The_knobs_sit_at_the_sides_of_their_settings()
    {
        Assert.Equal(new Vector3(-41f, -2f, 0f), SetPanel.KnobOn);
        Assert.Equal(new Vector3(41f, -2f, 0f), SetPanel.KnobOff);
    }

    [Fact]
    public void High_quality_is_the_main_cameras_post_processing()
    {
        var camera = new SceneObject("Main Camera").AddComponent<SceneCamera>();
        Data.isHD = true;
        var panel = Open<SetPanel>("SetPanel");

        panel.Btn_HD();
        Assert.False(camera.PostProcessing);
        panel.Btn_HD();
        Assert.True(camera.PostProcessing);
    }

    [Fact]
    public void Music_goes_silent_at_once_and_comes_back_at_its_usual_volume()
    {
        var audio = AudioController.Instance!;
        audio.BGMAudioSource = new SceneObject("Music").AddComponent<AudioSource>();
        // Set to 0.25 on purpose: the final check expects 0.3, which shows that switching music on
        // applies the usual volume and does not restore the one before muting.
        audio.BGMSetVolume(0.25f, 0f, 0f);
        var panel = Open<SetPanel>("SetPanel");

        panel.Btn_music();
        Assert.False(Data.isMusic);
        Assert.Equal(0f, audio.BGMVolume);

        panel.Btn_music();
        Assert.Equal(0.3f, audio.BGMVolume);
    }

    /// <summary>
    /// Both values are run because a fresh record has a single default for the ads switch; one case
    /// alone could pass without the value being carried over.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Clearing_the_data_starts_a_fresh_record_that_keeps_only_the_ads_switch(bool isShowAds)
    {
        Data.isShowAds = isShowAds;
        Data.curGolden = 900;
        Data.curLevel = 12;
        Data.isSound = false;
        // Puts the old values into the store, so the later reading of 0 for curGolden must come
        // from the clearing itself.
        GameDataManager.Instance.writeData();
        Prefs.SetString("unrelated", "x");
        var panel = Open<SetPanel>("SetPanel");

        ButtonAt(panel, "Button_Clear").Press();
        Assert.True(panel.panel_clear!.SceneObject.ActiveSelf);
        ButtonAt(panel, "ClearDataPanel/Button_OK").Press();

        Assert.False(panel.panel_clear.SceneObject.ActiveSelf);
        Assert.Equal(0, Data.curGolden);
        Assert.Equal(1, Data.curLevel);
        Assert.True(Data.isSound);
        Assert.Equal(isShowAds, Data.isShowAds);
        Assert.False(Prefs.HasKey("unrelated"));
        // Stored at once: a quit right after must not bring the ads back, nor the old gold.
        Assert.Equal(isShowAds ? 1 : 0, Prefs.GetInt(nameof(_gameData.isShowAds), -1));
        Assert.Equal(0, Prefs.GetInt(nameof(_gameData.curGolden), -1));

        // The reload is delayed: none after 0.35 s, exactly one by 0.45 s.
        Run(0.35f);
        Assert.Equal(0, Reloads);
        Run(0.1f);
        Assert.Equal(1, Reloads);
    }

    [Fact]
    public void Cancelling_the_confirmation_keeps_everything()
    {
        Data.curGolden = 900;
        var panel = Open<SetPanel>("SetPanel");

        panel.Btn_clearData();
        ButtonAt(panel, "ClearDataPanel/Button_Cancel").Press();
        // Confirms directly after cancelling: with the confirmation closed this must do nothing.
        // The 0.5 s that follow outlast the reload delay, so a wrongly scheduled reload would be
        // counted.
        panel.Btn_clearOK();
        Run(0.5f);

        Assert.False(panel.panel_clear!.SceneObject.ActiveSelf);
        Assert.Equal(900, Data.curGolden);
        Assert.Equal(0, Reloads);
    }

    [Theory]
    [InlineData("""{ "privacyPolicyUrl": "https://maker.example/privacy" }""", "https://maker.example/privacy")]
    [InlineData("""{ "store": {} }""", null)]
    [InlineData("""{ "privacyPolicyUrl": 12 }""", null)]
    [InlineData("""not json""", null)]
    public void The_privacy_link_opens_the_address_of_the_settings(string settings, string? opened)
    {
        File.WriteAllText(Path.Combine(Content, "settings.json"), settings);
        var links = new List<string?>();
        SetPanel.OpenLink = url =>
        {
            links.Add(url);
            return true;
        };
        var panel = Open<SetPanel>("SetPanel");

        ButtonAt(panel, "Button_Private").Press();

        // A missing key, a value that isn't a string and malformed JSON all count as no address,
        // and then the opener must not be called at all.
        Assert.Equal(opened is null ? [] : [opened], links);
    }

    [Fact]
    public void The_games_privacy_address_is_an_absolute_web_address()
    {
        var real = ContentRoot.Discover(AppContext.BaseDirectory)!;
        // Overwrites the test folder's copy with the settings the game ships, so the real address
        // is what gets checked.
        File.Copy(Path.Combine(real, "settings.json"), Path.Combine(Content, "settings.json"), overwrite: true);

        Assert.True(Browser.TryGetWebAddress(SetPanel.PrivacyPolicyUrl(), out _));
    }

    [Theory]
    [InlineData("EN", "SETUP", "VIBRATE", "Cation!\nClicking OK will clear game data.")]
    [InlineData("CN", "设置", "震动", "警告！\n点击确定将会清除游戏的所有数据。")]
    [InlineData("HK", "設置", "震動", "警告！\n點擊確定將會清除遊戲的所有數據。")]
    public void Texts_follow_the_language(string language, string title, string shock, string warning)
    {
        Data.language = language;
        var panel = Open<SetPanel>("SetPanel");

        Assert.Equal(title, panel.TitleText!.Content);
        Assert.Equal(shock, panel.ShockText!.Content);
        Assert.Equal(warning, panel.ClearPanelText!.Content);
        Assert.Same(panel, SetPanel.get);
    }

    [Fact]
    public void Closing_goes_away_and_clears_the_handle()
    {
        var panel = Open<SetPanel>("SetPanel");
        ButtonAt(panel, "Btn_close").Press();
        Frame();
        Assert.True(panel.IsDestroyed);
        Assert.Null(SetPanel.get);
    }
}
