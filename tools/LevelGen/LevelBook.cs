/*
 * Builds the level templates in code. Each private method makes its own LevelBuilder, lays
 * platforms in the order of its calls, furnishes the pieces it gets back, and ends with Finish,
 * which returns the plan. Plain, Narrow, Hole and Fork return pieces, while the furnishing calls
 * and Shift return the builder and can be chained. Arguments run first, so a Plain nested in a
 * Coins call is laid before it is filled. The Shift values in each level add up to zero, a balance
 * to keep when pieces are added or removed.
 */
using static Kelvaron.LevelGen.GroupShape;
using static Kelvaron.LevelGen.VirusKind;

namespace Kelvaron.LevelGen;

/// <summary>
/// The level templates, in the order the stream meets them. Normal levels ramp up from wide green fields to narrow
/// planks, forks, blinking slabs, sliders and turners with every virus kind; end levels are arenas with big groups
/// and a final point on the bridge.
/// </summary>
public static class LevelBook
{
    /// <summary>
    /// A template is handed out only when it is listed here, and its place in the list is its place
    /// in the order. The plans are built anew on each call.
    /// </summary>
    public static IReadOnlyList<LevelPlan> Normal() =>
    [
        Normal1(), Normal2(), Normal3(), Normal4(), Normal5(), Normal6(),
        Normal7(), Normal8(), Normal9(), Normal10(), Normal11(), Normal12(),
    ];

    public static IReadOnlyList<LevelPlan> End() => [End1(), End2(), End3(), End4()];

    /// <summary>
    /// The number becomes part of the name and also goes to the builder, so each level method
    /// passes its own.
    /// </summary>
    private static LevelBuilder NormalLevel(int n) => new($"Normal_Level_{n}", false, n);

    /// <summary>
    /// Here the flag is true, which marks the plan as an end level.
    /// </summary>
    private static LevelBuilder EndLevel(int n) => new($"End_Level_{n}", true, n);

    private static LevelPlan Normal1()
    {
        var b = NormalLevel(1);
        var a = b.Plain(8, 10);
        b.Coins(a, 5);
        var f = b.Plain(8, 14);
        b.Viruses(f, Green, Rect, 5, 4, 1.6f);
        var c = b.Plain(7, 12);
        // The virus block is 4.8 wide and so reaches 2.4 to each side; coins at 2.6 stand just
        // beside it, still within the 3.5 from the middle to the edge.
        b.Viruses(c, Green, Rect, 4.8f, 3.2f, 1.6f).Coins(c, 3, dx: 2.6f);
        return b.Finish();
    }

    private static LevelPlan Normal2()
    {
        var b = NormalLevel(2);
        b.Coins(b.Plain(8, 8), 4);
        var f = b.Shift(1.5f).Plain(7, 12);
        b.Viruses(f, Green, Rect, 4.8f, 4.8f, 1.6f);
        b.Coins(b.Narrow(3, 6), 4);
        // Takes back the 1.5 from above, so that the level ends in line with its start.
        var d = b.Shift(-1.5f).Plain(8, 12);
        b.Viruses(d, Purple, Rect, 5, 3.2f, 1.6f).Box(d, dx: 3f);
        return b.Finish();
    }

    private static LevelPlan Normal3()
    {
        var b = NormalLevel(3);
        b.Viruses(b.Plain(8, 8), Green, Rect, 4.8f, 3.2f, 1.6f);
        // A hole 3.5 wide centred at −2.25 spans −4 to −0.5 and so reaches the left edge of the 8
        // wide platform. Only the right side is left to stand on, which is why the coins use
        // Right.
        var hole = b.Hole(8, 14, 3.5f, 8, -2.25f);
        b.Coins(hole.Right!.Value, 4);
        b.Viruses(b.Plain(9, 12), Purple, Frame, 6, 5, 1.5f);
        b.Coins(b.Narrow(2.6f, 8), 5);
        var e = b.Plain(8, 10);
        b.Viruses(e, Green, Rect, 4.8f, 3.2f, 1.6f).Box(e, dx: -3f);
        return b.Finish();
    }

