/*
 * Checks how two authoring behaviours, one locking inertia axes and one cycling the motion type,
 * end up as entity components after conversion. Each test builds scene objects with Body, adds and
 * fills in the behaviour, calls Convert and then reads the components of the primary entity back
 * through Em. The behaviour has to be filled in before Convert, because the assertions see only
 * what the conversion wrote.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Physics.Authoring;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game.Tests.Authoring;

public sealed class PhysicsBehaviourTests : AuthoringFixture
{
    /// <summary>
    /// A null motion yields a shape without any PhysicsBodyAuthoring, which differs from asking for
    /// a static body. The three sides differ so that mixed-up axes can show in the inertia.
    /// </summary>
    private static SceneObject Body(string name, PhysicsMotionType? motion)
    {
        var body = new SceneObject(name);
        var shape = body.AddComponent<PhysicsShapeAuthoring>();
        shape.Size = new Vector3(1, 2, 3);
        if (motion is { } type)
        {
            var authoring = body.AddComponent<PhysicsBodyAuthoring>();
            authoring.MotionType = type;
            authoring.Mass = 2f;
            authoring.InitialLinearVelocity = new Vector3(1, 0, 0);
        }

        return body;
    }

    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    public void Inertia_locks_zero_only_their_axes_of_the_converted_mass(bool x, bool y, bool z)
    {
        var free = Body("Free", PhysicsMotionType.Dynamic);
        var locked = Body("Locked", PhysicsMotionType.Dynamic);
        var behaviour = locked.AddComponent<SetInertiaInverseBehaviour>();
        (behaviour.LockX, behaviour.LockY, behaviour.LockZ) = (x, y, z);

        var conversion = Convert(free, locked);

        var unlocked = Em.GetComponentData<PhysicsMass>(conversion.GetPrimaryEntity(free));
        var mass = Em.GetComponentData<PhysicsMass>(conversion.GetPrimaryEntity(locked));
        // Guards the comparison below: if the free body already had a zero on some axis, a lock on
        // that axis would prove nothing.
        Assert.True(unlocked.InverseInertia is { X: > 0f, Y: > 0f, Z: > 0f });
        // The free twin supplies the unlocked values, so no inertia is worked out here. With only
        // x locked the expected vector is (0, free Y, free Z), and the inverse mass must stay that
        // of the twin.
        var expected = new Vector3(x ? 0f : unlocked.InverseInertia.X, y ? 0f : unlocked.InverseInertia.Y, z ? 0f : unlocked.InverseInertia.Z);
        Assert.Equal(new PhysicsMass(unlocked.InverseMass, expected), mass);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(PhysicsMotionType.Kinematic)]
    public void Inertia_locks_leave_a_body_without_mass_alone(PhysicsMotionType? motion)
    {
        // The null row has no body component at all, while the kinematic row has one with a mass
        // of 2 set. Neither may gain a PhysicsMass through the lock.
        var body = Body("Wall", motion);
        body.AddComponent<SetInertiaInverseBehaviour>().LockY = true;

        var entity = Convert(body).GetPrimaryEntity(body);

        Assert.False(Em.HasComponent<PhysicsMass>(entity));
        Assert.Empty(Problems);
    }

    [Fact]
    public void Motion_cycle_captures_the_converted_body_and_starts_dynamic()
    {
        var piece = Body("Piece", PhysicsMotionType.Dynamic);
        var cycle = piece.AddComponent<ChangeMotionTypeBehaviour>();
        var looks = new[] { "DynamicLook", "KinematicLook", "StaticLook" }.Select(name =>
        {
            var look = new SceneObject(name);
            look.AddComponent<MeshRendererAuthoring>().Material = "Authoring-" + name;
            return look;
        }).ToArray();
        (cycle.DynamicBody, cycle.KinematicBody, cycle.StaticBody, cycle.TimeToSwap) = (looks[0], looks[1], looks[2], 2.5f);

        // Only the piece is passed in; the three look objects are reached through the references
        // held by the behaviour.
        var conversion = Convert(piece);
        var entity = conversion.GetPrimaryEntity(piece);

        var value = Em.GetComponentData<ChangeMotionType>(entity);
        Assert.Equal(Em.GetComponentData<PhysicsCollider>(entity), value.DynamicCollider);
        Assert.Equal(Em.GetComponentData<PhysicsMass>(entity), value.DynamicMass);
        Assert.Equal(new PhysicsVelocity(new Vector3(1, 0, 0), Vector3.Zero), value.DynamicVelocity);
        Assert.True(value.DynamicMass.InverseMass > 0f);
        // LocalTime begins at the full swap interval, here 2.5, and not at zero.
        Assert.Equal((2.5f, 2.5f, PhysicsMotionType.Dynamic), (value.TimeToSwap, value.LocalTime, value.MotionType));
        Entity[] shown = [value.EntityDynamic, value.EntityKinematic, value.EntityStatic];
        // The order of looks matters: dynamic, kinematic, static, matching the order of the
        // entities in shown.
        Assert.Equal(looks.Select(conversion.GetPrimaryEntity), shown);
        Assert.All(shown, e => Assert.True(Em.HasComponent<Prefab>(e) && Em.HasComponent<RenderMesh>(e)));
    }

    [Fact]
    public void Motion_cycle_without_look_objects_points_at_the_null_entity()
    {
        var piece = Body("Piece", PhysicsMotionType.Dynamic);
        piece.AddComponent<ChangeMotionTypeBehaviour>();

        var value = Em.GetComponentData<ChangeMotionType>(Convert(piece).GetPrimaryEntity(piece));

        Assert.Equal((Entity.Null, Entity.Null, Entity.Null), (value.EntityDynamic, value.EntityKinematic, value.EntityStatic));
        // TimeToSwap was left untouched, so 1 is its default, and LocalTime has to follow it here
        // too.
        Assert.Equal((1f, 1f), (value.TimeToSwap, value.LocalTime));
    }
}
