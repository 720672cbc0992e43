/*
 * Checks the home panel's timed coin gift, its weapon wheel and the buttons that open overlays.
 * The tests bring a panel to the menu or into play through the fixture, change the saved record or
 * press a button, and look at badges, saved values and opened overlays. The record and preferences
 * are shared by the whole process, which is why the class belongs to the home collection.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Home;

[Collection(HomeCollection.Name)]
public sealed class HomeGiftAndWheelTests : HomeFixture
{
    /// <summary>
    /// Seconds are rounded up before being split, so 59.2 becomes 60 and reads 01:00, and 0.4 still
    /// shows 00:01. Minutes have two digits and wrap at 100: 6005 s is 100:05 and reads 00:05. NaN
    /// reads as zero.
    /// </summary>
    [Theory]
    [InlineData(185f, "03:05")]
    [InlineData(180f, "03:00")]
    [InlineData(59.2f, "01:00")]
    [InlineData(60f, "01:00")]
    [InlineData(0.4f, "00:01")]
    [InlineData(6005f, "00:05")]
    [InlineData(5999f, "99:59")]
    [InlineData(0f, "00:00")]
    [InlineData(float.NaN, "00:00")]
    public void The_countdown_reads_whole_seconds_rounded_up(float seconds, string expected)
    {
        Assert.Equal(expected, HomeCountdown.Format(seconds));
    }

    /// <summary>
    /// A null text stands for a ready gift, which is any time at or below zero. The countdown and
    /// the two badges exclude each other.
    /// </summary>
    [Theory]
    [InlineData(59.2f, "01:00")]
    [InlineData(0.4f, "00:01")]
    [InlineData(0f, null)]
    [InlineData(-2f, null)]
    public void On_the_menu_the_coin_button_shows_the_countdown_or_the_gift_ready_badges(float left, string? shown)
    {
        var panel = PanelInCover();

        Data.coinCurTime = left;
        // The badges are refreshed by the fixed update, so the new time shows only after one has
        // run.
        Runtime.FixedUpdate();

        bool ready = shown is null;
        Assert.Equal(ready, panel.tip_coinBtn!.SceneObject.ActiveSelf);
        Assert.Equal(ready, panel.tip_coinTop!.SceneObject.ActiveSelf);
        Assert.Equal(!ready, panel.text_coinBtn!.SceneObject.ActiveSelf);
        if (shown is not null) Assert.Equal(shown, panel.text_coinBtn.Content);
    }

    [Fact]
    public void In_play_only_the_badge_by_the_counter_appears_when_the_gift_is_ready()
    {
        var panel = PanelInGame();
        Assert.False(panel.tip_coinTop!.SceneObject.ActiveSelf);

        Data.coinCurTime = 0f;
        Runtime.FixedUpdate();

        Assert.True(panel.tip_coinTop.SceneObject.ActiveSelf);
        // The badge on the menu's coin button stays hidden in play even though the gift is ready.
        Assert.False(panel.tip_coinBtn!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_first_weapon_wheel_is_free_and_marks_the_next_ones_as_paid_by_an_ad()
    {
        var panel = PanelInCover();
        Assert.False(panel.wuqiAdsMark!.ActiveSelf);

        panel.ShowArms(false);

        Assert.Equal(["ArmsTurntablePanel"], OpenedOverlays);
        Assert.False(Data.isFirstTurnTable);
        // The fallback of 1 differs from the expected 0, so this passes only if the used-up free
        // spin was really saved.
        Assert.Equal(0, Prefs.GetInt(nameof(_gameData.isFirstTurnTable), 1));
        Assert.True(panel.wuqiAdsMark.ActiveSelf);
        Assert.True(panel.btn_wuqi1!.GetComponent<CanvasGroup>()!.Interactable);
        // The free spin does not count towards the number of paid wheels.
        Assert.Equal(0, Data.turntableNum);
    }

    [Fact]
    public void With_ads_off_a_paid_weapon_wheel_opens_at_once()
    {
        // Set before the panel is made, so that the menu already comes up with the ad mark.
        Data.isFirstTurnTable = false;
        var panel = PanelInCover();
        Assert.True(panel.wuqiAdsMark!.ActiveSelf);

        panel.ShowArms(false);

        Assert.Equal(["ArmsTurntablePanel"], OpenedOverlays);
        Assert.Equal(1, Data.turntableNum);
        // The fallback of 0 makes a missing save fail here.
        Assert.Equal(1, Prefs.GetInt(nameof(_gameData.turntableNum), 0));
        Assert.True(panel.btn_wuqi1!.GetComponent<CanvasGroup>()!.Interactable);
    }

    [Fact]
    public void A_forced_weapon_wheel_opens_without_using_the_free_spin_and_locks_the_button_until_the_menu_returns()
    {
        // A forced wheel is opened from play. It leaves the free spin available and disables the
        // button, which only the return to the menu enables again.
        var panel = PanelInGame();

        panel.ShowArms(true);

        Assert.Equal(["ArmsTurntablePanel"], OpenedOverlays);
        Assert.True(Data.isFirstTurnTable);
        var group = panel.btn_wuqi1!.GetComponent<CanvasGroup>()!;
        Assert.False(group.Interactable);
        panel.CoverMode(true);
        Assert.True(group.Interactable);
    }

    [Theory]
    [InlineData(nameof(CoverPanel.Btn_set), "SetPanel")]
    [InlineData(nameof(CoverPanel.Btn_chengjiu), "AchievementsPanel")]
    [InlineData(nameof(CoverPanel.Btn_shop), "StorePanel")]
    [InlineData(nameof(CoverPanel.Btn_zhuanpan), "SkinTurntablePanel")]
    public void Each_menu_button_opens_its_overlay_on_top(string button, string overlay)
    {
        var panel = PanelInCover();

        // The handler is looked up by name and invoked without arguments, so these methods have to
        // stay public and parameterless.
        typeof(CoverPanel).GetMethod(button)!.Invoke(panel, null);

        Assert.Equal([overlay], OpenedOverlays);
        // The last child of the canvas is drawn on top of its siblings.
        Assert.Equal(overlay + "(Clone)", Canvas.Transform.GetChild(Canvas.Transform.ChildCount - 1).Name);
    }
}