    private static LevelPlan Normal4()
    {
        var b = NormalLevel(4);
        b.Viruses(b.Plain(8, 8), Green, Rect, 4.8f, 3.2f, 1.6f);
        // The two branches are furnished separately, coins on one and a box on the other, so the
        // way taken makes a difference.
        var (left, right) = b.Fork(9, 16, 3.5f);
        b.Coins(left, 6).Box(right);
        b.Viruses(b.Plain(10, 12), Purple, Circle, 6, 6, 1.5f);
        b.Viruses(b.Plain(8, 10), Green, Frame, 5, 4, 1.25f);
        return b.Finish();
    }

    private static LevelPlan Normal5()
    {
        var b = NormalLevel(5);
        var a = b.Plain(8, 10);
        b.Viruses(a, Red, Rect, 3.2f, 1.6f, 1.6f).Coins(a, 3, dx: 2.8f);
        b.Coins(b.Narrow(1.8f, 7, offset: -2f), 4);
        b.Viruses(b.Plain(9, 12), Purple, Frame, 6, 5, 1.5f);
        b.Coins(b.Shift(-2f).Narrow(2.4f, 10), 5);
        b.Viruses(b.Plain(10, 14), Green, Ring, 6, 6, 1.5f);
        // Nothing is laid after this; it only undoes the −2 from above before the level is
        // finished.
        b.Shift(2f);
        return b.Finish();
    }

    private static LevelPlan Normal6()
    {
        var b = NormalLevel(6);
        b.Viruses(b.Plain(9, 10), Green, Circle, 6, 6, 1.5f);
        var s = b.Plain(8, 12);
        b.Slider(s).Coins(s, 5);
        // The mirror image of the hole in Normal3: 3 wide around 2.5 spans 1 to 4, the right edge,
        // so the viruses must go on Left.
        var hole = b.Hole(8, 12, 3, 6, 2.5f);
        b.Viruses(hole.Left!.Value, Yellow, Rect, 1.6f, 3.2f, 1.6f);
        b.Viruses(b.Plain(9, 12), Purple, Frame, 6, 5, 1.5f);
        b.Viruses(b.Plain(8, 8), Red, Rect, 3.2f, 1.6f, 1.6f);
        return b.Finish();
    }

    private static LevelPlan Normal7()
    {
        var b = NormalLevel(7);
        b.Viruses(b.Plain(8, 8), Green, Rect, 4.8f, 3.2f, 1.6f);
        // Without an offset the hole lies in the middle, with (9 − 4) / 2 = 2.5 on either side,
        // and the blinkers go over the hole itself.
        var hole = b.Hole(9, 14, 4, 10);
        b.Blinkers(hole.Hole, 3).Coins(hole.Left!.Value, 4);
        b.Viruses(b.Plain(9, 12), Yellow, Frame, 6, 5, 1.5f);
        b.Coins(b.Narrow(1.8f, 6, offset: 1.5f), 3);
        b.Viruses(b.Plain(10, 14), Purple, Ring, 6, 6, 1.5f);
        b.Viruses(b.Plain(8, 8), Red, Rect, 3.2f, 1.6f, 1.6f);
        return b.Finish();
    }

    private static LevelPlan Normal8()
    {
        var b = NormalLevel(8);
        b.Coins(b.Plain(8, 8), 4);
        var arena = b.Plain(12, 16);
        // The ring is larger than the turner it surrounds, 9.4 to 8; the other levels that pair
        // the two keep to the same order.
        b.Turner(arena, 8, 3f).Viruses(arena, Purple, Ring, 9.4f, 9.4f, 1.5f);
        b.Coins(b.Narrow(2.4f, 8), 5);
        var c = b.Plain(9, 12);
        b.Viruses(c, Green, Circle, 6, 6, 1.5f).Slider(c, dz: -4.5f);
        b.Viruses(b.Plain(8, 10), Red, Rect, 4.8f, 1.6f, 1.6f);
        return b.Finish();
    }

