/*
 * Drives the home cover panel through its modes (load, cover, game) and checks what shows, what
 * takes input and which overlays open. A test builds a panel with CreatePanel, or starts from
 * PanelInCover or PanelInGame, then lets time pass with Frame and Run before it reads the panel.
 * Time matters: the mode changes at once when a button is pressed, while isChanging stays true
 * until the fades end. State is also read through statics such as CoverPanel.Instance,
 * Ecs_GameHandler.ReadHomePanel and the shared tween list, so one panel at a time must own them.
 */
using Kelvaron.Game.Tests.Controller;

namespace Kelvaron.Game.Tests.Home;

/// <summary>
/// Tests of one xUnit collection don't run in parallel with each other, which the static panel
/// instance, hooks and tween list rely on.
/// </summary>
[Collection(HomeCollection.Name)]
public sealed class HomeModeTests : HomeFixture
{
    [Fact]
    public void The_template_gives_the_panel_every_part_it_drives()
    {
        var panel = CreatePanel();

        Assert.Empty(Errors);
        Assert.Same(panel, CoverPanel.Instance);
        Assert.NotNull(panel.CoinPref);
        Assert.All(panel.BarPoints, Assert.NotNull);
        object?[] parts =
        [
            panel.GoldLayer, panel.BlackCover, panel.MenuLayer, panel.LevelLayer, panel.tip_chengjiu, panel.tip_shop, panel.tip_coinTop,
            panel.tip_coinBtn, panel.text_coinBtn, panel.btn_wuqi1, panel.btn_zhuanpan, panel.wuqiAdsMark, panel.PauseBtn, panel.GoldText,
            panel.LevelText, panel.TipText, panel.LevelMarkContent, panel.BossMark, panel.BarContent, panel.Bar, panel.Hand,
        ];
        Assert.All(parts, Assert.NotNull);
    }

    [Fact]
    public void The_cover_hides_everything_until_the_opening_fade_ends_then_the_menu_shows()
    {
        var panel = CreatePanel();
        Frame();
        // Mode and readiness are compared as a pair, because other code reads the two together
        // through ReadHomePanel.
        Assert.Equal((CoverPanel.StateLoad, false), (panel.CurState, panel.IsReady));
        Assert.True(panel.BlackCover!.SceneObject.ActiveSelf);
        Assert.False(panel.LevelLayer!.SceneObject.ActiveSelf);
        Assert.Equal(0f, panel.PauseBtn!.Alpha);
        Assert.False(panel.PauseBtn.BlocksRaycasts);

        // The opening still runs after 1.4 s and is over 0.2 s later, so it must end between the
        // two checks, at about 1.5 s.
        Run(1.4f);
        Assert.Equal(CoverPanel.StateLoad, panel.CurState);
        Assert.Equal((CoverPanel.StateLoad, false), Ecs_GameHandler.ReadHomePanel!());

        Run(0.2f);
        Assert.Equal((CoverPanel.StateCover, true), (panel.CurState, panel.IsReady));
        Assert.False(panel.BlackCover.SceneObject.ActiveSelf);
        Assert.Equal("- DRAG TO START -", panel.TipText!.Content);
        // Being ready doesn't mean being settled: the panel already reports true here while the
        // menu is still fading in.
        Assert.True(panel.isChanging);

        Run(1.0f);
        Assert.False(panel.isChanging);
        Assert.Equal(1f, panel.MenuLayer!.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha);
        Assert.True(panel.LevelLayer.SceneObject.ActiveSelf);
        Assert.False(panel.BarContent!.SceneObject.ActiveSelf);
        Assert.Equal(1.2f, panel.LevelMarkContent!.LocalScale.X, 3);
        Assert.Equal((CoverPanel.StateCover, true), Ecs_GameHandler.ReadHomePanel!());
    }

