/*
 * Checks that ChangeMotionTypeSystem moves a body from dynamic to kinematic to static and back on
 * a timer, and that its physics components and mesh change along with it. Swapper builds the body
 * together with the look entities that supply the meshes, the tests step the world past each swap,
 * and Observe gathers everything a state should show into one comparable tuple.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game.Tests.Hero;

public class ChangeMotionTypeSystemTests : IDisposable
{
    private const float Dt = GameWorld.Dt;

    private static readonly Mesh DynamicMesh = Primitives.Sphere();
    private static readonly Mesh KinematicMesh = Primitives.Cube();
    private static readonly Mesh StaticMesh = Primitives.Cylinder();
    private static readonly Material Paint = new("paint", ShaderKind.Lit);

    private readonly GameWorld world = new(typeof(ChangeMotionTypeSystem));

    public void Dispose() => world.Dispose();

    private Entity Look(Mesh mesh) => world.Create(new Prefab(), new RenderMesh { Mesh = mesh, Material = Paint });

    private Entity Swapper(float timeToSwap, Entity kinematicLook)
    {
        // The same collider, mass and velocity go onto the body and into ChangeMotionType. Mass
        // and velocity are taken off the body in other states, so the stored copies are what a
        // return to dynamic can draw on.
        var collider = PhysicsCollider.Box(Vector3.One);
        var mass = PhysicsMass.ForCollider(collider, 2f);
        var velocity = new PhysicsVelocity(new Vector3(1, 0, 0), new Vector3(0, 1, 0));
        return world.Create(
            new Translation { Value = new Vector3(0, 10, 0) },
            new Rotation { Value = Quaternion.Identity },
            collider,
            mass,
            velocity,
            new RenderMesh { Mesh = DynamicMesh, Material = Paint, Color = Color.White },
            new ChangeMotionType
            {
                EntityDynamic = Look(DynamicMesh),
                EntityKinematic = kinematicLook,
                EntityStatic = Look(StaticMesh),
                DynamicCollider = collider,
                DynamicMass = mass,
                DynamicVelocity = velocity,
                TimeToSwap = timeToSwap,
                LocalTime = timeToSwap,
                MotionType = PhysicsMotionType.Dynamic,
            });
    }

    /// <summary>
    /// Dynamic has mass and velocity, kinematic only velocity, static neither.
    /// </summary>
    private (PhysicsMotionType Type, bool HasMass, bool HasVelocity, Mesh Mesh) Observe(Entity e) => (
        world.Get<ChangeMotionType>(e).MotionType,
        world.Em.HasComponent<PhysicsMass>(e),
        world.Em.HasComponent<PhysicsVelocity>(e),
        world.Get<RenderMesh>(e).Mesh);

    [Fact]
    public void The_body_cycles_dynamic_kinematic_static_and_shows_each_state()
    {
        // With 3.5 frames to wait, three steps leave half a frame and the fourth swaps. The half
        // keeps the swap away from an exact zero, where rounding would decide.
        var e = Swapper(3.5f * Dt, Look(KinematicMesh));

        world.Run(3);
        Assert.Equal((PhysicsMotionType.Dynamic, true, true, DynamicMesh), Observe(e));

        world.Step();
        Assert.Equal((PhysicsMotionType.Kinematic, false, true, KinematicMesh), Observe(e));
        // The timer restarts at the full 3.5 frames and the half frame of overrun is dropped, so
        // each state lasts four steps.
        Assert.Equal(3.5f * Dt, world.Get<ChangeMotionType>(e).LocalTime);
        Assert.Same(Paint, world.Get<RenderMesh>(e).Material);

        world.Run(4);
        Assert.Equal((PhysicsMotionType.Static, false, false, StaticMesh), Observe(e));

        world.Run(4);
        Assert.Equal((PhysicsMotionType.Dynamic, true, true, DynamicMesh), Observe(e));
        var relaunched = world.Get<PhysicsVelocity>(e);
        // The stored velocity began as (1, 0, 0), so the return to dynamic adds 5 upward. The live
        // velocity is only bounded below, since physics may already have acted on it in the same
        // step.
        Assert.Equal(new Vector3(1, 5, 0), world.Get<ChangeMotionType>(e).DynamicVelocity.Linear);
        Assert.True(relaunched.Linear.Y > 4f, $"relaunched with {relaunched.Linear}");
    }

    [Fact]
    public void A_state_without_a_look_of_its_own_keeps_the_last_mesh()
    {
        // Half a frame makes the first step swap. With a null look the components still change,
        // but the mesh stays as it was.
        var e = Swapper(Dt / 2f, Entity.Null);

        world.Step();

        Assert.Equal((PhysicsMotionType.Kinematic, false, true, DynamicMesh), Observe(e));
    }
}