    private static LevelPlan Normal9()
    {
        var b = NormalLevel(9);
        b.Viruses(b.Plain(9, 10), Green, Frame, 6, 5, 1.5f);
        b.Coins(b.Narrow(2.2f, 8, offset: -2f), 5);
        var s = b.Plain(9, 12);
        // Two sliders share one platform, 3 to either side of its middle; the delay on the second
        // keeps them from moving in step.
        b.Slider(s, dz: 3f).Slider(s, dz: -3f, delay: 0.9f).Viruses(s, Yellow, Rect, 3.2f, 1.6f, 1.6f);
        b.Coins(b.Narrow(2.2f, 8, offset: 2f), 5);
        b.Viruses(b.Plain(10, 14), Purple, Circle, 7, 7, 1.6f);
        b.Viruses(b.Plain(8, 8), Red, Rect, 4.8f, 1.6f, 1.6f);
        return b.Finish();
    }

    private static LevelPlan Normal10()
    {
        var b = NormalLevel(10);
        b.Viruses(b.Plain(8, 8), Green, Rect, 4.8f, 3.2f, 1.6f);
        b.Coins(b.Shift(2f).Plain(6, 10), 5);
        // Going from 2 by −4 leads to −2, so this piece lies as far to one side as the last one
        // did to the other. The Shift(2) further down returns to 0.
        b.Viruses(b.Shift(-4f).Plain(6, 10), Yellow, Rect, 3.2f, 3.2f, 1.6f);
        var hole = b.Hole(8, 14, 5, 10);
        b.Blinkers(hole.Hole, 4).Coins(hole.Left!.Value, 4).Coins(hole.Right!.Value, 4);
        var d = b.Shift(2f).Plain(10, 14);
        // Two groups share a platform 14 long. The frame, 4 deep around 3.2, covers 1.2 to 5.2,
        // and the circle, 5 across around −3.2, covers −5.7 to −0.7, so they do not overlap.
        b.Viruses(d, Purple, Frame, 5, 4, 1.25f, dz: 3.2f).Viruses(d, Green, Circle, 5, 5, 1.5f, dz: -3.2f);
        b.Viruses(b.Plain(8, 8), Red, Rect, 3.2f, 1.6f, 1.6f);
        return b.Finish();
    }

    private static LevelPlan Normal11()
    {
        var b = NormalLevel(11);
        b.Viruses(b.Plain(9, 10), Yellow, Frame, 6, 5, 1.5f);
        var (left, right) = b.Fork(10, 18, 3);
        // Long, thin groups on side strips are placed without jitter, so that the viruses keep to
        // their exact places.
        b.Viruses(left, Green, Rect, 1.6f, 6.4f, 1.6f, jitter: false);
        b.Viruses(right, Purple, Rect, 1.6f, 6.4f, 1.6f, jitter: false);
        var arena = b.Plain(13, 14);
        b.Turner(arena, 9, 2.5f).Viruses(arena, Green, Ring, 10.4f, 10.4f, 1.5f);
        b.Coins(b.Narrow(2.2f, 8), 5);
        var c = b.Plain(9, 12);
        b.Slider(c, dz: 3f).Viruses(c, Red, Rect, 4.8f, 1.6f, 1.6f, dz: -2.5f);
        return b.Finish();
    }

    private static LevelPlan Normal12()
    {
        var b = NormalLevel(12);
        b.Viruses(b.Plain(10, 10), Green, Circle, 7, 7, 1.6f);
        b.Coins(b.Narrow(1.8f, 7, offset: 2.5f), 4);
        // The hole spans −3.5 to 0.5 on a platform that reaches 4.5 to each side: 1 is left on the
        // left and 4 on the right, so the viruses stand on the right.
        var hole = b.Hole(9, 14, 4, 10, -1.5f);
        b.Blinkers(hole.Hole, 3).Viruses(hole.Right!.Value, Yellow, Rect, 1.6f, 4.8f, 1.6f, jitter: false);
        var s = b.Plain(10, 14);
        b.Slider(s, dz: 4f).Viruses(s, Purple, Frame, 6, 5, 1.5f, dz: -2.5f);
        b.Coins(b.Shift(-2f).Narrow(2.2f, 8), 5);
        var arena = b.Shift(2f).Plain(13, 14);
        b.Turner(arena, 8, 2.2f).Viruses(arena, Purple, Ring, 10, 10, 1.5f);
        b.Viruses(b.Plain(8, 8), Red, Rect, 4.8f, 1.6f, 1.6f);
        // The only level that sets openEnterPercent; the others take the builder's default.
        return b.Finish(openEnterPercent: 60f);
    }