    [Fact]
    public void Start_fades_the_menu_away_then_brings_in_the_pause_button_and_the_bar()
    {
        var panel = PanelInCover();
        panel.Btn_Start();
        Assert.Equal(CoverPanel.StateGame, panel.CurState);

        // At 1.2 s the menu is gone but the pause button must not take clicks yet. The whole
        // change is over by 1.7 s, so this check falls between its two halves.
        Run(1.2f);
        Assert.True(panel.isChanging);
        Assert.False(panel.MenuLayer!.SceneObject.ActiveSelf);
        Assert.False(panel.PauseBtn!.BlocksRaycasts);

        Run(0.5f);
        Assert.False(panel.isChanging);
        Assert.Equal(1f, panel.PauseBtn.Alpha);
        Assert.True(panel.PauseBtn.BlocksRaycasts);
        Assert.True(panel.BarContent!.SceneObject.ActiveSelf);
        Assert.Equal(1f, panel.BarContent.Alpha);
        // The wheel button shakes in the menu. Stopping that tween halfway could leave an odd
        // scale, so the scale must be back to one as well as the tween gone from the list.
        Assert.Equal(System.Numerics.Vector3.One, panel.btn_zhuanpan!.LocalScale);
        Assert.DoesNotContain(MUtils.Instance.TweenerList, e => e.tag == CoverPanel.ShakeTag);
    }

    [Fact]
    public void Start_works_only_from_the_menu()
    {
        var panel = CreatePanel();
        // One frame leaves the panel in its load mode, where the button must change nothing.
        Frame();
        panel.Btn_Start();
        Assert.Equal(CoverPanel.StateLoad, panel.CurState);
    }

    [Fact]
    public void Play_starts_with_the_first_touch_after_start_and_not_before()
    {
        using var world = new ControllerWorld();
        var panel = CreatePanel();
        Frame();
        world.Touch();
        Assert.Equal(GameStateData.State.WaitingToStart, world.State);

        // 2.2 s is well past the opening, so this touch meets a ready menu and must still not
        // start play.
        Run(2.2f);
        world.Touch();
        Assert.Equal(GameStateData.State.WaitingToStart, world.State);

        panel.Btn_Start();
        // No time passes between the button and this touch, so play depends on the mode, which
        // switches at once, and not on the end of the fade.
        world.Touch();
        Assert.Equal(GameStateData.State.Playing, world.State);
    }

    /// <summary>
    /// Playing is the state that can pause: both buttons then return to the menu. Dead and
    /// WaitingToStart leave the panel in game mode, and the coin button opens no overlay there.
    /// </summary>
    [Theory]
    [InlineData(nameof(CoverPanel.Btn_Pause), GameStateData.State.Playing, CoverPanel.StateCover, new string[0])]
    [InlineData(nameof(CoverPanel.Btn_Pause), GameStateData.State.Dead, CoverPanel.StateGame, new string[0])]
    [InlineData(nameof(CoverPanel.Btn_coin), GameStateData.State.Playing, CoverPanel.StateCover, new[] { "CoinAdsPanel" })]
    [InlineData(nameof(CoverPanel.Btn_coin), GameStateData.State.WaitingToStart, CoverPanel.StateGame, new string[0])]
    public void Pause_and_the_coin_gift_bring_back_the_menu_only_when_play_could_pause(
        string button, GameStateData.State state, string expectedMode, string[] expectedOverlays)
    {
        using var world = new ControllerWorld(state);
        var panel = PanelInGame();

        // The button is looked up by name, so it must stay a public method without parameters;
        // otherwise the lookup or the call throws.
        typeof(CoverPanel).GetMethod(button)!.Invoke(panel, null);

        Assert.Equal(expectedMode, panel.CurState);
        Assert.Equal(expectedOverlays, OpenedOverlays);
        if (expectedMode == CoverPanel.StateCover)
        {
            Assert.Equal(GameStateData.State.Pause, world.State);
            Assert.Equal("- DRAG TO CONTINUE -", panel.TipText!.Content);
        }
    }

    [Fact]
    public void The_coin_gift_is_ignored_while_a_mode_change_animates_and_opens_directly_from_the_menu()
    {
        var panel = PanelInCover();
        panel.Btn_coin();
        Assert.Equal(["CoinAdsPanel"], OpenedOverlays);

        panel.Btn_Start();
        // Start has just set a change going and no time has run, so this press must be dropped and
        // the list keeps its single entry from the first press.
        panel.Btn_coin();
        Assert.Equal(["CoinAdsPanel"], OpenedOverlays);
    }

    [Fact]
    public void An_ad_that_paused_play_brings_back_the_menu_with_the_continue_hint()
    {
        var panel = PanelInGame();

        // The hook is called directly, as an ad would call it, and must reach the current panel
        // without a button press.
        AdGameHooks.ShowContinueCover!();

        Assert.Equal(CoverPanel.StateCover, panel.CurState);
        Assert.Equal("- DRAG TO CONTINUE -", panel.TipText!.Content);
    }

