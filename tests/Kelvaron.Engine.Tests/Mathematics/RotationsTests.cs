/*
 * Pins down the conventions of the rotation and affine helpers: angles in degrees, forward along
 * +z, and the order in which axes and transform parts combine. Results are compared by rounding or
 * by the angle between two rotations, since float arithmetic is not exact.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Tests.Mathematics;

public class RotationsTests
{
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right turns forward toward +x
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // pitch down turns forward toward -y
    [InlineData(0, 180, 0, 0, 0, -1)]
    public void Euler_turns_forward_as_the_world_expects(float x, float y, float z, float fx, float fy, float fz)
    {
        var f = Rotations.Rotate(Rotations.FromEuler(x, y, z), Rotations.Forward);
        Assert.Equal(fx, f.X, 4);
        Assert.Equal(fy, f.Y, 4);
        Assert.Equal(fz, f.Z, 4);
    }

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        // A quaternion product applies its rightmost factor first, so this reads z, x, y from
        // right to left.
        var composed = Rotations.FromEuler(0, 30, 0) * Rotations.FromEuler(20, 0, 0) * Rotations.FromEuler(0, 0, 10);
        Assert.True(Rotations.Angle(composed, Rotations.FromEuler(20, 30, 10)) < 0.01f);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(45, 0, 300)]
    public void Euler_reads_back_in_0_to_360(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        foreach (var a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
        // Compares rotations instead of angles, because different Euler triples can describe the
        // same rotation.
        Assert.True(Rotations.Angle(Rotations.FromEuler(e), Rotations.FromEuler(x, y, z)) < 0.05f);
    }

    [Fact]
    public void Look_rotation_builds_right_as_up_cross_forward()
    {
        // Up cross forward is (0, 1, 0) × (0, 0, -1) = (-1, 0, 0), hence -1 for right.X.
        var q = Rotations.LookRotation(new Vector3(0, 0, -1));
        var right = Rotations.Rotate(q, Rotations.Right);
        Assert.Equal(-1f, right.X, 4);
        // The direction has length √2, so it must be normalised on the way.
        var fwd = Rotations.Rotate(Rotations.LookRotation(new Vector3(1, 0, 1)), Rotations.Forward);
        Assert.Equal(MathF.Sqrt(0.5f), fwd.X, 4);
        Assert.Equal(MathF.Sqrt(0.5f), fwd.Z, 4);
    }

    [Fact]
    public void Trs_scales_then_rotates_then_translates()
    {
        var m = Affine.TRS(new Vector3(1, 2, 3), Rotations.FromEuler(0, 90, 0), new Vector3(2, 2, 2));
        // The point scales to (0, 0, 2), turns to (2, 0, 0), then moves by (1, 2, 3) to (3, 2, 3).
        var p = Affine.TransformPoint(m, new Vector3(0, 0, 1));
        Assert.Equal(3f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
        Assert.Equal(3f, p.Z, 4);
    }
}
