/*
 * Checks how the game handler moves between play states and which events it raises when touched,
 * paused or told that a weapon change is over. Tests put a state in directly with SetState or go
 * through StartPlay, call one operation, then compare the state, the heard events and the hero's
 * TouchInputData. The operations are also run with their entities or the home panel missing, where
 * they must do nothing. ControllerWorld holds the simulation and the handler, and is disposed
 * after each test because hooks such as ReadHomePanel and PauseGame are static.
 */
using System.Numerics;
using S = Kelvaron.Game.GameStateData.State;

namespace Kelvaron.Game.Tests.Controller;

[Collection(ControllerCollection.Name)]
public sealed class StateTransitionTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test and theory row, so no state or heard
    /// event carries over between cases.
    /// </summary>
    private readonly ControllerWorld world = new();

    public void Dispose() => world.Dispose();

    private void SetState(S state) => world.Sim.SetState(state);

    /// <summary>
    /// Only WaitingToStart and Pause react, and only with the panel both ready and in "Game" mode.
    /// Starting raises GameStarted, while resuming from Pause reaches Playing with no event.
    /// </summary>
    public static TheoryData<S, string, bool, S, string[]> Touches => new()
    {
        // from, home panel mode, ready → to, raised
        { S.WaitingToStart, "Game", true, S.Playing, ["GameStarted"] },
        { S.WaitingToStart, "Cover", true, S.WaitingToStart, [] },
        { S.WaitingToStart, "Load", true, S.WaitingToStart, [] },
        { S.WaitingToStart, "Game", false, S.WaitingToStart, [] },
        { S.Pause, "Game", true, S.Playing, [] },
        { S.Pause, "Cover", true, S.Pause, [] },
        { S.Pause, "Game", false, S.Pause, [] },
        { S.Playing, "Game", true, S.Playing, [] },
        { S.ChangeWeapon, "Game", true, S.ChangeWeapon, [] },
        { S.Dead, "Game", true, S.Dead, [] },
        { S.Readying, "Game", true, S.Readying, [] },
    };

    [Theory]
    [MemberData(nameof(Touches))]
    public void A_touch_starts_or_resumes_play_only_from_the_ready_home_panel_in_game_mode(S from, string mode, bool ready, S to, string[] raised)
    {
        SetState(from);
        world.HomeState = mode;
        world.HomeReady = ready;

        world.Touch();

        Assert.Equal(to, world.State);
        Assert.Equal(raised, world.HeardNames);
    }

    [Fact]
    public void Without_a_home_panel_a_touch_starts_nothing()
    {
        Ecs_GameHandler.ReadHomePanel = null;

        world.Touch();

        Assert.Equal(S.WaitingToStart, world.State);
        Assert.Empty(world.Heard);
        Assert.All(world.SwitchedEnabled, Assert.False);
    }

    [Fact]
    public void The_first_touch_passes_the_touch_events_arguments_and_the_touch_is_then_recorded()
    {
        world.Touch();

        var (name, args) = Assert.Single(world.Heard);
        Assert.Equal("GameStarted", name);
        Assert.Same(EventArgs.Empty, args);
        // The press is already seen by the touch input of the same frame, now that play runs.
        Assert.Equal(0, world.Sim.Get<TouchInputData>(world.HeroEntity).touchType);
    }

    [Fact]
    public void Pause_while_playing_releases_the_touch_and_a_touch_resumes_without_a_new_start()
    {
        world.StartPlay();
        // The positions are distinct and non-zero so that the comparison below shows that pausing
        // changes touchType from 1 to 2 and nothing else.
        var before = new TouchInputData { touchType = 1, beginPos = new Vector3(1, 0, 2), curPos = new Vector3(3, 0, 4) };
        world.Sim.Set(world.HeroEntity, before);

        Assert.True(world.Handler.Pause());

        Assert.Equal(S.Pause, world.State);
        Assert.Equal(before with { touchType = 2 }, world.Sim.Get<TouchInputData>(world.HeroEntity));
        // The state is already Pause, so a second call has nothing to pause and reports false.
        Assert.False(world.Handler.Pause());

        world.Touch();

        Assert.Equal(S.Playing, world.State);
        // The list must be empty altogether, so this also relies on StartPlay leaving no
        // GameStarted in it.
        Assert.Empty(world.Heard);
        Assert.All(world.SwitchedEnabled, Assert.True);
    }

    [Theory]
    [InlineData(S.WaitingToStart)]
    [InlineData(S.Pause)]
    [InlineData(S.ChangeWeapon)]
    [InlineData(S.Dead)]
    public void Pause_outside_play_returns_false_and_changes_nothing(S state)
    {
        SetState(state);
        var touch = new TouchInputData { touchType = 1 };
        world.Sim.Set(world.HeroEntity, touch);
        // Taken after SetState, so the later comparison covers the whole state component and not
        // just its state value.
        var gameState = world.Sim.State;

        Assert.False(world.Handler.Pause());

        Assert.Equal(gameState, world.Sim.State);
        Assert.Equal(touch, world.Sim.Get<TouchInputData>(world.HeroEntity));
    }

    [Theory]
    [InlineData(S.ChangeWeapon, S.Playing)]
    [InlineData(S.WaitingToStart, S.WaitingToStart)]
    [InlineData(S.Playing, S.Playing)]
    [InlineData(S.Pause, S.Pause)]
    [InlineData(S.Dead, S.Dead)]
    public void ChangeWeaponOver_ends_only_a_weapon_change(S from, S to)
    {
        SetState(from);

        world.Handler.ChangeWeaponOver(false);
        Assert.Equal(to, world.State);

        // The first call may already have moved ChangeWeapon to Playing, so the state is put back
        // before the other argument value is tried.
        SetState(from);
        world.Handler.ChangeWeaponOver(true);
        Assert.Equal(to, world.State);
    }

    [Fact]
    public void StopMoveAtOnce_sets_only_forceStop()
    {
        var touch = new TouchInputData { touchType = 1, beginPos = new Vector3(5, 0, 6), curPos = new Vector3(7, 0, 8) };
        world.Sim.Set(world.HeroEntity, touch);
        var gameState = world.Sim.State;

        world.Handler.StopMoveAtOnce();

        Assert.Equal(touch with { forceStop = true }, world.Sim.Get<TouchInputData>(world.HeroEntity));
        Assert.Equal(gameState, world.Sim.State);
    }

    [Fact]
    public void The_operations_do_nothing_without_their_singletons()
    {
        // The hero goes first, while the game state still exists, so StopMoveAtOnce is tested
        // against the missing touch data alone. The game state entity follows for the remaining
        // operations.
        world.Sim.Em.DestroyEntity(world.HeroEntity);
        world.Handler.StopMoveAtOnce();

        world.Sim.Em.DestroyEntity(world.Sim.Em.GetSingletonEntity<GameStateData>());
        Assert.False(world.Handler.Pause());
        world.Handler.ChangeWeaponOver(false);
        world.Handler.NewWeaponBinding();
        world.Touch();

        Assert.Empty(world.Heard);
    }

    [Fact]
    public void The_ad_dispatcher_pauses_through_the_controller()
    {
        world.StartPlay();

        // Calling the static hook instead of the handler shows that the two are connected. The
        // second call returns false because the first has already left Playing.
        Assert.True(AdGameHooks.PauseGame!());
        Assert.Equal(S.Pause, world.State);
        Assert.False(AdGameHooks.PauseGame!());
    }
}
