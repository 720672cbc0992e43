/*
 * Covers the unlock panel from the saved flags to the wheel it leads to. Judge_MoreWeapon counts
 * the locked weapons and leaves the next one in the static TargetWeaponIndex, so the tests that
 * play the bar call it before they open the panel. InitStart then adds a share to the saved
 * progress and the bar runs up to the new total in about three seconds. A full bar unlocks the
 * weapon and waits for a press, while a partial one lets the panel close by itself.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Wheels;

[Collection(WheelCollection.Name)]
public sealed class WeaponUnlockTests : WheelFixture
{
    /// <summary>
    /// The target counts from one, and 0 means nothing is left: in "1101" the locked flag is at
    /// index 2, so the target is 3. Only the first four flags count, so "11000000000000" has 2
    /// locked weapons and not 12.
    /// </summary>
    [Theory]
    [InlineData("11000000000000", 2, 3)]
    [InlineData("1000", 3, 2)]
    [InlineData("1110", 1, 4)]
    [InlineData("", 4, 1)]
    [InlineData("1101", 1, 3)]
    [InlineData("1111", 0, 0)]
    [InlineData("111111111", 0, 0)]
    public void Judge_counts_the_locked_weapons_and_aims_at_the_next_one(string flags, int locked, int target)
    {
        Data.weaponUnlockData = flags;

        Assert.Equal(locked, WeaponUnlockPanel.Judge_MoreWeapon());
        Assert.Equal(target, WeaponUnlockPanel.TargetWeaponIndex);
    }

    /// <summary>
    /// The rows run past the end of the bar, meet it exactly, or start with it full. The surplus is
    /// dropped: 0.75 + 0.5 makes 1.25, yet the progress restarts at 0 and not at 0.25.
    /// </summary>
    [Theory]
    [InlineData(0.75f, 0.5f, "1111")]
    [InlineData(0.5f, 0.5f, "1111")]
    [InlineData(1.0f, 0.25f, "1111")]
    public void A_share_that_fills_the_bar_unlocks_the_next_weapon_and_restarts_the_progress(float progress, float share, string unlocked)
    {
        Data.weaponUnlockData = "1110";
        Data.weaponUnlockProcess = progress;
        Assert.Equal(1, WeaponUnlockPanel.Judge_MoreWeapon());
        var panel = Open<WeaponUnlockPanel>("WeaponUnlockPanel");

        panel.InitStart(share);
        Run(3.1f);

        Assert.Equal("100%", panel.BarText!.Content);
        Assert.Equal(0f, Data.weaponUnlockProcess);
        Assert.Equal(unlocked, Data.weaponUnlockData);
        Assert.Equal(unlocked, Prefs.GetString(nameof(_gameData.weaponUnlockData), ""));
        Assert.False(panel.UnlockingPanel!.ActiveSelf);
        Assert.True(panel.UnlockedPanel!.ActiveSelf);
        // By now a panel with a partial bar would have closed itself; one that shows a new weapon
        // has to stay.
        Run(2f);
        Assert.False(panel.IsDestroyed);
    }

    [Fact]
    public void A_share_short_of_a_full_bar_animates_keeps_the_progress_and_closes_by_itself()
    {
        Data.weaponUnlockData = "1100";
        Data.weaponUnlockProcess = 0.25f;
        WeaponUnlockPanel.Judge_MoreWeapon();
        var panel = Open<WeaponUnlockPanel>("WeaponUnlockPanel");
        Assert.Equal("25%", panel.BarText!.Content);
        Assert.Equal(["New\nARMS", "New arms\nunlocked!", "OK"], new[] { panel.TitleText, panel.TipText, panel.OKText }.Select(t => t!.Content));

        panel.InitStart(0.5f);
        // The new total, 0.25 + 0.5, is saved at once, before the bar has moved, so it does not
        // depend on the animation finishing.
        Assert.Equal(0.75f, Prefs.GetFloat(nameof(_gameData.weaponUnlockProcess), 0f), 4);
        Run(1.5f);
        // Halfway through, the fill must lie between its ends, 0.25 and 0.75, which shows that it
        // moves and does not jump.
        Assert.InRange(panel.Bar!.FillAmount, 0.3f, 0.7f);
        Run(1.6f);

        Assert.Equal("75%", panel.BarText.Content);
        Assert.Equal("1100", Data.weaponUnlockData);
        Assert.True(panel.UnlockingPanel!.ActiveSelf);
        Assert.False(panel.IsDestroyed);
        // The panel is still open after 3.1 s and must be gone after 4.2 s.
        Run(1.1f);
        Assert.True(panel.IsDestroyed);
    }

    [Fact]
    public void Closing_opens_the_weapon_wheel_from_the_home_panel()
    {
        // The home panel has to be on the canvas, because without one closing opens no wheel and
        // play simply goes on.
        SceneObject.Instantiate(Resources.Load<SceneObject>("Pref/UI/CoverPanel")!, Canvas.Transform);
        Data.weaponUnlockData = "1100";
        WeaponUnlockPanel.Judge_MoreWeapon();
        var panel = Open<WeaponUnlockPanel>("WeaponUnlockPanel");
        Frame();

        panel.Btn_Close();
        // This second press comes before a frame has passed and must not open another wheel, hence
        // the check for a single one below.
        panel.Btn_Close();
        Frame();

        Assert.True(panel.IsDestroyed);
        Assert.NotNull(ArmsTurntablePanel.get);
        Assert.Single(Canvas.GetComponentsInChildren<ArmsTurntablePanel>());
    }

    [Fact]
    public void The_controller_reaches_the_judge_and_the_panel_through_its_hooks()
    {
        // The hooks are static delegates that the controller calls, so they have to be connected
        // before they are used.
        WeaponUnlockPanelHookup.Connect();
        Data.weaponUnlockData = "1000";
        var panel = Open<WeaponUnlockPanel>("WeaponUnlockPanel");

        Assert.Equal(3, Ecs_GameHandler.CountLockedWeapons!());
        Ecs_GameHandler.StartWeaponUnlockPanel!(panel.SceneObject, 0.75f);

        Assert.Equal(0.75f, Data.weaponUnlockProcess);
    }
}
