/*
 * Pins down the two draws that choose a skin for SkinTestPanel: DrawGet weighs the locked skins by
 * price, and DrawTest picks by position in the list. Each test passes in its own range function,
 * which records the requested bounds and returns a chosen number, so the outcome is exact. The
 * upper bound is exclusive throughout.
 */
namespace Kelvaron.Game.Tests.Skins;

public sealed class SkinDrawTests
{
    private static readonly SkinInfo[] CheapPair = [new(3, 100), new(12, 200)];

    /// <summary>
    /// A skin weighs 100000 divided by its price, so 100 gives 1000 and 200 gives 500. Draws of 1
    /// to 1000 fall to skin 3 and 1001 to 1499 to skin 12, hence the rows on both sides of the
    /// border.
    /// </summary>
    [Theory]
    [InlineData(1, 3)]
    [InlineData(1000, 3)]
    [InlineData(1001, 12)]
    [InlineData(1499, 12)]
    public void Gift_draw_weighs_each_skin_by_the_inverse_of_its_price(int r, int expected)
    {
        var ranges = new List<(int, int)>();
        int skin = SkinTestPanel.DrawGet(CheapPair, (min, max) =>
        {
            ranges.Add((min, max));
            return r;
        });

        Assert.Equal(expected, skin);
        Assert.Equal([(1, 1500)], ranges);
    }

    [Fact]
    public void Gift_draw_over_a_free_skin_does_not_divide_by_zero()
    {
        // The free skin weighs 100000, as if it cost 1, and the other 1000. A draw of 1 lands on
        // the first and the highest, 100999, on the second.
        SkinInfo[] locked = [new(0, 0), new(3, 100)];
        var ranges = new List<(int, int)>();

        int first = SkinTestPanel.DrawGet(locked, (min, max) => { ranges.Add((min, max)); return 1; });
        int last = SkinTestPanel.DrawGet(locked, (_, max) => max - 1);

        Assert.Equal(0, first);
        Assert.Equal(3, last);
        Assert.Equal([(1, 100000 + 1000)], ranges);
    }

    [Fact]
    public void Gift_draw_with_a_single_weight_unit_picks_it_without_an_empty_range()
    {
        // A price of 100000 leaves a total weight of 1, for which the range [1, 1) would be empty,
        // so the skin must be returned without a draw.
        SkinInfo[] locked = [new(9, 100000)];
        Assert.Equal(9, SkinTestPanel.DrawGet(locked, (_, _) => throw new InvalidOperationException("no range to draw from")));
    }

    public static TheoryData<SkinInfo[], int, int> TrialCases => new()
    {
        // two locked: r in [0, 1) is always 0, the first
        { CheapPair, 0, 3 },
        // one locked: it is offered without a draw
        { [new(6, 5000)], -1, 6 },
        // three locked: the highest r reaches the second, never the last and dearest
        { [new(3, 100), new(12, 200), new(6, 5000)], 1, 12 },
    };

    [Theory]
    [MemberData(nameof(TrialCases))]
    public void Trial_draw_never_offers_the_last_of_several_locked_skins(SkinInfo[] locked, int r, int expected)
    {
        var ranges = new List<(int Min, int Max)>();
        int skin = SkinTestPanel.DrawTest(locked, (min, max) =>
        {
            ranges.Add((min, max));
            return r;
        });

        Assert.Equal(expected, skin);
        // Three locked skins draw from [0, 2); a single one would give the empty [0, 0), so no
        // draw may be made.
        if (locked.Length > 1) Assert.Equal([(0, locked.Length - 1)], ranges);
        else Assert.Empty(ranges);
    }
}
