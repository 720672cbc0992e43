/*
 * Checks which body pairs a physics world reports as trigger or collision events, how often, and
 * in what order. Tests move bodies through the scene's descriptions, run frames and read the
 * world's event lists after each one, since the lists describe the latest frame. Expected pairs
 * put the entity with the lower index first, so the order in which a test adds its bodies decides
 * how the pair is written. Timing checks count frames of overlap, and the last test replays a
 * crowd to compare complete event logs.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Tests.Physics.Fixtures;

namespace Kelvaron.Engine.Tests.Physics;

public sealed class PhysicsWorldEventTests
{
    [Fact]
    public void Trigger_reports_a_resting_body_in_every_step_of_the_overlap()
    {
        using var scene = new PhysicsScene();
        // The box reaches from y = 0 to 2 and so encloses the resting sphere, whose centre is at
        // 0.5. It is added before the sphere and therefore comes first in the pair.
        var zone = scene.Add(PhysicsBodyDescription.Static(PhysicsCollider.Box(new Vector3(3f, 2f, 3f)).AsTrigger(), new Vector3(0f, 1f, 0f), Quaternion.Identity));
        var sphere = scene.AddSphere(new Vector3(0f, 0.5f, 0f));

        // Long enough for a resting body to be put to sleep if nothing kept it awake.
        for (var frame = 0; frame < 240; frame++)
        {
            scene.Frame();
            Assert.Equal([new TriggerEvent(zone, sphere)], scene.World.TriggerEvents.ToArray());
            Assert.Empty(scene.World.CollisionEvents.ToArray());
        }

        // The sphere rests on the platform at its own radius, so the trigger neither lifts it nor
        // holds it.
        Assert.InRange(scene.State(sphere).Position.Y, 0.45f, 0.52f);
    }

    [Fact]
    public void Moving_trigger_finds_a_body_that_has_fallen_asleep()
    {
        using var scene = new PhysicsScene();
        var sphere = scene.AddSphere(new Vector3(0f, 0.5f, 0f));
        var zone = scene.Add(PhysicsBodyDescription.Kinematic(PhysicsCollider.Box(new Vector3(1f, 2f, 1f)).AsTrigger(), new Vector3(-3f, 1f, 0f), Quaternion.Identity));
        scene.Run(3f);
        // Without this check the test could pass on a body that never slept.
        Assert.False(scene.State(sphere).IsAwake);

        // Written once, the velocity lasts, because a frame copies velocities back only for
        // dynamic bodies. In 3 s the zone goes from x = -3 to 3, right through the sphere.
        scene[zone].Velocity = new PhysicsVelocity(new Vector3(2f, 0f, 0f), Vector3.Zero);
        var framesInside = 0;
        scene.Run(3f, () => framesInside += scene.World.TriggerEvents.ToArray().Count(e => e == new TriggerEvent(sphere, zone)));

        // Overlap lasts while the centres are within 1 m of each other: 2 m of travel at 2 m/s, or 60 frames.
        Assert.InRange(framesInside, 57, 62);
        // The zone swept over the sphere without pushing it along.
        Assert.Equal(0f, scene.State(sphere).Position.X, 3);
    }

    /// <summary>
    /// Covers a trigger standing still, static or kinematic, and a trigger that is itself moved
    /// into a solid static body. No dynamic body takes part in these cases.
    /// </summary>
    [Theory]
    [InlineData(PhysicsMotionType.Static, true, false)]
    [InlineData(PhysicsMotionType.Kinematic, true, false)]
    [InlineData(PhysicsMotionType.Static, false, true)]
    public void Kinematic_body_meeting_a_body_that_is_not_dynamic_reports_the_trigger(PhysicsMotionType standing, bool standingIsTrigger, bool moverIsTrigger)
    {
        using var scene = new PhysicsScene();
        var standingCollider = standingIsTrigger ? PhysicsCollider.Box(Vector3.One).AsTrigger() : PhysicsCollider.Box(Vector3.One);
        var target = scene.Add(standing == PhysicsMotionType.Static
            ? PhysicsBodyDescription.Static(standingCollider, new Vector3(0f, 2f, 0f), Quaternion.Identity)
            : PhysicsBodyDescription.Kinematic(standingCollider, new Vector3(0f, 2f, 0f), Quaternion.Identity));
        var moverCollider = moverIsTrigger ? PhysicsCollider.Sphere(0.5f).AsTrigger() : PhysicsCollider.Sphere(0.5f);
        var mover = scene.Add(PhysicsBodyDescription.Kinematic(moverCollider, new Vector3(-3f, 2f, 0f), Quaternion.Identity));
        var framesInside = 0;

        // Moved by writing its pose, as a carried weapon is.
        for (var frame = 0; frame < 120; frame++)
        {
            // Each frame adds 0.05 m, so the 2 m of overlap last about 40 frames and the 120
            // frames end at x = 3.
            scene[mover].Position += new Vector3(3f * PhysicsScene.Dt, 0f, 0f);
            scene.Frame();
            framesInside += scene.World.TriggerEvents.ToArray().Count(e => e == new TriggerEvent(target, mover));
        }

        // Overlap while the centres are within 1 m: 2 m of the 6 m travelled.
        Assert.InRange(framesInside, 37, 43);
    }

    [Fact]
    public void Trigger_exerts_no_force_on_a_body_passing_through()
    {
        using var scene = new PhysicsScene();
        // The same fall without the trigger gives the exact path to compare with.
        using var reference = new PhysicsScene();
        var zone = scene.Add(PhysicsBodyDescription.Static(PhysicsCollider.Box(new Vector3(3f, 2f, 3f)).AsTrigger(), new Vector3(0f, 5f, 0f), Quaternion.Identity));
        var falling = scene.AddSphere(new Vector3(0f, 8f, 0f));
        var free = reference.AddSphere(new Vector3(0f, 8f, 0f));
        var framesInside = 0;

        // In 1.1 s the sphere falls about 6 m, from 8 to 2. That takes it out of the zone, which
        // spans 4 to 6, but not yet onto the platform, where contact would disturb the comparison.
        for (var frame = 0; frame < 66; frame++)
        {
            scene.Frame();
            reference.Frame();
            framesInside += scene.World.TriggerEvents.ToArray().Count(e => e == new TriggerEvent(zone, falling));
        }

        // Shows that the sphere really met the zone, otherwise equal paths would prove nothing.
        Assert.True(framesInside > 5, $"overlap reported in {framesInside} frames");
        Assert.True(scene.State(falling).Position.Y < 3f, "the sphere should have left the zone below");
        // Compared without tolerance, as even a slight push from the trigger would separate the
        // two paths.
        Assert.Equal(reference.State(free).Position, scene.State(falling).Position);
        Assert.Equal(reference.State(free).Velocity, scene.State(falling).Velocity);
    }

    /// <summary>
    /// It is enough for one body of the pair to ask for events; only when neither does must the
    /// list stay empty.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    [InlineData(false, true, true)]
    [InlineData(true, true, true)]
    public void Collision_events_only_for_pairs_that_ask_for_them(bool groundRaises, bool sphereRaises, bool expected)
    {
        using var scene = new PhysicsScene();
        if (groundRaises)
        {
            // Changes the stored description in place; the world receives it with the next frame.
            scene[scene.Ground].Collider = scene[scene.Ground].Collider.WithCollisionEvents();
        }

        var collider = sphereRaises ? PhysicsCollider.Sphere(0.5f).WithCollisionEvents() : PhysicsCollider.Sphere(0.5f);
        // The sphere drops half a metre and touches down after about 0.32 s, within the 0.5 s run.
        var sphere = scene.AddSphere(new Vector3(0f, 1f, 0f), collider: collider);
        var seen = false;

        scene.Run(0.5f, () =>
        {
            var events = scene.World.CollisionEvents.ToArray();
            // Passes on an empty list too, so the flag below is what shows whether an event came
            // at all.
            Assert.All(events, e => Assert.Equal(new CollisionEvent(scene.Ground, sphere), e));
            seen |= events.Length > 0;
        });

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void Each_pair_is_reported_once_per_frame_even_when_the_frame_takes_several_steps()
    {
        using var scene = new PhysicsScene();
        scene[scene.Ground].Collider = scene[scene.Ground].Collider.WithCollisionEvents();
        scene.AddSphere(new Vector3(0f, 0.5f, 0f));
        // Lets the contact settle first, so that it lasts through the long frame that follows.
        scene.Run(0.2f);

        // This frame is four times as long as the usual 1/60 s.
        scene.Frame(1f / 15f);

        Assert.Single(scene.World.CollisionEvents.ToArray());
    }

    [Fact]
    public void Event_order_is_identical_over_twenty_runs()
    {
        string? first = null;
        for (var run = 0; run < 20; run++)
        {
            var log = RecordCrowd();
            // The first run becomes the reference for the others.
            first ??= log;
            Assert.Equal(first, log);
        }

        // Two empty logs would also be equal, so both kinds of event must occur.
        Assert.Contains("C", first);
        Assert.Contains("T", first);
    }

    private static string RecordCrowd()
    {
        using var scene = new PhysicsScene();
        scene[scene.Ground].Collider = scene[scene.Ground].Collider.WithCollisionEvents();
        scene.Add(PhysicsBodyDescription.Static(PhysicsCollider.Box(new Vector3(2f, 1f, 2f)).AsTrigger(), new Vector3(0f, 0.5f, 0f), Quaternion.Identity));
        for (var i = 0; i < 40; i++)
        {
            // Five spheres make a layer, with i / 5 as a whole-number division: i = 7 gives x = 2
            // · 0.6 - 1.2 = 0, y = 1 + 1 · 0.7 = 1.7 and z = 1 · 0.3 = 0.3. The uneven z offsets
            // let the layers tumble into many contacts.
            scene.AddSphere(new Vector3((i % 5) * 0.6f - 1.2f, 1f + i / 5 * 0.7f, (i % 3) * 0.3f), radius: 0.3f,
                collider: PhysicsCollider.Sphere(0.3f).WithCollisionEvents());
        }

        var log = new System.Text.StringBuilder();
        for (var frame = 0; frame < 90; frame++)
        {
            scene.Frame();
            var collisions = scene.World.CollisionEvents;
            var triggers = scene.World.TriggerEvents;
            // Checked for each frame by itself, since order and uniqueness hold within one frame's
            // list.
            AssertSortedAndUnique(collisions.ToArray(), e => (e.EntityA, e.EntityB));
            AssertSortedAndUnique(triggers.ToArray(), e => (e.EntityA, e.EntityB));
            foreach (var e in collisions)
            {
                log.Append('C').Append(e.EntityA.Index).Append('-').Append(e.EntityB.Index).Append(' ');
            }

            foreach (var e in triggers)
            {
                log.Append('T').Append(e.EntityA.Index).Append('-').Append(e.EntityB.Index).Append(' ');
            }

            // Marks the end of a frame, so the same events falling in different frames give a
            // different log.
            log.Append('|');
        }

        return log.ToString();
    }

    /// <summary>
    /// Accepts a list such as (1, 3), (1, 4), (2, 3): the lower index comes first within a pair,
    /// and pairs ascend by first and then second index.
    /// </summary>
    private static void AssertSortedAndUnique<T>(T[] events, Func<T, (Entity A, Entity B)> pair)
    {
        for (var i = 0; i < events.Length; i++)
        {
            var (a, b) = pair(events[i]);
            Assert.True(a.Index < b.Index, $"pair {a}, {b} is not ordered");
            if (i > 0)
            {
                var (pa, pb) = pair(events[i - 1]);
                // The comparison is strict, so a repeated pair fails as well as one out of order.
                Assert.True(pa.Index < a.Index || (pa.Index == a.Index && pb.Index < b.Index), "events are not strictly ascending");
            }
        }
    }
}
