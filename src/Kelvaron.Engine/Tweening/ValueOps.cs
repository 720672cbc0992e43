using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Tweening;

/// <summary>The arithmetic a tween needs of the type it animates.</summary>
internal interface IValueOps<T>
{
    /// <summary>Interpolation; t may leave [0, 1] for overshooting eases.</summary>
    static abstract T Lerp(T a, T b, float t);

    /// <summary>The change that turns <paramref name="from"/> into <paramref name="to"/>.</summary>
    static abstract T Difference(T from, T to);

    /// <summary><paramref name="value"/> with <paramref name="change"/> applied <paramref name="times"/> times.</summary>
    static abstract T Apply(T value, T change, int times);
}

/// <summary>Types that can also be punched and shaken: they scale and have random directions.</summary>
internal interface IVibrationOps<T> : IValueOps<T>
{
    static abstract T Scale(T value, float factor);

    /// <summary>Component-wise product, used to shape a unit direction by a per-axis strength.</summary>
    static abstract T Multiply(T a, T b);

    /// <summary>
    /// The k-th direction of a shake: unit length, alternating around a seeded axis and turned away from it
    /// by at most <paramref name="randomness"/> degrees. Stateless, so any point of a shake can be evaluated.
    /// </summary>
    static abstract T ShakeDirection(uint seed, int k, float randomness);
}

internal readonly struct FloatOps : IVibrationOps<float>
{
    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
    public static float Difference(float from, float to) => to - from;
    public static float Apply(float value, float change, int times) => value + change * times;
    public static float Scale(float value, float factor) => value * factor;
    public static float Multiply(float a, float b) => a * b;

    public static float ShakeDirection(uint seed, int k, float randomness)
    {
        float sign = (ShakeRandom.Unit(seed, 0, 0) < 0.5f ? 1f : -1f) * ((k & 1) == 1 ? 1f : -1f);
        float magnitude = 1f - ShakeRandom.Unit(seed, k, 1) * Math.Clamp(randomness, 0f, 180f) / 180f;
        return sign * magnitude;
    }
}

internal readonly struct Vector2Ops : IVibrationOps<Vector2>
{
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    public static Vector2 Difference(Vector2 from, Vector2 to) => to - from;
    public static Vector2 Apply(Vector2 value, Vector2 change, int times) => value + change * times;
    public static Vector2 Scale(Vector2 value, float factor) => value * factor;
    public static Vector2 Multiply(Vector2 a, Vector2 b) => a * b;

    public static Vector2 ShakeDirection(uint seed, int k, float randomness)
    {
        float baseAngle = ShakeRandom.Unit(seed, 0, 0) * 360f;
        float turn = (ShakeRandom.Unit(seed, k, 1) * 2f - 1f) * Math.Clamp(randomness, 0f, 180f);
        float degrees = baseAngle + ((k & 1) == 1 ? 0f : 180f) + turn;
        float radians = degrees * MathF.PI / 180f;
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }
}

internal readonly struct Vector3Ops : IVibrationOps<Vector3>
{
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    public static Vector3 Difference(Vector3 from, Vector3 to) => to - from;
    public static Vector3 Apply(Vector3 value, Vector3 change, int times) => value + change * times;
    public static Vector3 Scale(Vector3 value, float factor) => value * factor;
    public static Vector3 Multiply(Vector3 a, Vector3 b) => a * b;

    public static Vector3 ShakeDirection(uint seed, int k, float randomness)
    {
        var axis = ShakeRandom.OnSphere(seed, 0);
        if ((k & 1) == 0)
            axis = -axis;
        var side = Vector3.Cross(axis, ShakeRandom.OnSphere(seed, k));
        if (side.LengthSquared() < 1e-6f)
            side = Vector3.Cross(axis, MathF.Abs(axis.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
        float turn = ShakeRandom.Unit(seed, k, 3) * Math.Clamp(randomness, 0f, 180f) * MathF.PI / 180f;
        return Vector3.Normalize(Vector3.Transform(axis, Quaternion.CreateFromAxisAngle(Vector3.Normalize(side), turn)));
    }
}

internal readonly struct QuaternionOps : IValueOps<Quaternion>
{
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    public static Quaternion Difference(Quaternion from, Quaternion to) => Quaternion.Normalize(to * Quaternion.Inverse(from));

    public static Quaternion Apply(Quaternion value, Quaternion change, int times)
    {
        for (int i = 0; i < times; i++)
            value = change * value;
        return Quaternion.Normalize(value);
    }
}

internal readonly struct ColorOps : IValueOps<Color>
{
    public static Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public static Color Difference(Color from, Color to) => new(to.R - from.R, to.G - from.G, to.B - from.B, to.A - from.A);

    public static Color Apply(Color value, Color change, int times) =>
        new(value.R + change.R * times, value.G + change.G * times, value.B + change.B * times, value.A + change.A * times);
}

/// <summary>Stateless seeded draws for shakes: the same seed and index always give the same number.</summary>
internal static class ShakeRandom
{
    public static float Unit(uint seed, int k, int salt)
    {
        uint h = seed ^ ((uint)k * 0x9E3779B9u) ^ ((uint)salt * 0x85EBCA6Bu);
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) / 16777216f;
    }

    public static Vector3 OnSphere(uint seed, int k)
    {
        float z = Unit(seed, k, 7) * 2f - 1f;
        float a = Unit(seed, k, 11) * 2f * MathF.PI;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }
}
