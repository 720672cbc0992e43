/*
 * Checks the punch and shake tweens by their path and not just by their end. Sample runs one such
 * tween on a fresh runner and records the value after each frame of 0.01 s; the tests then look at
 * bounds, movement and the return to the start. Most sample longer than the tween lasts, so the
 * final entry is the resting value. Seeds are fixed throughout, which makes the random paths
 * repeatable.
 */
using System.Numerics;
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Engine.Tests.Tweening;

public class VibrationTests
{
    /// <summary>
    /// The make delegate receives the runner, getter and setter and starts the tween; the handle it
    /// returns is not used.
    /// </summary>
    private static List<Vector3> Sample(Func<TweenRunner, Func<Vector3>, Action<Vector3>, Tween> make, Vector3 start, float seconds)
    {
        var runner = new TweenRunner(seed: 99);
        var value = start;
        var samples = new List<Vector3>();
        make(runner, () => value, v => value = v);
        // Rounded because the float division can fall just below a whole number, and truncating
        // would then lose a frame.
        int frames = (int)MathF.Round(seconds / 0.01f);
        for (int i = 0; i < frames; i++)
        {
            runner.Update(0.01f, 0.01f);
            samples.Add(value);
        }
        return samples;
    }

    [Theory]
    [InlineData(2, 1f)]
    [InlineData(10, 0.5f)]
    [InlineData(1, 0f)]
    public void A_punch_swings_toward_the_punch_stays_within_it_and_returns_to_the_start(int vibrato, float elasticity)
    {
        var start = new Vector3(1f, 1f, 1f);
        var punch = new Vector3(0.4f, 0.4f, 0.4f);
        // 0.4 s of samples for a tween of 0.3 s, so the last ones show the value at rest.
        var samples = Sample((r, g, s) => r.Punch(g, s, punch, 0.3f, vibrato, elasticity), start, 0.4f);

        Assert.True(samples[0].X > start.X);
        foreach (var v in samples)
        {
            float offset = v.X - start.X;
            // Elasticity scales the swing to the far side: at 0.5 the offset stays within -0.2 and
            // 0.4, and at 0 it never goes below the start.
            Assert.InRange(offset, -punch.X * elasticity - 1e-5f, punch.X + 1e-5f);
        }
        Assert.Equal(start, samples[^1]);
        // Keeps a punch that barely moves from passing the bounds check.
        Assert.True(samples.Max(v => v.X) > start.X + punch.X * 0.5f);
    }

    [Theory]
    [InlineData(10, 90f, true)]
    [InlineData(3, 180f, false)]
    [InlineData(1, 0f, true)]
    public void A_shake_stays_within_its_strength_and_returns_to_the_start(int vibrato, float randomness, bool fadeOut)
    {
        var start = new Vector3(5f, -2f, 0f);
        var strength = new Vector3(10f, 1f, 0.5f);
        var samples = Sample((r, g, s) => r.Shake(g, s, 0.3f, strength, vibrato, randomness, fadeOut), start, 0.4f);

        foreach (var v in samples)
        {
            // The limit holds for each axis by itself, so a strong X must not leak into the weak
            // Z.
            var d = Vector3.Abs(v - start);
            Assert.True(d.X <= strength.X + 1e-4f && d.Y <= strength.Y + 1e-4f && d.Z <= strength.Z + 1e-4f, $"{v} leaves the strength");
        }
        // A shake that did nothing would satisfy the bounds, so some sample has to be clearly away
        // from the start.
        Assert.Contains(samples, v => Vector3.Distance(v, start) > 0.5f);
        Assert.Equal(start, samples[^1]);
    }

    [Fact]
    public void A_seeded_shake_repeats_and_another_seed_differs()
    {
        var strength = new Vector3(1f, 1f, 1f);
        // Sample gives its runner the same seed on every call, so a difference can come only from
        // the seed passed to Shake.
        var a = Sample((r, g, s) => r.Shake(g, s, 0.5f, strength, seed: 7), Vector3.Zero, 0.3f);
        var b = Sample((r, g, s) => r.Shake(g, s, 0.5f, strength, seed: 7), Vector3.Zero, 0.3f);
        var c = Sample((r, g, s) => r.Shake(g, s, 0.5f, strength, seed: 8), Vector3.Zero, 0.3f);

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void A_rotation_shake_of_one_angle_returns_when_killed_with_completion()
    {
        var runner = new TweenRunner(seed: 3);
        float angle = 30f;
        // Killed after 0.05 of 0.3 s, in the middle of the swing, so the exact 30 below must come
        // from the completion.
        var t = runner.Shake(() => angle, v => angle = v, 0.3f, 10f, 10, 90f);
        runner.Update(0.05f, 0.05f);
        Assert.NotEqual(30f, angle);
        Assert.InRange(angle, 20f, 40f);

        t.Kill(complete: true);

        Assert.Equal(30f, angle);
    }
}
