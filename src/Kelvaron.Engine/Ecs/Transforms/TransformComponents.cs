using System.Numerics;

namespace Kelvaron.Engine.Ecs.Transforms;

public struct Translation
{
    public Vector3 Value;
}

public struct Rotation
{
    public Quaternion Value;
}

public struct NonUniformScale
{
    public Vector3 Value;
}

/// <summary>A full scale matrix; when present it is used instead of <see cref="NonUniformScale"/>.</summary>
public struct CompositeScale
{
    public Matrix4x4 Value;
}

/// <summary>The entity's parent; its <see cref="LocalToWorld"/> is then LocalToParent × the parent's LocalToWorld.</summary>
public struct Parent
{
    public Entity Value;
}

public struct LocalToParent
{
    public Matrix4x4 Value;
}

/// <summary>The world transform in row-vector form (p' = p × M), written by the transform stage.</summary>
public struct LocalToWorld
{
    public Matrix4x4 Value;

    public readonly Vector3 Position => Value.Translation;

    public readonly Vector3 Right => Vector3.Normalize(new Vector3(Value.M11, Value.M12, Value.M13));

    public readonly Vector3 Up => Vector3.Normalize(new Vector3(Value.M21, Value.M22, Value.M23));

    public readonly Vector3 Forward => Vector3.Normalize(new Vector3(Value.M31, Value.M32, Value.M33));

    /// <summary>The rotation with scale taken out.</summary>
    public readonly Quaternion Rotation =>
        Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(Orthonormal(Right, Up, Forward)));

    private static Matrix4x4 Orthonormal(Vector3 right, Vector3 up, Vector3 forward) => new(
        right.X, right.Y, right.Z, 0,
        up.X, up.Y, up.Z, 0,
        forward.X, forward.Y, forward.Z, 0,
        0, 0, 0, 1);
}
