using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Physics;

/// <summary>The bridge's bookkeeping for one Jitter body: what was last pushed in and what the last step left.</summary>
internal sealed class PhysicsBodyRecord
{
    public Entity Entity;
    public RigidBody Body = null!;
    public RigidBodyShape? Shape;
    public int DenseIndex;
    public int SeenStamp;

    // Read by the contact filters on worker threads; written only between steps.
    public bool IsTrigger;
    public bool RaisesCollisionEvents;
    public uint BelongsTo;
    public uint CollidesWith;

    public PhysicsCollider Collider;
    public PhysicsCollider BuiltCollider;
    public PhysicsMotionType MotionType;
    public PhysicsMass Mass;
    public bool HasRotationLock;
    public PhysicsDamping Damping;
    public float GravityFactor;
    public float DampingStepLength;

    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public PhysicsVelocity SyncedVelocity;

    public bool HasKinematicTarget;
    public Vector3 TargetPosition;
    public Quaternion TargetRotation;
}
