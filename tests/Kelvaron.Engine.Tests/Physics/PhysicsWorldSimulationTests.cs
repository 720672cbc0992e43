/*
 * Runs the physics world through `PhysicsScene` and checks how static, kinematic and dynamic
 * bodies move. Each test adds bodies, advances the scene with `Frame` or `Run`, and reads the
 * result with `State`. Changes between frames are written through the scene's indexer, which gives
 * access to the stored body description, and take effect when the next frame runs. The expected
 * positions come from simple motion sums, with ranges wide enough for contact softness and
 * stepping error.
 */
using System.Numerics;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Tests.Physics.Fixtures;

namespace Kelvaron.Engine.Tests.Physics;

public sealed class PhysicsWorldSimulationTests
{
    [Fact]
    public void Sphere_settles_on_the_platform()
    {
        using var scene = new PhysicsScene();
        var sphere = scene.AddSphere(new Vector3(0f, 2f, 0f));

        scene.Run(2f);

        var s = scene.State(sphere);
        // The platform's top is at y = 0 and the sphere rests with its centre near 0.5. The range
        // allows it to sink slightly into the contact.
        Assert.InRange(s.Position.Y, 0.45f, 0.52f);
        Assert.True(s.Velocity.Linear.Length() < 0.05f, $"still moving at {s.Velocity.Linear}");
    }

    [Fact]
    public void A_sphere_turned_every_frame_takes_each_heading_and_keeps_rolling_where_it_is_pushed()
    {
        // Chasing viruses are turned by writing their rotation each frame; the bridge applies a turn of a
        // sphere in place without re-placing the body, which must not lose the turn or the motion.
        using var scene = new PhysicsScene();
        var sphere = scene.AddSphere(new Vector3(0f, 0.5f, 0f));
        // Half a second of rest first, so that the loop starts from a settled contact and not from
        // a landing.
        scene.Run(0.5f);

        for (int i = 0; i < 60; i++)
        {
            var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.05f);
            scene[sphere].Rotation = heading;
            scene[sphere].Velocity = new PhysicsVelocity(new Vector3(0f, 0f, 2f), Vector3.Zero);
            scene.Frame();
            var turned = scene.State(sphere).Rotation;
            // A quaternion and its negative are the same rotation, hence the absolute value. A dot
            // product of 0.999 allows about 0.09 radians of difference.
            Assert.True(MathF.Abs(Quaternion.Dot(turned, heading)) > 0.999f, $"frame {i}: rotation {turned}, wrote {heading}");
        }