    private static LevelPlan End1()
    {
        var b = EndLevel(1);
        b.Coins(b.Plain(8, 8), 4);
        var arena = b.Plain(14, 20);
        // The two groups, each 8 across, lie 4.6 to either side of the middle, which leaves 1.2
        // between them and keeps both within the 10 to each end.
        b.Viruses(arena, Green, Circle, 8, 8, 1.6f, dz: 4.6f).Viruses(arena, Purple, Ring, 8, 8, 1.5f, dz: -4.6f);
        // The boxes stand in opposite corners, clear of both groups.
        b.Box(arena, dx: -5.5f, dz: 8f).Box(arena, dx: 5.5f, dz: -8f);
        return b.Finish();
    }

    private static LevelPlan End2()
    {
        var b = EndLevel(2);
        b.Viruses(b.Plain(9, 10), Red, Rect, 4.8f, 1.6f, 1.6f);
        b.Coins(b.Narrow(2.4f, 8), 5);
        var arena = b.Plain(14, 22);
        // From one end to the other come the slider at 8.5, the frame from 0 to 6 and the circle
        // from −9.5 to −1.5, all within the arena's 11 to each end.
        b.Slider(arena, dz: 8.5f).Viruses(arena, Yellow, Frame, 8, 6, 1.5f, dz: 3f).Viruses(arena, Green, Circle, 8, 8, 1.6f, dz: -5.5f);
        return b.Finish();
    }

    private static LevelPlan End3()
    {
        var b = EndLevel(3);
        var first = b.Plain(13, 14);
        // Both arenas have the same layout; the second changes the virus kind and the turner's
        // last figure, from 2.6 to 2.2.
        b.Turner(first, 8, 2.6f).Viruses(first, Purple, Ring, 10, 10, 1.5f);
        b.Coins(b.Narrow(2, 8), 5);
        var second = b.Plain(13, 14);
        b.Turner(second, 8, 2.2f).Viruses(second, Yellow, Ring, 10, 10, 1.5f);
        b.Viruses(b.Plain(8, 8), Red, Rect, 4.8f, 1.6f, 1.6f);
        return b.Finish();
    }

    private static LevelPlan End4()
    {
        var b = EndLevel(4);
        b.Viruses(b.Plain(10, 10), Green, Circle, 7, 7, 1.6f);
        var hole = b.Hole(10, 14, 4, 10);
        b.Blinkers(hole.Hole, 3);
        b.Viruses(hole.Left!.Value, Red, Rect, 1.6f, 4.8f, 1.6f, jitter: false).Viruses(hole.Right!.Value, Red, Rect, 1.6f, 4.8f, 1.6f, jitter: false);
        var arena = b.Plain(14, 22);
        // Turner and ring share the same dz and have to be moved together, or the ring no longer
        // surrounds the turner.
        b.Turner(arena, 9, 2.4f, dz: 4.5f).Viruses(arena, Purple, Ring, 10, 10, 1.5f, dz: 4.5f);
        // The ring ends at −0.5 and the frame starts at −3, so the boxes at −1.7 stand in the gap
        // between them, one on each side.
        b.Viruses(arena, Yellow, Frame, 8, 6, 1.5f, dz: -6f).Box(arena, dx: -6f, dz: -1.7f).Box(arena, dx: 6f, dz: -1.7f);
        b.Coins(b.Narrow(2.2f, 8), 5);
        return b.Finish();
    }
}
