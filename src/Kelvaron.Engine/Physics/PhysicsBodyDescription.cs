/*
 * Carries one body's settings by value into PhysicsWorld.SetBody. BuildPhysicsWorldSystem fills
 * the fields directly from components, while the three factories go through Create, which supplies
 * gravity and damping.
 */
using System.Numerics;

namespace Kelvaron.Engine.Physics;

/// <summary>Everything the physics world needs to know about one body, in plain values.</summary>
public struct PhysicsBodyDescription
{
    public PhysicsMotionType MotionType;
    public PhysicsCollider Collider;
    public Vector3 Position;
    public Quaternion Rotation;
    public PhysicsVelocity Velocity;
    public PhysicsMass Mass;
    /// <summary>
    /// Multiplier with 1 as the normal value. A plain new() leaves it at 0, so code that skips the
    /// factories must set it.
    /// </summary>
    public float GravityFactor;
    public PhysicsDamping Damping;

    public static PhysicsBodyDescription Static(in PhysicsCollider collider, Vector3 position, Quaternion rotation) =>
        Create(PhysicsMotionType.Static, collider, position, rotation, default, default);

    public static PhysicsBodyDescription Kinematic(in PhysicsCollider collider, Vector3 position, Quaternion rotation, PhysicsVelocity velocity = default) =>
        Create(PhysicsMotionType.Kinematic, collider, position, rotation, velocity, default);

    /// <summary>
    /// Mass has no default here, because nothing in this struct derives it from the collider;
    /// PhysicsMass.ForCollider can.
    /// </summary>
    public static PhysicsBodyDescription Dynamic(in PhysicsCollider collider, Vector3 position, Quaternion rotation, PhysicsMass mass, PhysicsVelocity velocity = default) =>
        Create(PhysicsMotionType.Dynamic, collider, position, rotation, velocity, mass);

    /// <summary>
    /// Gravity factor and damping match what BuildPhysicsWorldSystem falls back to for entities
    /// lacking those components.
    /// </summary>
    private static PhysicsBodyDescription Create(PhysicsMotionType type, in PhysicsCollider collider, Vector3 position, Quaternion rotation, PhysicsVelocity velocity, PhysicsMass mass) => new()
    {
        MotionType = type,
        Collider = collider,
        Position = position,
        Rotation = rotation,
        Velocity = velocity,
        Mass = mass,
        GravityFactor = 1f,
        Damping = PhysicsDamping.Default,
    };
}
