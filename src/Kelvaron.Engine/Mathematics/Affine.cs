using System.Numerics;

namespace Kelvaron.Engine.Mathematics;

/// <summary>
/// Affine matrices in System.Numerics' row-vector form: a point p maps to p * M, and
/// <c>child * parent</c> is the child's transform in the parent's space.
/// </summary>
public static class Affine
{
    public static Matrix4x4 TRS(Vector3 translation, Quaternion rotation, Vector3 scale)
    {
        var m = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation);
        m.Translation = translation;
        return m;
    }

    public static Matrix4x4 TR(Vector3 translation, Quaternion rotation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.Translation = translation;
        return m;
    }

    public static Vector3 TransformPoint(in Matrix4x4 m, Vector3 p) => Vector3.Transform(p, m);

    public static Vector3 TransformDirection(in Matrix4x4 m, Vector3 d) => Vector3.TransformNormal(d, m);
}
