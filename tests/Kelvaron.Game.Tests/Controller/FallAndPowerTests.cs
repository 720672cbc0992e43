/*
 * Checks what the controller raises when the hero or a virus falls, and how virus falls charge the
 * weapon. A fall is staged by height alone: at −3 it begins, while at −36 or −40 it is also
 * complete. The tests place an entity, step a frame, and then advance the delayed calls, because
 * the game over and the fall timeout come through those and not with the frame itself. The
 * constructor has already started play and cleared the record, so each test begins in Playing with
 * nothing heard.
 */
using Kelvaron.Engine.Ecs;
using S = Kelvaron.Game.GameStateData.State;

namespace Kelvaron.Game.Tests.Controller;

[Collection(ControllerCollection.Name)]
public sealed class FallAndPowerTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance of the class for each test case, so no power, level
    /// count or delayed call carries over between theory rows.
    /// </summary>
    private readonly ControllerWorld world = new();

    public FallAndPowerTests() => world.StartPlay();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The weapon here is only an entity with the input data, which is all these tests need to
    /// receive power. It is read as a singleton in one test, so create no more than one per world.
    /// </summary>
    private Entity WeaponInput(WeaponInputData data)
    {
        var e = world.Sim.Em.CreateEntity();
        world.Sim.Em.AddComponentData(e, data);
        return e;
    }

    /// <summary>
    /// Each value is the power the weapon reached with that fall, not the amount added, in the
    /// order the events were raised.
    /// </summary>
    private float[] PowerEvents => [.. world.Heard.Where(h => h.Name == "WeaponPowerAdd").Select(h => ((Ecs_GameHandler.EcsParam_EventArgs)h.Args).FloatParam)];

    /// <summary>
    /// Only Playing turns to Dead and reports the beginning of the fall. In the other states the
    /// state stays as it was, yet the end of the fall is still raised, so the run can still finish.
    /// </summary>
    public static TheoryData<S, S, string[]> HeroFalls => new()
    {
        // state when the hero drops far below → state after, raised at once
        { S.Playing, S.Dead, ["PlayerFallBegin", "PlayerFall"] },
        { S.Pause, S.Pause, ["PlayerFall"] },
        { S.Dead, S.Dead, ["PlayerFall"] },
        { S.ChangeWeapon, S.ChangeWeapon, ["PlayerFall"] },
    };

    [Theory]
    [MemberData(nameof(HeroFalls))]
    public void The_heros_fall_ends_the_run_one_second_later_whatever_the_state(S state, S after, string[] raised)
    {
        // The state is set after the constructor's touch, so it replaces Playing without going
        // through the controller's own transitions.
        world.Sim.SetState(state);
        world.MoveHero(-40f);

        world.Sim.Step();

        Assert.Equal(after, world.State);
        Assert.Equal(raised, world.HeardNames);
        // Keeps the arguments of the completed fall, because the game over raised later must hand
        // on this very object.
        var fall = world.Heard.Last().Args;

        // Three quarter-second ticks leave the call pending; the fourth, below, brings the total
        // to one second and raises the game over.
        ControllerWorld.RunDelayedCalls(0.75f);
        Assert.DoesNotContain("GameOver", world.HeardNames);

        ControllerWorld.RunDelayedCalls(0.25f);
        var gameOver = Assert.Single(world.Heard, h => h.Name == "GameOver");
        Assert.Same(fall, gameOver.Args);

        // Two further seconds would reveal a game over that repeats or was scheduled twice.
        ControllerWorld.RunDelayedCalls(2f);
        Assert.Single(world.Heard, h => h.Name == "GameOver");
    }

    [Fact]
    public void The_fall_begin_sets_Dead_and_the_later_fall_still_raises_the_game_over()
    {
        world.MoveHero(-3f);
        world.Sim.Step();
        Assert.Equal(S.Dead, world.State);
        Assert.Equal(["PlayerFallBegin"], world.HeardNames);

        // The hero is already Dead here, so this shows that completing the fall does not depend on
        // still being in Playing.
        world.MoveHero(-36f);
        world.Sim.Step();
        ControllerWorld.RunDelayedCalls(1f);

        Assert.Equal(S.Dead, world.State);
        Assert.Equal(["PlayerFallBegin", "PlayerFall", "GameOver"], world.HeardNames);
    }

    [Fact]
    public void A_hero_whose_fall_stops_on_something_below_the_platforms_still_ends_the_run()
    {
        world.MoveHero(-3f);
        world.Sim.Step();
        Assert.Equal(["PlayerFallBegin"], world.HeardNames);

        // It lies at −3 on a lowered piece and never reaches the depth that ends a fall.
        ControllerWorld.RunDelayedCalls(Ecs_GameHandler.FallCompleteTimeout - 0.5f);
        world.Sim.Step();
        Assert.Equal(["PlayerFallBegin"], world.HeardNames);

        // No frame is stepped from here on, so the end of the fall can only come from the delayed
        // call. The game over then needs its own delay on top of the timeout.
        ControllerWorld.RunDelayedCalls(0.5f);
        ControllerWorld.RunDelayedCalls(Ecs_GameHandler.GameOverDelay);
        Assert.Equal(["PlayerFallBegin", "PlayerFall", "GameOver"], world.HeardNames);
        Assert.Equal(S.Dead, world.State);
    }

    [Fact]
    public void A_fall_that_completes_in_time_raises_one_game_over_only()
    {
        world.MoveHero(-3f);
        world.Sim.Step();
        world.MoveHero(-36f);
        world.Sim.Step();

        // Waits past the timeout and the game-over delay together, so a timeout still acting after
        // the completed fall would show up as a second fall or game over.
        ControllerWorld.RunDelayedCalls(Ecs_GameHandler.FallCompleteTimeout + Ecs_GameHandler.GameOverDelay + 1f);

        Assert.Equal(["PlayerFallBegin", "PlayerFall", "GameOver"], world.HeardNames);
    }

    [Fact]
    public void The_next_run_after_a_game_over_ends_with_its_own_fall()
    {
        world.MoveHero(-40f);
        world.Sim.Step();
        ControllerWorld.RunDelayedCalls(Ecs_GameHandler.GameOverDelay);

        // The reloaded run starts as a new one does: a fresh hero, waiting, then the first touch.
        world.Sim.SetState(S.WaitingToStart);
        // The hero entity is reused, so the marks its last fall left on the movement data are
        // reset by hand; otherwise the second drop would not start from a hero that stands.
        var movement = world.Sim.Em.GetComponentData<MovementInputData>(world.HeroEntity);
        world.Sim.Set(world.HeroEntity, movement with { IsActive = true, IsFalling = false });
        world.MoveHero(0f);
        // Cleared before the touch rather than after it, so that GameStarted is part of the
        // expected sequence.
        world.Heard.Clear();
        world.Touch();
        world.MoveHero(-40f);
        world.Sim.Step();
        ControllerWorld.RunDelayedCalls(Ecs_GameHandler.GameOverDelay);

        Assert.Equal(["GameStarted", "PlayerFallBegin", "PlayerFall", "GameOver"], world.HeardNames);
    }

    /// <summary>
    /// The ratio already includes the virus that is falling: (1 + 1) / 4 = 0.5 and (8 + 1) / 10 =
    /// 0.9. With none created, 1 / 0 in floating point gives positive infinity instead of an
    /// exception.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 0.5f)]
    [InlineData(10, 8, 0.9f)]
    [InlineData(0, 0, float.PositiveInfinity)]
    public void A_virus_fall_begin_carries_the_levels_fallen_ratio(int created, int killedBefore, float ratio)
    {
        world.SetLevel(created, killedBefore);
        world.Virus(-3f, typeParam: 2);

        world.Sim.Step();

        var (name, args) = Assert.Single(world.Heard, h => h.Name != "WeaponPowerAdd");
        Assert.Equal("VirusFallBegin", name);
        var e = (Ecs_GameHandler.EcsParam_EventArgs)args;
        Assert.Equal((2, ratio), (e.IntParamA, e.FloatParam));
    }

    [Theory]
    [InlineData(S.Pause)]
    [InlineData(S.Dead)]
    [InlineData(S.ChangeWeapon)]
    public void Virus_falls_outside_play_are_not_relayed(S state)
    {
        world.SetLevel(10, 0);
        // A weapon is present so that power charged outside play would be seen in its data, not
        // just in the events.
        WeaponInput(default);
        world.Sim.SetState(state);
        world.Virus(-40f);

        world.Sim.Step();

        Assert.Empty(world.Heard);
        Assert.Equal(0f, world.Sim.Em.GetSingleton<WeaponInputData>().CurPower);
    }

    [Fact]
    public void A_virus_that_drops_far_below_at_once_is_relayed_beginning_and_end()
    {
        world.SetLevel(10, 0);
        world.Virus(-40f, typeParam: 1);

        world.Sim.Step();

        Assert.Equal(["VirusFallBegin", "VirusFall"], world.HeardNames);
        Assert.Equal(1, ((Ecs_GameHandler.EcsParam_EventArgs)world.Heard[1].Args).IntParamA);
    }

    /// <summary>
    /// Types 0 and 2 add 0.01 per fall and type 3 adds 0.05, so 100 or 20 falls fill the weapon
    /// from zero.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(2, 100)]
    [InlineData(3, 20)]
    public void Falls_fill_the_power_to_exactly_one_and_then_add_nothing(int typeParam, int fallsToFill)
    {
        world.SetLevel(1000, 0);
        var weapon = WeaponInput(default);
        // All but the last fall happen within one frame, and each must still raise an event of its
        // own.
        for (var i = 0; i < fallsToFill - 1; i++)
        {
            world.Virus(-3f, typeParam);
        }

        world.Sim.Step();
        var nearlyFull = world.Sim.Get<WeaponInputData>(weapon);
        Assert.False(nearlyFull.IsPowerMax);
        Assert.Equal(fallsToFill - 1, PowerEvents.Length);

        world.Virus(-3f, typeParam);
        world.Sim.Step();

        var full = world.Sim.Get<WeaponInputData>(weapon);
        // Compared without tolerance: adding 0.01 a hundred times in single precision does not
        // land exactly on 1, so the full value has to be set to 1 itself.
        Assert.Equal((true, 1f), (full.IsPowerMax, full.CurPower));
        Assert.Equal(1f, PowerEvents[^1]);

        // One fall beyond full. The event count stays at the number of falls that filled the
        // weapon, and its data does not change.
        world.Virus(-3f, typeParam);
        world.Sim.Step();
        Assert.Equal(fallsToFill, PowerEvents.Length);
        Assert.Equal(full, world.Sim.Get<WeaponInputData>(weapon));
    }

    [Fact]
    public void Each_fall_raises_the_power_it_brought_the_weapon_to_and_keeps_the_other_fields()
    {
        world.SetLevel(10, 0);
        var weapon = WeaponInput(new WeaponInputData { CurPower = 0.5f, Level = 3, CurTime = 0.25f, PowerTime = 0.75f });
        world.Virus(-3f, typeParam: 3);
        world.Virus(-3f, typeParam: 0);

        world.Sim.Step();

        // The second fall builds on the first within the same frame: 0.5 + 0.05 = 0.55, then 0.55
        // + 0.01 = 0.56. The tolerance absorbs float rounding.
        Assert.Equal([0.55f, 0.56f], PowerEvents, (a, b) => MathF.Abs(a - b) < 1e-6f);
        var after = world.Sim.Get<WeaponInputData>(weapon);
        // CurPower is copied from the result because it was checked above; the comparison is about
        // the remaining fields, including IsPowerMax staying false.
        Assert.Equal(new WeaponInputData { CurPower = after.CurPower, Level = 3, CurTime = 0.25f, PowerTime = 0.75f }, after);
    }

    [Fact]
    public void Without_a_weapon_the_fall_is_relayed_and_no_power_is_charged()
    {
        world.SetLevel(10, 0);
        world.Virus(-3f);

        world.Sim.Step();

        Assert.Equal(["VirusFallBegin"], world.HeardNames);
    }
}
