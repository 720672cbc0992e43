/*
 * Tests DynamicMovementSystem, which drives level pieces by writing their velocity, and in some
 * modes their pose and scale, from a DynamicMovementData record. The constructor publishes a game
 * state with the hero and level-end positions, which decide whether a piece may run. Each test
 * creates a piece, steps the world and reads back the record, where the system keeps its clock,
 * captured pose and stop flag. Most pieces have no collider, so tests that need travel write
 * Translation themselves or ask Piece for a body.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Hero;

public class DynamicMovementSystemTests : IDisposable
{
    private const float Dt = GameWorld.Dt;
    /// <summary>
    /// Pieces with z between LevelEndZ and HeroZ are in play. One at 51 has been passed by the
    /// hero, and one at -50 or below is not yet reached.
    /// </summary>
    private const float HeroZ = 50f;
    private const float LevelEndZ = -50f;
    private static readonly Vector3 Base = new(2, 1, 0);

    private readonly GameWorld world = new(typeof(DynamicMovementSystem));

    public DynamicMovementSystemTests() =>
        world.GameState(curRolePos: new Vector3(0, 0, HeroZ), curLevelEndPos: new Vector3(0, 0, LevelEndZ));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Uneven on purpose, so a scale that was captured or restored wrongly cannot pass for the
    /// identity.
    /// </summary>
    private static Matrix4x4 BaseScale => Matrix4x4.CreateScale(2f, 1f, 3f);

    /// <summary>
    /// Everything starts at rest at Base unless told otherwise. With body set, a collider is added
    /// and the physics world carries the piece along.
    /// </summary>
    private Entity Piece(DynamicMovementData data, Vector3? position = null, Quaternion? rotation = null, bool body = false)
    {
        var e = world.Create(
            new Tag_Map(),
            data,
            new Translation { Value = position ?? Base },
            new Rotation { Value = rotation ?? Quaternion.Identity },
            new CompositeScale { Value = BaseScale },
            new PhysicsVelocity(),
            new PhysicsMass());
        if (body)
        {
            world.Add(e, PhysicsCollider.Box(new Vector3(1, 0.2f, 1)));
        }

        return e;
    }

    /// <summary>
    /// Rotation is left at zero, so a test that wants a turn adds it in a with expression.
    /// </summary>
    private static DynamicMovementData Mover(DynamicLoopType loop, Vector3 move, float time = 1f, float gap = 0f) =>
        new() { Type = DynamicMoveType.MoveAndRotation, IsActive = true, loopType = loop, MovementPos = move, MovementTime = time, MovementGap = gap };

    private DynamicMovementData Data(Entity e) => world.Get<DynamicMovementData>(e);

    /// <summary>
    /// The limit is strict: a piece exactly at LevelEndZ does not run. ForceRun starts a piece even
    /// beyond the level end and with IsActive false.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, true)]
    [InlineData(false, false, 0f, false)]
    [InlineData(true, false, LevelEndZ, false)]
    [InlineData(true, false, LevelEndZ - 30f, false)]
    [InlineData(false, true, LevelEndZ - 30f, true)]
    public void A_piece_runs_once_its_level_is_reached_or_when_forced(bool active, bool forceRun, float z, bool runs)
    {
        var data = Mover(DynamicLoopType.Once, new Vector3(0, 0, -6)) with { IsActive = active, ForceRun = forceRun };
        var e = Piece(data, new Vector3(0, 0, z));

        world.Step();

        // The start pose is captured whether or not the piece may run; only the clock and the
        // velocity depend on that.
        Assert.True(Data(e).isInited);
        Assert.Equal(runs ? Dt : 0f, Data(e).time);
        Assert.Equal(runs, world.Get<PhysicsVelocity>(e).Linear != Vector3.Zero);
    }

    [Fact]
    public void The_first_update_captures_the_start_pose()
    {
        var rotation = Rotations.FromEuler(0, 40, 0);
        var data = Mover(DynamicLoopType.YoYo, new Vector3(0, 0, -6)) with { RotationRot = new Vector3(0, 90, 0), RotationTime = 1f };
        var e = Piece(data, rotation: rotation);

        world.Step();

        var d = Data(e);
        // The target is the start plus MovementPos: (2, 1, 0) + (0, 0, -6) = (2, 1, -6).
        Assert.Equal((Base, Base + new Vector3(0, 0, -6), BaseScale, rotation), (d.basePos, d.targetPos, d.baseScale, d.baseQua));
        Assert.Equal(new Vector3(0, 90, 0), d.disRot);
        // Compared to three decimals because the 40 degrees are read back out of a quaternion.
        Assert.Equal(40f, d.beginRot.Y, 3);
    }

    [Fact]
    public void Once_the_hero_has_passed_a_piece_it_stops_for_good()
    {
        var e = Piece(Mover(DynamicLoopType.YoYo, new Vector3(0, 0, -6)), new Vector3(0, 0, HeroZ + 1f));
        // A velocity other than zero makes it visible that the stop clears it.
        world.Set(e, new PhysicsVelocity(Vector3.One, Vector3.One));

        world.Step();
        Assert.True(Data(e).isStoped);
        Assert.Equal(new PhysicsVelocity(), world.Get<PhysicsVelocity>(e));

        // z = 0 is back in the playable range, yet the piece stays still with its clock at 0,
        // because isStoped is not undone.
        world.Set(e, new Translation { Value = Vector3.Zero });
        world.Run(3);
        Assert.Equal(new PhysicsVelocity(), world.Get<PhysicsVelocity>(e));
        Assert.Equal(0f, Data(e).time);
    }

    [Fact]
    public void Nothing_moves_while_the_physics_step_is_off_or_in_a_frame_of_no_length()
    {
        var e = Piece(Mover(DynamicLoopType.Once, new Vector3(0, 0, -6)));
        // With the physics step off, or a frame length of zero, the update leaves before it
        // captures the pose, so isInited stays false.
        world.System<StepPhysicsWorldSystem>().Enabled = false;
        world.Step();
        Assert.False(Data(e).isInited);

        world.System<StepPhysicsWorldSystem>().Enabled = true;
        world.Step(0f);
        Assert.False(Data(e).isInited);
        Assert.Equal(Vector3.Zero, world.Get<PhysicsVelocity>(e).Linear);
    }

    [Fact]
    public void The_start_delay_is_waited_out_first()
    {
        // The delay falls from 2.5 frames to 1.5, 0.5 and -0.5 in three updates. Only the fourth
        // update advances the clock.
        var e = Piece(Mover(DynamicLoopType.Once, new Vector3(0, 0, -6)) with { Delay = 2.5f * Dt });

        world.Run(3);
        Assert.Equal(0f, Data(e).time);
        Assert.Equal(Vector3.Zero, world.Get<PhysicsVelocity>(e).Linear);

        world.Step();
        Assert.Equal(Dt, Data(e).time);
    }

    [Fact]
    public void A_move_heads_for_its_target_over_the_remaining_time_and_a_single_move_then_stops()
    {
        var e = Piece(Mover(DynamicLoopType.Once, new Vector3(0, 0, -6), time: 0.5f));

        world.Step();
        // The clock moves on before the velocity is computed, so the full 6 units are spread over
        // 0.5 - Dt seconds and not over 0.5.
        var expected = new Vector3(0, 0, -6) / (0.5f - Dt);
        Assert.True(Vector3.Distance(expected, world.Get<PhysicsVelocity>(e).Linear) < 1e-3f);

        world.Run(30);
        Assert.True(Data(e).isStoped);
        Assert.Equal(Vector3.Zero, world.Get<PhysicsVelocity>(e).Linear);
    }

    [Fact]
    public void The_last_update_of_a_move_never_divides_by_less_than_a_frame()
    {
        var move = new Vector3(0, 0, -6);
        // Setting isInited keeps the prepared pose and clock from being captured anew. After this
        // update adds Dt, about a millionth of a second is left, and dividing 6 units by that
        // would give a speed near six million.
        var data = Mover(DynamicLoopType.YoYo, move, time: 1f) with
        {
            isInited = true,
            basePos = Base,
            targetPos = Base + move,
            time = 1f - Dt - 1e-6f,
        };
        var e = Piece(data);

        world.Step();

        var velocity = world.Get<PhysicsVelocity>(e).Linear;
        // Dt cancels out, which makes the bound 6 * 60 = 360 units per second plus a small
        // tolerance.
        Assert.True(float.IsFinite(velocity.Z) && velocity.Length() <= move.Length() / Dt * (60f * Dt) + 1e-3f, $"velocity {velocity}");
    }

    // Multiples of MovementPos that the target takes at the end of the first three cycles.
    [Theory]
    [InlineData(DynamicLoopType.YoYo, new[] { 0f, 1f, 0f })]
    [InlineData(DynamicLoopType.Add, new[] { 1f, 2f, 3f })]
    [InlineData(DynamicLoopType.Restart, new[] { 1f, 1f, 1f })]
    public void Each_loop_picks_its_next_target_when_a_cycle_and_its_gap_are_over(DynamicLoopType loop, float[] targets)
    {
        var move = new Vector3(0, 0, -3);
        var e = Piece(Mover(loop, move, time: 0.1f, gap: 0.05f));
        var seen = new List<Vector3>();
        var repeats = 0;

        // The frame limit ends the loop even if no cycle completes; the comparison of the targets
        // then fails instead of the test hanging.
        for (var frame = 0; frame < 40 && seen.Count < targets.Length; frame++)
        {
            // Move the piece itself, as the kinematic body would; the teleport of Restart is then visible.
            var velocity = world.Get<PhysicsVelocity>(e).Linear;
            var p = world.Get<Translation>(e).Value;
            world.Set(e, new Translation { Value = p + velocity * Dt });
            world.Step();

            var d = Data(e);
            // Between 0.1 and 0.15 seconds the move is over but its gap is not, so the piece must
            // rest.
            if (d.time > 0.1f)
            {
                Assert.Equal(Vector3.Zero, world.Get<PhysicsVelocity>(e).Linear);
            }

            // The repeat counter changes in the update that picks the next target, so the target
            // is sampled there. YoYo, for example, gives Base, Base + move, Base.
            if (d.movRepeatTime != repeats)
            {
                repeats = d.movRepeatTime;
                seen.Add(d.targetPos);
                if (loop == DynamicLoopType.Restart)
                {
                    // Restart keeps its target and puts the piece back at the start in that same
                    // update.
                    Assert.Equal(Base, world.Get<Translation>(e).Value);
                }
            }
        }

        Assert.Equal(targets.Select(k => Base + move * k), seen);
    }

    [Fact]
    public void Hide_and_show_moves_only_x_and_blinks_before_hiding()
    {
        var data = new DynamicMovementData { Type = DynamicMoveType.HideAndShow, IsActive = true, ShowTime = 1f, HideTime = 0.5f };
        var e = Piece(data);
        bool blinked = false, hid = false, reappeared = false;

        for (var frame = 0; frame < 100; frame++)
        {
            world.Step();
            var d = Data(e);
            var p = world.Get<Translation>(e).Value;
            var scale = world.Get<CompositeScale>(e).Value;
            Assert.Equal((Base.Y, Base.Z), (p.Y, p.Z));
            // Hiding shifts the piece 1000 units along x, from 2 to 1002, and showing it brings x
            // back to 2.
            Assert.Equal(d.isHide ? Base.X + 1000f : Base.X, p.X);

            var zeroScale = scale == new Matrix4x4 { M44 = 1f };
            if (zeroScale)
            {
                // Blinking works in bands of a tenth of a second, and the odd bands have zero
                // scale. At 0.85 the value 1.5 truncates to 1 and the piece is invisible; at 0.75
                // it truncates to 2 and the piece is shown.
                Assert.True(!d.isHide && d.time > 0.4f && d.time <= 1f && (int)((1f - d.time) * 10f) % 2 == 1, $"blink at {d.time}");
                blinked = true;
            }
            else
            {
                Assert.Equal(BaseScale, scale);
            }

            hid |= d.isHide;
            // The shown frames at the start do not count, because hid is still false then.
            reappeared |= hid && !d.isHide;
        }

        Assert.True(blinked && hid && reappeared);
    }

    [Fact]
    public void A_kick_without_motion_stops_at_its_first_active_update()
    {
        // With MovementPos and RotationRot both zero there is nothing to kick, so the piece is
        // marked as stopped at once.
        var e = Piece(new DynamicMovementData { Type = DynamicMoveType.Shoot, IsActive = true });

        world.Step();

        Assert.True(Data(e).isStoped);
        Assert.Equal(new PhysicsVelocity(), world.Get<PhysicsVelocity>(e));
        Assert.Equal(Base, world.Get<Translation>(e).Value);
    }

    [Fact]
    public void A_kick_sets_the_piece_going_once_and_then_leaves_it_to_physics()
    {
        var e = Piece(new DynamicMovementData
        {
            Type = DynamicMoveType.Shoot,
            IsActive = true,
            MovementPos = new Vector3(0, 3, 0),
            RotationRot = new Vector3(0, 90, 0),
        });

        world.Step();

        var velocity = world.Get<PhysicsVelocity>(e);
        // The kick covers all of MovementPos in one frame, hence 3 / Dt. The spin is built alike
        // from the 90 degrees, scaled by KickRotationShare and turned into radians.
        Assert.True(Vector3.Distance(new Vector3(0, 3, 0) / Dt, velocity.Linear) < 1e-2f);
        var expectedSpin = 90f * DynamicMovementSystem.KickRotationShare * Rotations.Deg2Rad / Dt;
        Assert.True(Vector3.Distance(new Vector3(0, expectedSpin, 0), velocity.Angular) < 1e-2f, $"spin {velocity.Angular}");

        // These values stand in for what physics would make of the motion. They survive two more
        // updates only if the system no longer writes the velocity.
        world.Set(e, new PhysicsVelocity(Vector3.UnitX, Vector3.UnitZ));
        world.Run(2);
        Assert.Equal(new PhysicsVelocity(Vector3.UnitX, Vector3.UnitZ), world.Get<PhysicsVelocity>(e));
    }

    [Fact]
    public void A_single_turn_spins_toward_its_target_then_stops()
    {
        // No distance and no movement time leave the turn as the only motion. 90 degrees in 0.25
        // seconds is 2π, about 6.28 radians per second.
        var data = Mover(DynamicLoopType.Once, Vector3.Zero) with { RotationRot = new Vector3(0, 90, 0), RotationTime = 0.25f, MovementTime = 0f };
        var e = Piece(data);

        world.Step();
        var spin = world.Get<PhysicsVelocity>(e).Angular;
        // One frame's share of the turn, about the vertical.
        Assert.True(Vector3.Distance(new Vector3(0, 90f * Rotations.Deg2Rad / 0.25f, 0), spin) < 0.05f, $"spin {spin}");

        world.Run(20);
        Assert.True(Data(e).isStoped);
        Assert.Equal(Vector3.Zero, world.Get<PhysicsVelocity>(e).Angular);
    }

    [Fact]
    public void A_yoyo_turn_swings_back_and_the_piece_returns_to_its_start_every_second_swing()
    {
        var data = Mover(DynamicLoopType.YoYo, Vector3.Zero) with { RotationRot = new Vector3(0, 0, 30), RotationTime = 0.1f, RotationGap = 0.05f };
        var e = Piece(data);
        var swings = new List<(Vector3 BeginRot, Vector3 DisRot)>();
        var repeats = 0;
        // This step captures Base as the start before the loop begins to displace the piece.
        world.Step();

        for (var frame = 0; frame < 40 && swings.Count < 2; frame++)
        {
            // The small offset shows whether the system resets the position: it is gone after an
            // even swing and still there after an odd one.
            world.Set(e, new Translation { Value = Base + new Vector3(0, 0, 0.01f) });
            world.Step();
            var d = Data(e);
            if (d.rotRepeatTime != repeats)
            {
                repeats = d.rotRepeatTime;
                swings.Add((d.beginRot, d.disRot));
                // The end of a swing sets the exact target rotation, which removes integration
                // error, and makes it the base of the next swing.
                Assert.Equal(d.targetQua, world.Get<Rotation>(e).Value);
                Assert.Equal(d.targetQua, d.baseQua);
                Assert.Equal(repeats % 2 == 0, world.Get<Translation>(e).Value == Base);
            }
        }

        // The first swing ends at 30 degrees and plans -30; the second ends at 0 and plans 30
        // again.
        Assert.Equal([(new Vector3(0, 0, 30), new Vector3(0, 0, -30)), (Vector3.Zero, new Vector3(0, 0, 30))], swings);
    }

    [Fact]
    public void A_kinematic_piece_rides_its_loop_through_the_physics_world()
    {
        var data = Mover(DynamicLoopType.YoYo, new Vector3(4, 0, 0), time: 1f, gap: 0.2f) with { RotationRot = new Vector3(0, 90, 0), RotationTime = 1f, RotationGap = 0.2f };
        var e = Piece(data, body: true);

        // A leg lasts 1 second and a gap 0.2, so this frame count has to land at the far end,
        // between 1 and 1.2 seconds. The later 140 frames in total must fall between 2.2 and 2.4,
        // at the start.
        world.Run(60);
        var there = world.Get<Translation>(e).Value;
        // A quarter turn about the vertical takes the forward direction to plus x.
        var turned = Vector3.Transform(Rotations.Forward, world.Get<Rotation>(e).Value);
        Assert.True(Vector3.Distance(Base + new Vector3(4, 0, 0), there) < 0.2f, $"at {there}");
        Assert.True(Vector3.Distance(Vector3.UnitX, turned) < 0.1f, $"facing {turned}");

        world.Run(80);
        var back = world.Get<Translation>(e).Value;
        Assert.True(Vector3.Distance(Base, back) < 0.2f, $"back at {back}");
    }
}
