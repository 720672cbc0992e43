using System.Numerics;

namespace Kelvaron.Engine.Physics;

/// <summary>Where the last step left a body. <see cref="IsAwake"/> is false for a body the world has put to sleep.</summary>
public readonly record struct PhysicsBodyState(PhysicsMotionType MotionType, Vector3 Position, Quaternion Rotation, PhysicsVelocity Velocity, bool IsAwake);
