/*
 * Runs RoleControlSystem alone in a small world and checks how a hero's touch, role state and the
 * game state turn into heading and linear velocity. A test creates the game state and one hero,
 * steps the world, then reads the hero's components back. xUnit builds a new instance for each
 * case, so the world is fresh and is disposed afterwards. The game state has to be created before
 * the step, because without it the system leaves the hero as it was.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game.Tests.Hero;

public class RoleControlSystemTests : IDisposable
{
    private const float Dt = GameWorld.Dt;
    /// <summary>
    /// The horizontal part is 5 long and the vertical part is -1, so braking to 5 % gives (0.15,
    /// -1, 0.2) and any change to the fall speed shows up at once.
    /// </summary>
    private static readonly Vector3 Moving = new(3, -1, 4);

    private readonly GameWorld world = new(typeof(RoleControlSystem));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Screen y is stored in the z component and y stays 0. The phases used here are 0 for pressed,
    /// 1 for dragging, 2 for released and -1 for no touch.
    /// </summary>
    private static TouchInputData Drag(Vector2 begin, Vector2 current, int phase = 1) =>
        new() { touchType = phase, beginPos = new Vector3(begin.X, 0, begin.Y), curPos = new Vector3(current.X, 0, current.Y) };

    /// <summary>
    /// The name in each row only labels a failure. Rows that expect Moving prove that nothing was
    /// written, and the others that x and z were scaled while y was kept.
    /// </summary>
    public static TheoryData<string, TouchInputData, MovementInputData, Vector3> Braking => new()
    {
        // Falling slows only the horizontal motion, whatever the role state or touch.
        { "falling", Drag(new(0, 0), new(0, 300)), new() { CurRoleState = RoleState.Controled, IsFalling = true }, new(0.15f, -1, 0.2f) },
        { "falling while hit", default, new() { CurRoleState = RoleState.BeHited, IsFalling = true }, new(0.15f, -1, 0.2f) },
        // The release frame drops the horizontal motion to 5 %.
        { "release", Drag(new(0, 0), new(0, 300), phase: 2), new() { CurRoleState = RoleState.Controled }, new(0.15f, -1, 0.2f) },
        // Pressing without moving writes nothing: the body coasts.
        { "pressed", Drag(new(0, 0), new(0, 0), phase: 0), new() { CurRoleState = RoleState.Controled }, Moving },
        { "idle", Drag(new(0, 0), new(0, 300), phase: -1), new() { CurRoleState = RoleState.Controled }, Moving },
        // States other than Controled and BeHited are left alone.
        { "auto", Drag(new(0, 0), new(0, 300)), new() { CurRoleState = RoleState.Auto }, Moving },
        { "dead", Drag(new(0, 0), new(0, 300)), new() { CurRoleState = RoleState.Dead }, Moving },
        { "still hit", Drag(new(0, 0), new(0, 300)), new() { CurRoleState = RoleState.BeHited }, Moving },
    };

    [Theory]
    [MemberData(nameof(Braking))]
    public void Steering_leaves_or_brakes_the_velocity_outside_a_drag(string name, TouchInputData touch, MovementInputData movement, Vector3 expected)
    {
        world.GameState();
        var hero = world.Hero(touch, movement, velocity: Moving);

        world.Step();

        AssertClose(expected, world.Get<PhysicsVelocity>(hero).Linear, name);
        // No row may turn the hero, not even those that hold a long drag.
        Assert.Equal(Quaternion.Identity, world.Get<Rotation>(hero).Value);
    }

    /// <summary>
    /// Recovery needs a speed strictly below 0.2. The velocity points along (1, 1, 1), so the limit
    /// applies to the whole length: at 0.2 each component is only about 0.115, yet the hero stays
    /// hit.
    /// </summary>
    [Theory]
    [InlineData(0.19f, RoleState.Controled)]
    [InlineData(0.2f, RoleState.BeHited)]
    public void A_knocked_back_hero_recovers_once_it_has_almost_stopped(float speed, RoleState expected)
    {
        world.GameState();
        var hero = world.Hero(
            Drag(new(0, 0), new(0, 300)),
            new MovementInputData { CurRoleState = RoleState.BeHited, InvincibleTime = 1f },
            velocity: Vector3.Normalize(new Vector3(1, 1, 1)) * speed);

        world.Step();

        var movement = world.Get<MovementInputData>(hero);
        Assert.Equal(expected, movement.CurRoleState);
        // The invincibility time is untouched even in the frame that hands control back.
        Assert.Equal(1f, movement.InvincibleTime);
    }

    [Fact]
    public void Invincibility_counts_down_only_under_control_and_may_end_below_zero()
    {
        world.GameState();
        var hero = world.Hero(default, new MovementInputData { CurRoleState = RoleState.Controled, InvincibleTime = 0.01f });

        world.Step();
        // One frame is longer than the 0.01 s left, so at 60 frames per second the result is about
        // -0.0067 and is not clamped to zero.
        Assert.Equal(0.01f - Dt, world.Get<MovementInputData>(hero).InvincibleTime, 6);
        world.Step();
        // The second step subtracts nothing, since the countdown runs only while the time is above
        // zero.
        Assert.Equal(0.01f - Dt, world.Get<MovementInputData>(hero).InvincibleTime, 6);
    }

    [Fact]
    public void A_drag_to_the_upper_right_sends_the_hero_ahead_and_to_screen_right()
    {
        // Screen right is world -x for the camera behind the hero looking along -z; screen up is ahead, -z.
        world.GameState();
        // The drag is (30, 40), which is 50 px long. A rotation speed of 1 / Dt makes the turn
        // factor exactly 1, so the hero faces the drag direction after a single step.
        var hero = world.Hero(Drag(new(100, 100), new(130, 140)), param: new MovementParam { MaxMovementSpeed = 8f, RotationSpeed = 1f / Dt });

        world.Step();

        var heading = Vector3.Transform(Rotations.Forward, world.Get<Rotation>(hero).Value);
        AssertClose(Vector3.Normalize(new Vector3(-30, 0, -40)), heading, "heading");
        // 0.1 per pixel of the 50 px drag, at 60 frames per second exactly that.
        AssertClose(heading * 5f, world.Get<PhysicsVelocity>(hero).Linear, "velocity");
    }

    /// <summary>
    /// The cap applies before the frame time scaling. 50 px give 5; a cap of 3 cuts that to 3; at
    /// 1/30 s the 5 is doubled to 10, which may exceed the cap of 8.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 8f, 5f)]
    [InlineData(1f / 60f, 3f, 3f)]
    [InlineData(1f / 30f, 8f, 10f)]
    public void Speed_is_a_tenth_of_the_drag_capped_and_scaled_by_the_frame_time(float dt, float cap, float expected)
    {
        world.GameState();
        // The downward drag points to +z while the hero faces -z, and at this rotation speed one
        // step turns it only partly. That is why the length is asserted and not the direction.
        var turned = Rotations.LookRotation(new Vector3(0, 0, -1));
        var hero = world.Hero(Drag(new(0, 50), new(0, 0)), param: new MovementParam { MaxMovementSpeed = cap, RotationSpeed = 5f }, rotation: turned);

        world.Step(dt);

        Assert.Equal(expected, world.Get<PhysicsVelocity>(hero).Linear.Length(), 4);
    }

    [Fact]
    public void A_sideways_wobble_turns_the_hero_but_gives_no_speed_and_vertical_motion_is_overwritten()
    {
        world.GameState();
        // The drag is 0.05 px long, enough to define a direction but expected to give exactly zero
        // speed. The initial fall of -3 must vanish too, because dragging writes the whole linear
        // velocity, unlike the braking cases that keep y.
        var hero = world.Hero(
            Drag(new(0, 0), new(0.05f, 0), phase: 1),
            param: new MovementParam { MaxMovementSpeed = 8f, RotationSpeed = 1f / Dt },
            velocity: new Vector3(0, -3, 0));

        world.Step();

        var heading = Vector3.Transform(Rotations.Forward, world.Get<Rotation>(hero).Value);
        AssertClose(new Vector3(-1, 0, 0), heading, "heading");
        Assert.Equal(Vector3.Zero, world.Get<PhysicsVelocity>(hero).Linear);
    }

    /// <summary>
    /// The turn factor is RotationSpeed times the frame time and is not limited to 1; here it is 2.
    /// </summary>
    [Fact]
    public void A_turn_rate_above_one_step_overshoots_the_drag_direction()
    {
        world.GameState();
        // Target: 90 degrees to the left (-x); two steps' worth in one frame.
        var hero = world.Hero(Drag(new(0, 0), new(100, 0)), param: new MovementParam { MaxMovementSpeed = 1f, RotationSpeed = 2f / Dt });

        world.Step();

        var heading = Vector3.Transform(Rotations.Forward, world.Get<Rotation>(hero).Value);
        // Both bounds together accept headings between 120 and 150 degrees from the starting +z. A
        // turn clamped at the target would stop at 90 degrees and fail, and so would an exact
        // double turn to 180.
        Assert.True(heading.X < -0.5f && heading.Z < -0.5f, $"heading {heading} should swing past -x toward -z");
    }

    /// <summary>
    /// Phase 1 without movement stops the hero completely, vertical motion included, whereas phase
    /// 0 with the same positions lets it coast. With no direction to look at, the rotation must
    /// stay exactly equal.
    /// </summary>
    [Fact]
    public void A_drag_of_no_length_keeps_the_heading_and_stops_the_hero()
    {
        world.GameState();
        var heading = Rotations.LookRotation(new Vector3(1, 0, -1));
        var hero = world.Hero(Drag(new(40, 40), new(40, 40)), rotation: heading, velocity: Moving);

        world.Step();

        Assert.Equal(heading, world.Get<Rotation>(hero).Value);
        Assert.Equal(Vector3.Zero, world.Get<PhysicsVelocity>(hero).Linear);
    }

    /// <summary>
    /// A single NaN coordinate must not reach the rotation or velocity, where it would spread into
    /// later frames. The comparisons are exact, so the system has to skip both writes.
    /// </summary>
    [Fact]
    public void A_pointer_that_is_not_a_number_leaves_the_heading_and_velocity_alone()
    {
        world.GameState();
        var hero = world.Hero(Drag(new(0, 0), new(float.NaN, 10)), velocity: Moving);

        world.Step();

        Assert.Equal(Quaternion.Identity, world.Get<Rotation>(hero).Value);
        Assert.Equal(Moving, world.Get<PhysicsVelocity>(hero).Linear);
    }

    /// <summary>
    /// Pause zeroes the linear velocity, including its vertical part, and keeps the angular one.
    /// </summary>
    [Fact]
    public void Pause_holds_every_hero_still_each_frame_but_keeps_its_spin()
    {
        world.GameState(GameStateData.State.Pause);
        var hero = world.Hero(Drag(new(0, 0), new(0, 300)), velocity: Moving);
        world.Set(hero, new PhysicsVelocity(Moving, new Vector3(0, 2, 0)));

        world.Step();
        Assert.Equal(new PhysicsVelocity(Vector3.Zero, new Vector3(0, 2, 0)), world.Get<PhysicsVelocity>(hero));

        // The velocity is set again so that the second step proves the hold is applied in each
        // paused frame and not only on entering the pause.
        world.Set(hero, new PhysicsVelocity(Moving, new Vector3(0, 2, 0)));
        world.Step();
        Assert.Equal(Vector3.Zero, world.Get<PhysicsVelocity>(hero).Linear);
    }

    [Theory]
    [InlineData(GameStateData.State.WaitingToStart)]
    [InlineData(GameStateData.State.ChangeWeapon)]
    [InlineData(GameStateData.State.Dead)]
    public void Other_states_and_a_missing_game_state_change_nothing(GameStateData.State state)
    {
        // The first step runs with no game state at all and the second with the given one. Neither
        // resets the hero, so the final checks cover both.
        var hero = world.Hero(Drag(new(0, 0), new(0, 300)), velocity: Moving);
        world.Step();
        world.GameState(state);
        world.Step();

        Assert.Equal(Moving, world.Get<PhysicsVelocity>(hero).Linear);
        Assert.Equal(Quaternion.Identity, world.Get<Rotation>(hero).Value);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
}
