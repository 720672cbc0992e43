using System.Numerics;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// Linear velocity in world space (units per second) and angular velocity in radians per second about the
/// body's own axes, the frame in which <see cref="PhysicsMass.InverseInertia"/> is given.
/// </summary>
public record struct PhysicsVelocity(Vector3 Linear, Vector3 Angular)
{
    public static Vector3 AngularToWorld(Vector3 bodyAngular, Quaternion rotation) => Vector3.Transform(bodyAngular, rotation);

    public static Vector3 AngularToBody(Vector3 worldAngular, Quaternion rotation) => Vector3.Transform(worldAngular, Quaternion.Conjugate(rotation));
}