        var end = scene.State(sphere);
        // Sixty frames at 2 units per second cover about 2 units. A body that lost its motion at
        // each turn would fall short of 1.5.
        Assert.InRange(end.Position.Z, 1.5f, 2.5f);
        Assert.InRange(end.Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Sphere_pushed_over_the_edge_is_below_minus_two_within_a_second()
    {
        using var scene = new PhysicsScene();
        var sphere = scene.AddSphere(new Vector3(4f, 0.5f, 0f));
        scene.Run(0.5f);

        scene[sphere].Velocity = new PhysicsVelocity(new Vector3(6f, 0f, 0f), Vector3.Zero);
        // Falling from 0.5 to -2 takes about 0.71 s at 9.81, so the sphere must clear the
        // platform's edge in less than 0.3 s of this second.
        scene.Run(1f);

        Assert.True(scene.State(sphere).Position.Y < -2f, $"y = {scene.State(sphere).Position.Y}");
    }

    [Fact]
    public void Long_frames_are_split_into_short_steps()
    {
        // A 1/15 s frame must behave like four 1/60 s frames, not like one coarse step.
        using var coarse = new PhysicsScene();
        using var fine = new PhysicsScene();
        var a = coarse.AddSphere(new Vector3(0f, 3f, 0f));
        var b = fine.AddSphere(new Vector3(0f, 3f, 0f));

        // Both scenes simulate two seconds. The fall from 3 to 0.5 takes about 0.71 s, so the
        // comparison covers the landing and the rest after it, not only free fall.
        for (var i = 0; i < 30; i++)
        {
            coarse.Frame(4f * PhysicsScene.Dt);
            for (var k = 0; k < 4; k++)
            {
                fine.Frame();
            }
        }

        Assert.Equal(fine.State(b).Position.Y, coarse.State(a).Position.Y, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Gravity_factor_scales_the_fall(float factor)
    {
        using var scene = new PhysicsScene();
        var sphere = scene.AddSphere(new Vector3(0f, 20f, 0f));
        scene[sphere].GravityFactor = factor;
        // The closed formula below knows no drag, so damping has to be zero for it to hold.
        scene[sphere].Damping = new PhysicsDamping(0f, 0f);

        scene.Run(0.5f);

        // Distance fallen is half of g times t squared, and 0.25 is 0.5 s squared. A factor of 2
        // gives 20 - 2.45 = 17.55, and a factor of 0 leaves the sphere at 20. One decimal is
        // compared because stepped motion differs slightly from the formula.
        var expected = 20f - 0.5f * 9.81f * factor * 0.25f;
        Assert.Equal(expected, scene.State(sphere).Position.Y, 1);
    }

    [Fact]
    public void Bodies_on_layers_that_do_not_meet_pass_through_each_other()
    {
        using var scene = new PhysicsScene();
        // Layers are bits: `~2u` lets the ground meet everything except layer 2. The first sphere
        // itself accepts all layers, so this shows that a refusal by one side is enough to let the
        // pair pass.
        scene[scene.Ground].Collider = scene[scene.Ground].Collider.WithLayers(belongsTo: 1u, collidesWith: ~2u);
        var passes = scene.AddSphere(new Vector3(-2f, 1f, 0f), collider: PhysicsCollider.Sphere(0.5f).WithLayers(2u, PhysicsCollider.AllLayers));
        var lands = scene.AddSphere(new Vector3(2f, 1f, 0f), collider: PhysicsCollider.Sphere(0.5f).WithLayers(4u, PhysicsCollider.AllLayers));

        scene.Run(1.5f);

        Assert.True(scene.State(passes).Position.Y < -2f);
        // The sphere on layer 4 is the control: it must still land, which shows that the ground
        // stayed solid for other layers.
        Assert.InRange(scene.State(lands).Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Kinematic_body_moved_by_writing_its_position_pushes_a_resting_sphere()
    {
        using var scene = new PhysicsScene();
        var sphere = scene.AddSphere(new Vector3(0f, 0.5f, 0f));
        var pusher = scene.Add(PhysicsBodyDescription.Kinematic(PhysicsCollider.Box(new Vector3(0.5f, 1f, 2f)), new Vector3(-2f, 0.5f, 0f), Quaternion.Identity));
        scene.Run(0.5f);

        // The pose is written directly each frame, as a system driving the body would; its velocity stays zero.
        for (var i = 0; i < 60; i++)
        {
            // Each frame adds 3/60 = 0.05 units, so sixty frames carry the pusher 3 units, from x
            // = -2 to x = 1.
            scene[pusher].Position += new Vector3(3f * PhysicsScene.Dt, 0f, 0f);
            scene.Frame();
        }

        var pusherX = scene.State(pusher).Position.X;
        Assert.Equal(1f, pusherX, 2);
        // Touching, the centres are 0.75 apart: half the pusher's width, 0.25, plus the sphere's
        // radius of 0.5. The limit of 0.7 leaves a little room for overlap.
        Assert.True(scene.State(sphere).Position.X > pusherX + 0.7f, $"sphere at {scene.State(sphere).Position.X}, pusher at {pusherX}");
        // Whatever motion the world works out from the written poses in order to push others must
        // not appear in the body's own velocity.
        Assert.Equal(default, scene.State(pusher).Velocity);
    }

    [Fact]
    public void Kinematic_body_written_far_away_is_placed_without_sweeping_through_what_lies_between()
    {
        using var scene = new PhysicsScene();
        var sphere = scene.AddSphere(new Vector3(0f, 0.5f, 0f));
        var piece = scene.Add(PhysicsBodyDescription.Kinematic(PhysicsCollider.Box(new Vector3(1f, 1f, 1f)), new Vector3(-3f, 0.5f, 0f), Quaternion.Identity));
        scene.Run(0.5f);

        // The sphere at x = 0 lies on the straight line from -3 to 1000. If the jump were treated
        // as motion, as the small steps of a pusher are, the sphere would be struck at enormous
        // speed.
        scene[piece].Position = new Vector3(1000f, 0.5f, 0f);
        scene.Frame();
        scene.Run(0.5f);

        Assert.Equal(1000f, scene.State(piece).Position.X, 3);
        Assert.InRange(scene.State(sphere).Position.X, -0.05f, 0.05f);
    }

    [Fact]
    public void Kinematic_body_moves_by_its_velocity_and_keeps_it()
    {
        using var scene = new PhysicsScene();
        var velocity = new PhysicsVelocity(new Vector3(0f, 0f, -2f), Vector3.Zero);
        var piece = scene.Add(PhysicsBodyDescription.Kinematic(PhysicsCollider.Box(Vector3.One), new Vector3(0f, 3f, 0f), Quaternion.Identity, velocity));

        scene.Run(1f);

        var s = scene.State(piece);
        Assert.Equal(-2f, s.Position.Z, 2);
        // The piece hangs at y = 3 with nothing under it: gravity must not act on a kinematic
        // body.
        Assert.Equal(3f, s.Position.Y, 4);
        Assert.Equal(velocity, s.Velocity);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Locked_axis_does_not_turn(int axis)
    {
        using var scene = new PhysicsScene();
        var collider = PhysicsCollider.Box(new Vector3(1f, 0.5f, 2f));
        var mass = PhysicsMass.ForCollider(collider, 1f).WithLockedRotation(axis == 0, axis == 1, axis == 2);
        // Tilting the box about all three axes makes it land unevenly, so the impact tries to turn
        // it whichever axis is locked.
        var tilt = Quaternion.CreateFromYawPitchRoll(0.4f, 0.5f, 0.3f);
        var box = scene.Add(PhysicsBodyDescription.Dynamic(collider, new Vector3(0f, 2f, 0f), tilt, mass,
            new PhysicsVelocity(new Vector3(1f, 0f, 0.5f), Vector3.Zero)));

        var turnedAboutOthers = 0f;
        for (var i = 0; i < 120; i++)
        {
            scene.Frame();
            var w = scene.State(box).Velocity.Angular;
            Assert.True(MathF.Abs(Component(w, axis)) < 1e-4f, $"frame {i}: angular velocity {w}");
            // The locked component was just checked to be almost zero, so any real length here
            // comes from the free axes. Without this maximum, a box that never turned at all would
            // pass the test.
            turnedAboutOthers = MathF.Max(turnedAboutOthers, w.Length());
        }

        Assert.True(turnedAboutOthers > 0.1f, "the landing should have turned the box about its free axes");
    }

    [Fact]
    public void Mass_with_every_axis_locked_keeps_the_orientation()
    {
        using var scene = new PhysicsScene();
        var collider = PhysicsCollider.Box(Vector3.One);
        var tilt = Quaternion.CreateFromYawPitchRoll(0.2f, 0.6f, 0.1f);
        var box = scene.Add(PhysicsBodyDescription.Dynamic(collider, new Vector3(0f, 2f, 0f), tilt, PhysicsMass.ForCollider(collider, 1f).WithLockedRotation(true, true, true)));

        scene.Run(1.5f);

        var q = scene.State(box).Rotation;
        // The limit of 0.99999 allows about half a degree of drift, although the tilted box hits
        // the platform during the run.
        Assert.True(MathF.Abs(Quaternion.Dot(q, tilt)) > 0.99999f, $"rotation drifted to {q}");
    }

    [Fact]
    public void Motion_type_changes_take_effect_at_the_next_build()
    {
        using var scene = new PhysicsScene();
        var c = PhysicsCollider.Box(Vector3.One);
        var body = scene.Add(PhysicsBodyDescription.Dynamic(c, new Vector3(0f, 3f, 0f), Quaternion.Identity, PhysicsMass.ForCollider(c, 1f)));
        scene.Run(0.25f);
        // A quarter of a second of free fall gives about -2.45 units per second, which shows that
        // the body really was dynamic before the change.
        Assert.True(scene.State(body).Velocity.Linear.Y < -1f);

        // Taken by reference, so the two writes change the scene's stored description and not a
        // copy.
        ref var d = ref scene[body];
        d.MotionType = PhysicsMotionType.Kinematic;
        d.Velocity = new PhysicsVelocity(new Vector3(1f, 0f, 0f), Vector3.Zero);
        scene.Frame();
        // The height is read after the frame that applies the change. From here on gravity must no
        // longer lower the body, though it keeps moving along x.
        var y = scene.State(body).Position.Y;
        scene.Run(0.5f);
        Assert.Equal(PhysicsMotionType.Kinematic, scene.State(body).MotionType);
        Assert.Equal(y, scene.State(body).Position.Y, 4);

        // The test does not clear the velocity along x, so an unchanged x, compared without
        // tolerance, shows that a static body does not follow it.
        scene[body].MotionType = PhysicsMotionType.Static;
        scene.Frame();
        var x = scene.State(body).Position.X;
        scene.Run(0.25f);
        Assert.Equal(x, scene.State(body).Position.X);

        scene[body].MotionType = PhysicsMotionType.Dynamic;
        scene[body].Velocity = new PhysicsVelocity(new Vector3(0f, 5f, 0f), Vector3.Zero);
        scene.Frame();
        // One frame at 5 units per second lifts the body about 0.08, far more than gravity takes
        // away in the same time.
        Assert.True(scene.State(body).Position.Y > y, "turning dynamic with an upward velocity lifts the body");
    }

    /// <summary>
    /// Picks a component by number, 0 for X and 1 for Y. Any other number gives Z, so callers must
    /// keep to 0, 1 and 2.
    /// </summary>
    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
