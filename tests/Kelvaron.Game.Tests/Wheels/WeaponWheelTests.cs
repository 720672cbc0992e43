/*
 * Follows the weapon wheel through its life: it opens, spins by itself after a short wait, counts
 * the spin and unlocks its buttons, and then is spun again, confirmed or given up. The tests move
 * time on with Frame, Run and RunUntil, and use the spin count in Data.turntableNum as the sign
 * that the wheel has stopped. SpinTo replaces the drawn stop where a test needs an exact angle.
 * Several tests also check that no delayed call or tween outlives the spin or the wheel, since
 * those lists are shared by the whole process.
 */
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game.Tests.Wheels;

[Collection(WheelCollection.Name)]
public sealed class WeaponWheelTests : WheelFixture
{
    [Fact]
    public void It_writes_its_texts_and_spins_by_itself_with_its_buttons_locked_until_it_stops()
    {
        var wheel = Open<ArmsTurntablePanel>("ArmsTurntablePanel");
        Assert.Same(wheel, ArmsTurntablePanel.get);
        Assert.Equal(["ARMS", "TRY AGAIN", "OK", "Exit"], new[] { wheel.Text_Title, wheel.Text_Again, wheel.Text_Close, wheel.Text_Exit }.Select(t => t!.Content));

        // The spin starts about half a second after opening: at 0.4 s the wheel is still idle, at
        // 0.6 s it runs.
        Run(0.4f);
        Assert.Equal(TurntableSpin.State.None, wheel.CurState);
        Run(0.2f);
        Assert.Equal(TurntableSpin.State.Start, wheel.CurState);
        Assert.False(Interactable(wheel.btn_close));

        // None is the state before a spin as well as after it, so this wait only works because
        // Start has been seen above.
        RunUntil(() => wheel.CurState == TurntableSpin.State.None);

        Assert.True(new[] { wheel.btn_again, wheel.btn_close, wheel.btn_cancel }.All(Interactable));
        Assert.Equal(1, Data.turntableNum);
        Assert.Equal(1, Prefs.GetInt(nameof(_gameData.turntableNum), 0));
    }

    /// <summary>
    /// The wheel stops at minus the draw, so the sector is (360 − v) / 60 rounded down: 60.4 leaves
    /// 299.6 and gives sector 4, 179.95 leaves 180.05 and gives sector 3. A draw of 0 comes back to
    /// sector 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.4f, 5)]
    [InlineData(59.6f, 5)]
    [InlineData(60.4f, 4)]
    [InlineData(179.95f, 3)]
    [InlineData(180.05f, 2)]
    [InlineData(359.85f, 0)]
    public void The_weapon_paid_is_the_one_under_the_pointer_even_next_to_a_sector_edge(float v, int sector)
    {
        Data.weaponUnlockData = "1111";
        var wheel = Open<ArmsTurntablePanel>("ArmsTurntablePanel");

        SpinTo(wheel, v);

        // The angle at rest, the stored sector and the weapon to be paid must agree, or the player
        // would get another weapon than the one shown.
        Assert.Equal(sector, SectorShown(wheel));
        Assert.Equal(sector, wheel.ResultSector);
        Assert.Equal(wheel.armsArr[sector], wheel.armsIndex);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(42)]
    public void A_spin_left_to_its_own_draw_pays_where_it_rests(int seed)
    {
        // A fixed seed makes the wheel's own draw the same on each run.
        RandomSource.Reseed(seed);
        Data.weaponUnlockData = "1111";
        var wheel = Open<ArmsTurntablePanel>("ArmsTurntablePanel");

        RunUntil(() => Data.turntableNum == 1);

        float drawn = TurntableSpinAngles.Rest(wheel.EndAngle);
        // A stop close to a sector edge is moved inward, so the wheel may rest up to EdgeMargin
        // away from its draw; the extra 0.01 allows for rounding.
        Assert.InRange(wheel.node!.LocalEulerAngles.Z, drawn - TurntableSpinAngles.EdgeMargin - 0.01f, drawn + TurntableSpinAngles.EdgeMargin + 0.01f);
        Assert.Equal(wheel.armsArr[SectorShown(wheel)], wheel.armsIndex);
        RandomSource.Reseed(null);
    }

