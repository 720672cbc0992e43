/*
 * Checks the easing curves through Easing.Evaluate: their end points, their values halfway and the
 * overshoot of some. The last test passes a custom function to a tween and steps a runner by hand
 * to see it applied.
 */
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Engine.Tests.Tweening;

public class EasingTests
{
    /// <summary>
    /// Built from the enum, so a newly added ease is tested without touching this list.
    /// </summary>
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        foreach (var e in Enum.GetValues<Ease>())
            data.Add(e);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    [Theory]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    public void Eases_have_their_shape_in_the_middle(Ease ease, float atHalf)
    {
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void Overshooting_eases_leave_the_range_on_the_way()
    {
        // Back and elastic curves leave 0 to 1 on purpose, so a clamp on the result would break
        // them.
        Assert.True(Easing.Evaluate(Ease.InBack, 0.3f) < 0f);
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
        Assert.True(Easing.Evaluate(Ease.OutElastic, 0.1f) > 1f);
    }

    [Fact]
    public void A_custom_curve_shapes_the_tween()
    {
        var runner = new TweenRunner();
        float v = 0f;
        runner.To(() => v, x => v = x, 10f, 1f).SetEase(t => t * t * t);
        // Half of the one second gives t = 0.5; cubed that is 0.125, and of the way from 0 to 10
        // it is 1.25.
        runner.Update(0.5f, 0.5f);
        Assert.Equal(1.25f, v, 4);
    }
}
