using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Game;

// Rotation helpers of the moving level pieces. Euler angles are degrees applied z, then x, then y, as everywhere.
public sealed partial class MUtils
{
    private const float RadToDeg = 57.29578f;

    /// <summary>
    /// Euler angles in degrees of <paramref name="q"/>, each in (-360, 360) with the sign of the raw angle. Near the
    /// poles the roll is folded into the yaw.
    /// </summary>
    public static Vector3 QuaternionToEuler(Quaternion q)
    {
        var a = q.X * q.W - q.Y * q.Z;
        var b = q.X * q.X + q.Y * q.Y;
        var c = b + q.Z * q.Z + q.W * q.W;
        Vector3 radians;
        if (a > 0.4995f * c)
        {
            radians = new Vector3(MathF.PI / 2f, 2f * MathF.Atan2(q.Y, q.X), 0f);
        }
        else if (a < -0.4995f * c)
        {
            radians = new Vector3(-MathF.PI / 2f, -2f * MathF.Atan2(q.Y, q.X), 0f);
        }
        else
        {
            radians = new Vector3(
                MathF.Asin(Math.Clamp(2f * a, -1f, 1f)),
                MathF.Atan2(2f * q.Z * q.X + 2f * q.W * q.Y, 1f - 2f * b),
                MathF.Atan2(2f * q.X * q.Y + 2f * q.W * q.Z, 1f - 2f * (q.Z * q.Z + q.X * q.X)));
        }

        var degrees = radians * RadToDeg;
        return new Vector3(degrees.X % 360f, degrees.Y % 360f, degrees.Z % 360f);
    }

    /// <summary>The rotation of Euler angles <paramref name="e"/> in degrees.</summary>
    public static Quaternion EulerToQuaternion(Vector3 e) => Rotations.FromEuler(e);

    /// <summary>
    /// Twice the vector part of the rotation from <paramref name="from"/> to <paramref name="to"/>: for a small turn,
    /// its axis scaled by its angle in radians.
    /// </summary>
    public static Vector3 EstimateAnglesBetween(Quaternion from, Quaternion to)
    {
        var f = new Vector3(from.X, from.Y, from.Z);
        var t = new Vector3(to.X, to.Y, to.Z);
        var angles = 2f * (Vector3.Cross(f, t) - to.W * f + from.W * t);
        return Vector3.Dot(f, t) < 0f ? -angles : angles;
    }

    /// <summary>True when exactly one of the two is negative.</summary>
    public static bool SignJudge(float a, float b) => a < 0f != b < 0f;
}
