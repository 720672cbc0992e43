/*
 * Checks how entity components and physics bodies follow each other through the build, step and
 * export systems. A test writes components, runs some frames of the shared scene fixture, then
 * compares the exported components with the state of the body itself. Which of the mass and
 * velocity components are present decides whether a body is dynamic, kinematic or static, and
 * several tests switch between these while the world runs. The remaining tests cover bodies that
 * must vanish and a step system that is switched off.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Tests.Physics.Fixtures;

namespace Kelvaron.Engine.Tests.Physics;

public sealed class PhysicsSystemsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no world is shared between
    /// them.
    /// </summary>
    private readonly EcsPhysicsScene _scene = new();

    private EntityManager _em => _scene.EntityManager;

    private World _world => _scene.World;

    private Entity Ground => _scene.Ground;

    private PhysicsWorld Physics => _scene.Physics;

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Build_step_and_export_run_in_that_order_in_the_simulation_group()
    {
        var order = _world.SimulationGroup.Systems.ToList();
        var build = order.IndexOf(_world.GetOrCreateSystem<BuildPhysicsWorldSystem>());
        var step = order.IndexOf(_world.GetOrCreateSystem<StepPhysicsWorldSystem>());
        var export = order.IndexOf(_world.GetOrCreateSystem<ExportPhysicsWorldSystem>());
        var transforms = order.IndexOf(_world.GetOrCreateSystem<TransformSystemGroup>());

        // IndexOf gives -1 for a system missing from the group. Checking build against 0 is
        // enough, since the others must each be larger than the one before.
        Assert.True(build >= 0 && build < step && step < export && export < transforms, $"order {build}, {step}, {export}, {transforms}");
    }

    [Fact]
    public void Dynamic_body_falls_and_its_pose_and_velocity_are_exported()
    {
        var ball = Sphere(new Vector3(0f, 3f, 0f));

        Run(0.5f);

        var y = _em.GetComponentData<Translation>(ball).Value.Y;
        // Under gravity of about 9.81 m/s², half a second of free fall covers roughly 1.25 m and
        // ends near 4.9 m/s, so the ball should be near 1.75 m.
        Assert.InRange(y, 1.6f, 2f);
        Assert.True(_em.GetComponentData<PhysicsVelocity>(ball).Linear.Y < -4f);
        Assert.Equal(PhysicsMotionType.Dynamic, State(ball).MotionType);
    }

    [Fact]
    public void Body_without_a_rotation_component_keeps_its_own_rotation_and_can_fall_asleep()
    {
        var ball = Sphere(new Vector3(0f, 0.5f, 0f));
        _em.SetComponentData(ball, new PhysicsVelocity(new Vector3(1f, 0f, 0f), Vector3.Zero));
        // The push along the platform makes the ball roll through friction, and the damping then
        // brings it to rest so that it can sleep within the 4 s.
        _em.AddComponentData(ball, new PhysicsDamping(3f, 3f));

        Run(4f);

        Assert.False(_em.HasComponent<Rotation>(ball));
        // The turn lives only in the body. If a missing component were read as identity and pushed
        // each frame, the rotation would be reset.
        Assert.NotEqual(Quaternion.Identity, State(ball).Rotation);
        Assert.False(State(ball).IsAwake);
    }

    [Fact]
    public void Removing_and_adding_components_cycles_the_motion_type()
    {
        var ball = Sphere(new Vector3(0f, 3f, 0f));
        // Kept so that the same mass can be given back at the end of the cycle.
        var mass = _em.GetComponentData<PhysicsMass>(ball);
        Run(0.2f);

        // Velocity without mass makes a kinematic body.
        _em.RemoveComponent<PhysicsMass>(ball);
        Run(0.1f);
        Assert.Equal(PhysicsMotionType.Kinematic, State(ball).MotionType);

        // The velocity left in the component keeps driving the kinematic body; zero it to hold it.
        _em.SetComponentData(ball, new PhysicsVelocity());
        Run(0.1f);
        // Taken after the zero velocity has had some frames to act; from here on the position must
        // match exactly.
        var held = _em.GetComponentData<Translation>(ball).Value;
        Run(0.3f);
        Assert.Equal(held, _em.GetComponentData<Translation>(ball).Value);

        // With neither mass nor velocity left, the body becomes static.
        _em.RemoveComponent<PhysicsVelocity>(ball);
        Run(0.1f);
        Assert.Equal(PhysicsMotionType.Static, State(ball).MotionType);

        _em.AddComponentData(ball, new PhysicsVelocity(new Vector3(0f, 5f, 0f), Vector3.Zero));
        _em.AddComponentData(ball, mass);
        Step();
        Assert.Equal(PhysicsMotionType.Dynamic, State(ball).MotionType);
        // Held is where the body stood while static, so one step at 5 m/s upward must already lift
        // it.
        Assert.True(_em.GetComponentData<Translation>(ball).Value.Y > held.Y);
        // Starting near 2.6 m, the ball rises for about 0.5 s and lands after roughly 1.35 s, so
        // it ends resting with its centre one radius, 0.5 m, above the platform.
        Run(1.5f);
        Assert.InRange(_em.GetComponentData<Translation>(ball).Value.Y, 0.45f, 0.52f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Mass_without_a_positive_inverse_mass_makes_the_body_kinematic(float inverseMass)
    {
        var ball = Sphere(new Vector3(0f, 3f, 0f));
        _em.SetComponentData(ball, new PhysicsMass(inverseMass, Vector3.One));

        Run(0.5f);

        Assert.Equal(PhysicsMotionType.Kinematic, State(ball).MotionType);
        // The scene's sphere has zero velocity, so a kinematic body stays at exactly 3 while a
        // dynamic one would have fallen.
        Assert.Equal(3f, _em.GetComponentData<Translation>(ball).Value.Y);
    }

    [Fact]
    public void Destroying_an_entity_removes_its_body()
    {
        var ball = Sphere(new Vector3(0f, 3f, 0f));
        Step();
        Assert.True(Physics.Contains(ball));

        _em.DestroyEntity(ball);
        Step();

        Assert.False(Physics.Contains(ball));
        // The one body left is the platform.
        Assert.Equal(1, Physics.BodyCount);
    }

    [Fact]
    public void Parented_entities_get_no_body()
    {
        var ball = Sphere(new Vector3(0f, 3f, 0f));
        // The ball needs a body before it gets a parent, so that the test covers the removal of an
        // existing body.
        Step();

        _em.AddComponentData(ball, new Parent { Value = Ground });
        // Read after parenting, as the value that physics must no longer overwrite.
        var before = _em.GetComponentData<Translation>(ball).Value;
        Run(0.2f);

        Assert.False(Physics.Contains(ball));
        Assert.Equal(before, _em.GetComponentData<Translation>(ball).Value);
    }

    [Fact]
    public void Disabled_step_freezes_the_world_and_keeps_what_the_game_wrote()
    {
        // The ball starts in contact with the platform, so this gives the step system collision
        // events that it must later drop.
        _em.SetComponentData(Ground, PhysicsCollider.Box(new Vector3(10f, 1f, 10f)).WithCollisionEvents());
        var ball = Sphere(new Vector3(0f, 0.5f, 0f));
        var mover = _em.CreateEntity();
        _em.AddComponentData(mover, PhysicsCollider.Box(Vector3.One));
        _em.AddComponentData(mover, new Translation { Value = new Vector3(3f, 3f, 0f) });
        _em.AddComponentData(mover, new PhysicsVelocity());
        Run(0.3f);
        Assert.NotEmpty(_world.GetOrCreateSystem<StepPhysicsWorldSystem>().CollisionEvents.ToArray());

        var step = _world.GetOrCreateSystem<StepPhysicsWorldSystem>();
        step.Enabled = false;
        _em.SetComponentData(ball, new Translation { Value = new Vector3(1f, 4f, 0f) });
        // The kinematic mover is shifted by half a metre, which must neither be undone now nor
        // turn into lasting motion later.
        _em.SetComponentData(mover, new Translation { Value = new Vector3(3.5f, 3f, 0f) });
        Run(0.3f);

        Assert.Equal(new Vector3(1f, 4f, 0f), _em.GetComponentData<Translation>(ball).Value);
        Assert.Equal(new Vector3(3.5f, 3f, 0f), _em.GetComponentData<Translation>(mover).Value);
        // Events of the last active step must not linger, or a paused game would handle the same
        // collisions again and again.
        Assert.Empty(step.CollisionEvents.ToArray());

        step.Enabled = true;
        Run(0.2f);
        // The ball falls from the height written during the pause, so that write has reached the
        // body.
        Assert.True(_em.GetComponentData<Translation>(ball).Value.Y < 4f);
        Assert.Equal(3.5f, _em.GetComponentData<Translation>(mover).Value.X, 4);
    }

    [Fact]
    public void Locks_written_into_the_mass_component_stop_turning()
    {
        var box = _em.CreateEntity();
        var collider = PhysicsCollider.Box(new Vector3(1f, 0.5f, 2f));
        _em.AddComponentData(box, collider);
        _em.AddComponentData(box, new Translation { Value = new Vector3(0f, 2f, 0f) });
        _em.AddComponentData(box, new Rotation { Value = Quaternion.CreateFromYawPitchRoll(0.4f, 0.5f, 0.3f) });
        _em.AddComponentData(box, new PhysicsVelocity(new Vector3(1f, 0f, 0f), Vector3.Zero));
        // An inverse inertia of zero means that no torque can turn the box, while its inverse mass
        // still lets it fall.
        _em.AddComponentData(box, PhysicsMass.ForCollider(collider, 1f) with { InverseInertia = Vector3.Zero });
        var start = _em.GetComponentData<Rotation>(box).Value;

        Run(1.5f);

        var end = _em.GetComponentData<Rotation>(box).Value;
        // A quaternion and its negative describe the same rotation, hence the absolute value; 1
        // means no turn at all.
        Assert.True(MathF.Abs(Quaternion.Dot(start, end)) > 0.99999f, $"{start} turned to {end}");
        // Proves that the box reached the platform tilted, where the contact would have turned it
        // without the locks.
        Assert.True(_em.GetComponentData<Translation>(box).Value.Y < 1.5f, "the box should have fallen onto the platform");
    }

    private Entity Sphere(Vector3 position) => _scene.Sphere(position);

    private PhysicsBodyState State(Entity e) => _scene.State(e);

    private void Step() => _scene.Step();

    private void Run(float seconds) => _scene.Run(seconds);
}
