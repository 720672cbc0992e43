using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Physics.Authoring;

/// <summary>How the shape on the same object moves. It needs a <see cref="PhysicsShapeAuthoring"/> beside it.</summary>
public sealed class PhysicsBodyAuthoring : Behaviour
{
    public PhysicsMotionType MotionType = PhysicsMotionType.Dynamic;

    public float Mass = 1f;

    public float LinearDamping = PhysicsDamping.Default.Linear;

    public float AngularDamping = PhysicsDamping.Default.Angular;

    public float GravityFactor = 1f;

    /// <summary>World space, units per second.</summary>
    public Vector3 InitialLinearVelocity;

    /// <summary>Radians per second about the body's own axes.</summary>
    public Vector3 InitialAngularVelocity;
}
