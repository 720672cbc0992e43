/*
 * Tests how InputSystem turns raw pointer state into the hero's touch record and into press and
 * release events. Frame fills the shared next field, steps the world once and returns the record,
 * while the handlers added in the constructor count the events. What gets recorded depends on the
 * game state, so each test sets that up first.
 */
using System.Numerics;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game.Tests.Hero;

public class InputSystemTests : IDisposable
{
    private readonly GameWorld world = new(typeof(InputSystem));
    private readonly InputSystem input;
    private InputState next;
    private int downs;
    private int ups;

    public InputSystemTests()
    {
        input = world.System<InputSystem>();
        // The delegate reads the field at each call, so next has to be assigned before the world
        // is stepped.
        input.ReadInput = () => next;
        input.OnTouedDown += (_, _) => downs++;
        input.OnTouedUp += (_, _) => ups++;
    }

    public void Dispose() => world.Dispose();

    private TouchInputData Frame(Vector2 pointer, bool pressed = false, bool released = false)
    {
        // PrimaryHeld is true only in the press frame. Drag frames therefore show that the phase
        // follows from the press and release edges.
        next = new InputState { PointerPosition = pointer, PrimaryPressed = pressed, PrimaryReleased = released, PrimaryHeld = pressed };
        world.Step();
        // Reading a singleton needs exactly one touch record, so a test creates one hero before it
        // calls Frame.
        return world.Em.GetSingleton<TouchInputData>();
    }

    [Fact]
    public void An_ordinary_drag_runs_through_press_drag_release_and_idle()
    {
        world.GameState();
        world.Hero(new TouchInputData { touchType = -1, beginPos = new Vector3(7, 0, 7) });

        // (pointer, pressed, released, expected phase)
        var frames = new (Vector2 Pointer, bool Down, bool Up, int Phase)[]
        {
            (new(100, 200), false, false, -1),
            (new(100, 200), true, false, 0),
            (new(100, 200.05f), false, false, 0),
            (new(100, 230), false, false, 1),
            (new(100.05f, 200), false, false, 0),
            (new(60, 260), false, false, 1),
            (new(60, 260), false, true, 2),
            (new(60, 260), false, false, -1),
            (new(10, 10), false, false, -1),
        };

        foreach (var (pointer, down, up, phase) in frames)
        {
            var touch = Frame(pointer, down, up);
            // The phases are -1 idle, 0 pressed, 1 dragging and 2 released for one frame. Movement
            // is measured from the press point: 0.05 away stays 0, 30 away gives 1, and coming
            // back to within 0.05 gives 0 again.
            Assert.Equal(phase, touch.touchType);
            Assert.Equal(new Vector3(pointer.X, 0, pointer.Y), touch.curPos);
            // The old point (7, 0, 7) stays until the first press. After that the press point is
            // kept, even through release and idle.
            Assert.Equal(touch.touchType == -1 && downs == 0 ? new Vector3(7, 0, 7) : new Vector3(100, 0, 200), touch.beginPos);
        }

        Assert.Equal((1, 1), (downs, ups));
    }

    [Fact]
    public void The_press_that_starts_play_is_recorded_in_the_same_update()
    {
        world.GameState(GameStateData.State.WaitingToStart);
        world.Hero(new TouchInputData { touchType = -1 });
        // The handler switches to Playing during the update. The press is recorded only because
        // the event is raised before the state is checked.
        input.OnTouedDown += (_, _) => world.SetState(GameStateData.State.Playing);

        var touch = Frame(new Vector2(320, 480), pressed: true);

        Assert.Equal(0, touch.touchType);
        Assert.Equal(new Vector3(320, 0, 480), touch.beginPos);
    }

    [Theory]
    [InlineData(GameStateData.State.WaitingToStart)]
    [InlineData(GameStateData.State.Pause)]
    [InlineData(GameStateData.State.Dead)]
    public void Outside_play_a_press_is_announced_but_nothing_is_recorded(GameStateData.State state)
    {
        world.GameState(state);
        var before = new TouchInputData { touchType = 1, beginPos = new Vector3(5, 0, 5), curPos = new Vector3(9, 0, 9) };
        world.Hero(before);

        var touch = Frame(new Vector2(320, 480), pressed: true, released: true);

        Assert.Equal(before, touch);
        // The release in the same frame raises no event outside play, whereas the press does.
        Assert.Equal((1, 0), (downs, ups));
    }

    [Fact]
    public void A_release_outside_play_is_lost_and_the_phase_waits_for_the_next_press()
    {
        world.GameState();
        world.Hero(new TouchInputData { touchType = -1 });
        Frame(new Vector2(100, 100), pressed: true);
        Assert.Equal(1, Frame(new Vector2(100, 150)).touchType);

        world.SetState(GameStateData.State.Pause);
        // The phase stays at 1, since the record is not touched during the pause. Back in play no
        // release arrives any more, so only a new press resets it.
        Assert.Equal(1, Frame(new Vector2(100, 150), released: true).touchType);

        world.SetState(GameStateData.State.Playing);
        Assert.Equal(1, Frame(new Vector2(100, 160)).touchType);
        var pressed = Frame(new Vector2(300, 300), pressed: true);
        Assert.Equal((0, new Vector3(300, 0, 300)), (pressed.touchType, pressed.beginPos));
    }

    [Fact]
    public void Press_and_release_in_one_frame_go_straight_to_released_keeping_the_old_press_point()
    {
        world.GameState();
        world.Hero(new TouchInputData { touchType = -1, beginPos = new Vector3(1, 0, 2) });

        var touch = Frame(new Vector2(50, 60), pressed: true, released: true);

        // The release wins over the press, so the phase skips 0 and beginPos keeps (1, 0, 2),
        // while curPos still follows the pointer.
        Assert.Equal(2, touch.touchType);
        Assert.Equal(new Vector3(1, 0, 2), touch.beginPos);
        Assert.Equal(new Vector3(50, 0, 60), touch.curPos);
        Assert.Equal(-1, Frame(new Vector2(50, 60)).touchType);
    }

    [Fact]
    public void Force_stop_swallows_one_update_including_its_press()
    {
        world.GameState();
        var hero = world.Hero(new TouchInputData { touchType = -1, beginPos = new Vector3(1, 0, 1), curPos = new Vector3(1, 0, 1), forceStop = true });

        var touch = Frame(new Vector2(200, 200), pressed: true);
        // The update clears forceStop and changes nothing else, not even curPos.
        Assert.Equal(new TouchInputData { touchType = -1, beginPos = new Vector3(1, 0, 1), curPos = new Vector3(1, 0, 1) }, touch);

        touch = Frame(new Vector2(220, 220));
        // The swallowed press is not made up for: the phase stays idle, and only curPos moves
        // again.
        Assert.Equal((-1, new Vector3(1, 0, 1), new Vector3(220, 0, 220)), (touch.touchType, touch.beginPos, touch.curPos));
        Assert.False(world.Get<TouchInputData>(hero).forceStop);
    }

    [Fact]
    public void Without_a_touch_record_or_a_game_state_the_press_is_still_announced()
    {
        // The first step has neither game state nor touch record, the second has only the game
        // state. The press stays set, so each step announces it once.
        next = new InputState { PrimaryPressed = true };
        world.Step();
        world.GameState();
        world.Step();

        Assert.Equal(2, downs);
    }
}
