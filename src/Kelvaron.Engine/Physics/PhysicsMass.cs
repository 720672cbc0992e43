using System.Numerics;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// Mass properties about the body's origin and own axes. An inverse mass of 0 makes the body kinematic;
/// a component of <see cref="InverseInertia"/> set to 0 stops the body turning about that axis.
/// </summary>
public record struct PhysicsMass(float InverseMass, Vector3 InverseInertia)
{
    /// <summary>Mass properties of a solid, uniformly dense collider of the given mass.</summary>
    public static PhysicsMass ForCollider(in PhysicsCollider collider, float mass)
    {
        if (!(mass > 0f) || !float.IsFinite(mass))
        {
            return default;
        }

        var inertia = ShapeInertia(collider, mass);
        var orientation = collider.Orientation == default ? Quaternion.Identity : Quaternion.Normalize(collider.Orientation);
        if (orientation != Quaternion.Identity)
        {
            inertia = RotatedDiagonal(inertia, orientation);
        }

        // Parallel-axis shift: the body turns about its origin, not about the shape's centre.
        var d = collider.Offset;
        var d2 = d.LengthSquared();
        inertia += mass * new Vector3(d2 - d.X * d.X, d2 - d.Y * d.Y, d2 - d.Z * d.Z);

        return new PhysicsMass(1f / mass, new Vector3(Inverse(inertia.X), Inverse(inertia.Y), Inverse(inertia.Z)));
    }

    public readonly float Mass => InverseMass > 0f ? 1f / InverseMass : 0f;

    /// <summary>The same mass with rotation about the chosen body axes locked.</summary>
    public readonly PhysicsMass WithLockedRotation(bool x, bool y, bool z) => this with
    {
        InverseInertia = new Vector3(x ? 0f : InverseInertia.X, y ? 0f : InverseInertia.Y, z ? 0f : InverseInertia.Z),
    };

    private static Vector3 ShapeInertia(in PhysicsCollider c, float m)
    {
        var s = Vector3.Abs(c.Size);
        switch (c.Shape)
        {
            case ColliderShape.Box:
                return m / 12f * new Vector3(s.Y * s.Y + s.Z * s.Z, s.X * s.X + s.Z * s.Z, s.X * s.X + s.Y * s.Y);
            case ColliderShape.Sphere:
                var i = 0.4f * m * s.X * s.X;
                return new Vector3(i);
            case ColliderShape.Cylinder:
            {
                float r2 = s.X * s.X, h2 = s.Y * s.Y;
                var side = m / 12f * (3f * r2 + h2);
                return new Vector3(side, 0.5f * m * r2, side);
            }
            case ColliderShape.Capsule:
            {
                // Solid cylinder plus two hemispherical caps of the same density.
                float r = s.X, h = MathF.Max(s.Y - 2f * r, 0f);
                float cylVolume = MathF.PI * r * r * h, capsVolume = 4f / 3f * MathF.PI * r * r * r;
                float total = cylVolume + capsVolume;
                if (total <= 0f)
                {
                    return Vector3.Zero;
                }

                float mc = m * cylVolume / total, ms = m * capsVolume / total;
                var axial = 0.5f * mc * r * r + 0.4f * ms * r * r;
                var side = mc * (h * h / 12f + r * r / 4f) + ms * (0.4f * r * r + h * h / 4f + 3f * h * r / 8f);
                return new Vector3(side, axial, side);
            }
            default:
                return Vector3.Zero;
        }
    }

    // Diagonal of R·diag(i)·Rᵀ: the principal moments seen along the body's own axes.
    private static Vector3 RotatedDiagonal(Vector3 i, Quaternion q)
    {
        var r = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            r.M11 * r.M11 * i.X + r.M21 * r.M21 * i.Y + r.M31 * r.M31 * i.Z,
            r.M12 * r.M12 * i.X + r.M22 * r.M22 * i.Y + r.M32 * r.M32 * i.Z,
            r.M13 * r.M13 * i.X + r.M23 * r.M23 * i.Y + r.M33 * r.M33 * i.Z);
    }

    private static float Inverse(float value) => value > 0f ? 1f / value : 0f;
}
