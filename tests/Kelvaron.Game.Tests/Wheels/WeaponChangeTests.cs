/*
 * Checks how settling a weapon offer changes the controller's state. Each test starts a
 * ControllerWorld in a chosen state, leaves the wheel or the unlock panel by a button, and reads
 * the state back. Only ChangeWeapon may turn into Playing; Pause has to survive the same presses.
 */
using Kelvaron.Game.Tests.Controller;
using S = Kelvaron.Game.GameStateData.State;

namespace Kelvaron.Game.Tests.Wheels;

/// <summary>At a final point play waits in ChangeWeapon until the offer is settled.</summary>
[Collection(WheelCollection.Name)]
public sealed class WeaponChangeTests : WheelFixture
{
    [Theory]
    [InlineData(S.ChangeWeapon, false, S.Playing)]
    [InlineData(S.ChangeWeapon, true, S.Playing)]
    [InlineData(S.Pause, false, S.Pause)]
    [InlineData(S.Pause, true, S.Pause)]
    public void Confirming_or_giving_up_ends_a_weapon_change_and_nothing_else(S from, bool giveUp, S to)
    {
        using var world = new ControllerWorld(from);
        var wheel = Open<ArmsTurntablePanel>("ArmsTurntablePanel");
        // The wheel counts a spin when it stops and keeps its buttons locked until then, so the
        // press waits for the first count.
        RunUntil(() => Data.turntableNum == 1);

        if (giveUp) wheel.Btn_cancel();
        else wheel.Btn_close();

        Assert.Equal(to, world.State);
    }

    [Fact]
    public void With_no_home_panel_to_open_the_wheel_closing_the_unlock_panel_still_lets_play_go_on()
    {
        using var world = new ControllerWorld(S.ChangeWeapon);
        var panel = Open<WeaponUnlockPanel>("WeaponUnlockPanel");

        panel.Btn_Close();

        Assert.Equal(S.Playing, world.State);
    }
}
