using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>A perspective camera in the world's left-handed axes; it looks along its rotation's +z.</summary>
public sealed class Camera
{
    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 500f;

    /// <summary>The sky's colour at the top of the screen.</summary>
    public Color Background { get; set; } = Color.FromHex("#7FC8FF");

    /// <summary>The sky's colour at the bottom of the screen.</summary>
    public Color BackgroundBottom { get; set; } = Color.FromHex("#E6F4FF");

    public bool PostProcessing { get; set; }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>World to camera space (x right, y up, z forward), row-vector form.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Matrix4x4.Invert(Affine.TR(Position, Rotation), out var view);
            return view;
        }
    }

    /// <summary>
    /// Where a world point lands in the viewport: x and y in [0, 1] from the bottom-left corner,
    /// z the distance along the view direction (negative behind the camera).
    /// </summary>
    public Vector3 WorldToViewport(Vector3 point, float aspect)
    {
        var p = Vector3.Transform(point, ViewMatrix);
        float t = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f);
        float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
        return new Vector3(0.5f + p.X / (z * t * aspect) * 0.5f, 0.5f + p.Y / (z * t) * 0.5f, p.Z);
    }

    /// <summary>Fills six inward-facing planes (xyz normal, w offset) of the view volume for culling.</summary>
    public void GetFrustumPlanes(float aspect, Span<Vector4> planes)
    {
        Vector3 f = Forward, r = Right, u = Up, o = Position;
        float tv = MathF.Tan(FieldOfView * Rotations.Deg2Rad * 0.5f), th = tv * aspect;
        planes[0] = Plane(f, o + f * Near);
        planes[1] = Plane(-f, o + f * Far);
        planes[2] = Plane(Vector3.Normalize(r + f * th), o);
        planes[3] = Plane(Vector3.Normalize(-r + f * th), o);
        planes[4] = Plane(Vector3.Normalize(u + f * tv), o);
        planes[5] = Plane(Vector3.Normalize(-u + f * tv), o);

        static Vector4 Plane(Vector3 n, Vector3 p) => new(n, -Vector3.Dot(n, p));
    }
}