    [Theory]
    [InlineData("1000")]
    [InlineData("0000")]
    public void With_only_the_face_mask_every_sector_shows_it_and_it_is_always_the_result(string flags)
    {
        // "0000" has to behave like "1000", because weapon 0 is offered even when its flag is off.
        Data.weaponUnlockData = flags;
        var wheel = Open<ArmsTurntablePanel>("ArmsTurntablePanel");

        RunUntil(() => Data.turntableNum == 1);

        Assert.Equal([0, 0, 0, 0, 0, 0], wheel.armsArr);
        Assert.Equal(0, wheel.armsIndex);
        var icons = wheel.Transform.Find("Turntable/png")!;
        Assert.All(Enumerable.Range(0, 6), i => Assert.NotNull(icons.GetChild(i).Find("Art")));
    }

    [Fact]
    public void Spinning_again_after_the_ad_keeps_confirm_locked_until_the_new_spin_has_stopped()
    {
        var wheel = Open<ArmsTurntablePanel>("ArmsTurntablePanel");
        RunUntil(() => Data.turntableNum == 1);

        wheel.Btn_Again();
        Assert.Equal(1, Data.adsTime);
        // This is just past the 3.5 s after which a declined ad gives the buttons back, so that
        // timer must not unlock them during a paid spin.
        Run(3.6f);
        Assert.True(wheel.IsSpinning);
        Assert.False(Interactable(wheel.btn_close));
        Assert.False(Interactable(wheel.btn_again));

        RunUntil(() => !wheel.IsSpinning);
        Assert.Equal(2, Data.turntableNum);
        Assert.True(Interactable(wheel.btn_close));
        Assert.Equal(wheel.armsArr[wheel.ResultSector], wheel.armsIndex);

        // A call left over from the ad or the first spin would show up here as a third spin.
        Run(5f);
        Assert.Equal(2, Data.turntableNum);
    }

    [Fact]
    public void A_declined_ad_brings_the_buttons_back_after_three_and_a_half_seconds_without_a_spin()
    {
        var wheel = Open<ArmsTurntablePanel>("ArmsTurntablePanel");
        RunUntil(() => Data.turntableNum == 1);
        // With IsWorking on, the ad does not pay in this test: no ad is counted and no spin
        // follows, so only the timer can bring the buttons back.
        AdServerManager.Instance.IsWorking = true;

        wheel.Btn_Again();
        Run(3.4f);
        Assert.False(Interactable(wheel.btn_again));
        Run(0.2f);

        Assert.True(Interactable(wheel.btn_again));
        Assert.True(Interactable(wheel.btn_close));
        Assert.False(wheel.IsSpinning);
        Assert.Equal(0, Data.adsTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Confirming_or_giving_up_closes_the_wheel(bool giveUp)
    {
        var wheel = Open<ArmsTurntablePanel>("ArmsTurntablePanel");
        RunUntil(() => Data.turntableNum == 1);

        if (giveUp) wheel.Btn_cancel();
        else wheel.Btn_close();
        Frame();

        Assert.True(wheel.IsDestroyed);
        Assert.Null(ArmsTurntablePanel.get);
        // Giving up counts one ad, confirming counts none.
        Assert.Equal(giveUp ? 1 : 0, Data.adsTime);
        Assert.DoesNotContain(MUtils.Instance.TweenerList, e => e.tag == ArmsTurntablePanel.CancelTag);
    }

    [Fact]
    public void Closing_the_wheel_before_its_spin_leaves_no_call_behind()
    {
        var wheel = Open<ArmsTurntablePanel>("ArmsTurntablePanel");
        Frame();
        wheel.Close();
        Frame();

        // The pending start must go with the wheel; the 3 s that follow are well past the half
        // second at which it would have fired.
        Assert.Empty(MUtils.Instance.TweenerList);
        Run(3f);
        Assert.Equal(0, Data.turntableNum);
    }
}