    [Fact]
    public void Returning_to_the_menu_while_the_start_fade_runs_keeps_the_menu()
    {
        var panel = PanelInCover();
        panel.Btn_Start();
        // 0.3 s is inside the start fade. The 2 s that follow outlast a full change of 1.7 s, so a
        // step left over from the cancelled start would show up as a hidden menu or a visible
        // pause button.
        Run(0.3f);
        panel.CoverMode(true);
        Run(2.0f);

        Assert.Equal(CoverPanel.StateCover, panel.CurState);
        Assert.True(panel.MenuLayer!.SceneObject.ActiveSelf);
        Assert.Equal(1f, panel.MenuLayer.GetComponent<Engine.Ui.CanvasGroup>()!.Alpha);
        Assert.False(panel.isChanging);
        Assert.Equal(0f, panel.PauseBtn!.Alpha);
    }

    [Fact]
    public void Entering_the_menu_twice_keeps_one_wheel_shake()
    {
        var panel = PanelInCover();
        // PanelInCover has entered the menu once already, so these calls make three entries; the
        // shake must be replaced and not added to.
        panel.CoverMode(true);
        panel.CoverMode(true);

        Assert.Single(MUtils.Instance.TweenerList, e => e.tag == CoverPanel.ShakeTag);
    }

    /// <summary>
    /// The offer begins at exactly three losses, and further losses still give one offer.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(5, 1)]
    public void After_three_lost_runs_the_menu_offers_to_skip_the_level_half_a_second_later(int lost, int offers)
    {
        Data.onlevelLostCount = lost;
        var panel = CreatePanel();
        // The menu is up at 1.55 s. Nothing may open by 1.95 s and the offer must be there by 2.15
        // s, which brackets the delay of half a second.
        Run(1.55f);
        Assert.Equal(CoverPanel.StateCover, panel.CurState);

        Run(0.4f);
        Assert.Empty(OpenedOverlays);
        Run(0.2f);
        Assert.Equal(offers, OpenedOverlays.Count(o => o == "SkipLevelPanel"));
    }

    /// <summary>
    /// PT expects the English wording, while CN and HK have their own texts for starting and
    /// continuing.
    /// </summary>
    [Theory]
    [InlineData("EN", false, "- DRAG TO START -")]
    [InlineData("PT", true, "- DRAG TO CONTINUE -")]
    [InlineData("CN", false, "-    滑动屏幕开始    -")]
    [InlineData("CN", true, "-    滑动屏幕继续    -")]
    [InlineData("HK", false, "-    拖動開始遊戲    -")]
    [InlineData("HK", true, "-    拖動繼續遊戲    -")]
    public void The_hint_reads_in_the_language_in_force(string language, bool isInGame, string expected)
    {
        Data.language = language;
        var panel = CreatePanel();

        panel.UpdateTip(isInGame);

        Assert.Equal(expected, panel.TipText!.Content);
    }

    [Fact]
    public void The_achievements_badge_follows_what_can_be_claimed()
    {
        var panel = CreatePanel();
        var claimable = true;
        // The hook reads the local variable whenever it is called, so changing the variable is
        // enough for the next CheckAchievements to see a new answer.
        HomePanelHooks.AchievementsClaimable = () => claimable;

        panel.CheckAchievements();
        Assert.True(panel.tip_chengjiu!.SceneObject.ActiveSelf);
        claimable = false;
        panel.CheckAchievements();
        Assert.False(panel.tip_chengjiu.SceneObject.ActiveSelf);
    }

    [Fact]
    public void An_exit_hides_the_panel_and_lets_no_touch_start_play_until_it_is_entered_again()
    {
        var panel = PanelInGame();

        panel.onExit();
        Assert.Null(CoverPanel.Instance);
        Assert.False(panel.SceneObject.ActiveSelf);
        // After an exit the reader gives an empty mode and false, so no touch can count as a
        // start.
        Assert.Equal(("", false), Ecs_GameHandler.ReadHomePanel!());

        panel.onEnter();
        Assert.Same(panel, CoverPanel.Instance);
        Assert.True(panel.SceneObject.ActiveSelf);
        // Entering again restores the mode the panel had before its exit, without a new opening
        // fade.
        Assert.Equal((CoverPanel.StateGame, true), Ecs_GameHandler.ReadHomePanel!());
    }
}
