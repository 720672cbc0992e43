/*
 * Checks the rotation helpers in MUtils: conversion between Euler angles in degrees and
 * quaternions, the angle estimate between two rotations, and the sign comparison. The two
 * conversion theories share the Angles table, which includes both poles. Results are compared as
 * rotations where several sets of angles can describe the same one.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Game.Tests.Hero;

public class MUtilsRotationTests
{
    public static TheoryData<float, float, float> Angles => new()
    {
        { 0, 0, 0 },
        { 30, 45, 60 },
        { -30, 200, 10 },
        { 10, -170, -95 },
        { 89.9f, 10, 20 },
        // At the poles roll and yaw are one freedom; the rotation must still come back.
        { 90, 30, 0 },
        { 90, 30, 25 },
        { -90, 45, -10 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_angles_read_back_give_the_same_rotation(float x, float y, float z)
    {
        var q = MUtils.EulerToQuaternion(new Vector3(x, y, z));

        var back = MUtils.EulerToQuaternion(MUtils.QuaternionToEuler(q));

        // q and -q are the same rotation, so the sign of the dot product is ignored. The angles
        // themselves may differ, as a yaw of 200 equals -160.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.99999f, $"{q} came back as {back}");
    }

    [Theory]
    [MemberData(nameof(Angles))]
    public void Euler_to_quaternion_is_the_worlds_z_x_y_convention(float x, float y, float z)
    {
        // Degrees to radians, halved, as quaternions use half angles: 30 degrees becomes about
        // 0.262.
        float h = 0.017453292f * 0.5f;
        float sx = MathF.Sin(x * h), cx = MathF.Cos(x * h), sy = MathF.Sin(y * h), cy = MathF.Cos(y * h), sz = MathF.Sin(z * h), cz = MathF.Cos(z * h);
        var expected = new Quaternion(
            sx * cy * cz + cx * sy * sz,
            cx * sy * cz - sx * cy * sz,
            cx * cy * sz - sx * sy * cz,
            cx * cy * cz + sx * sy * sz);

        var q = MUtils.EulerToQuaternion(new Vector3(x, y, z));

        // No absolute value here, so the sign of the quaternion must match the formula too.
        Assert.True(Quaternion.Dot(expected, q) > 0.99999f, $"{q} vs {expected}");
        Assert.True(Quaternion.Dot(Rotations.FromEuler(x, y, z), q) > 0.99999f);
    }

    [Theory]
    [InlineData(0, -30, 0)]
    [InlineData(0, 0, -45)]
    [InlineData(-20, 0, 0)]
    [InlineData(0, 120, 0)]
    public void Read_back_angles_keep_their_sign(float x, float y, float z)
    {
        var e = MUtils.QuaternionToEuler(MUtils.EulerToQuaternion(new Vector3(x, y, z)));

        // Angles come back signed, so -30 must not return as 330.
        Assert.True(Vector3.Distance(new Vector3(x, y, z), e) < 1e-3f, $"got {e}");
    }

    [Fact]
    public void The_estimate_between_two_close_rotations_is_the_world_axis_times_the_angle()
    {
        var from = Rotations.FromEuler(0, 30, 0);
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f * Rotations.Deg2Rad);

        // Multiplying step from the left turns about the world x axis. A turn about the local axis
        // would give about (0.0151, 0, -0.0087) instead of (0.0175, 0, 0).
        var estimate = MUtils.EstimateAnglesBetween(from, step * from);

        Assert.True(Vector3.Distance(new Vector3(Rotations.Deg2Rad, 0, 0), estimate) < 1e-5f, $"got {estimate}");
        Assert.Equal(Vector3.Zero, MUtils.EstimateAnglesBetween(from, from));
    }

    /// <summary>
    /// Zero counts as not negative, so 0 and -0.5 differ in sign while 0 and 0 do not. Testing for
    /// a negative product would miss the first pair.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, true)]
    [InlineData(1f, -1f, true)]
    [InlineData(-1f, -2f, false)]
    [InlineData(1f, 2f, false)]
    [InlineData(0f, -0.5f, true)]
    [InlineData(0f, 0f, false)]
    public void Sign_judge_is_true_when_exactly_one_is_negative(float a, float b, bool expected) =>
        Assert.Equal(expected, MUtils.SignJudge(a, b));
}
