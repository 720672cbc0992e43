/*
 * Checks which weapons the wheel offers and how they are spread over its six sectors.
 * UnlockedWeapons turns the saved flags into weapon indexes, and ArrangeSectors lays such a list
 * out with a random source passed in by the caller. The tests seed that source, so each run sees
 * the same arrangements.
 */
namespace Kelvaron.Game.Tests.Wheels;

public sealed class WeaponSectorTests
{
    /// <summary>
    /// A flag's position is the weapon's index, so "1010" gives 0 and 2. Flags beyond the number of
    /// weapons are ignored, and "0000" still gives weapon 0, so the list is not left empty.
    /// </summary>
    [Theory]
    [InlineData("11000000000000", 4, new[] { 0, 1 })]
    [InlineData("1000", 4, new[] { 0 })]
    [InlineData("1111", 4, new[] { 0, 1, 2, 3 })]
    [InlineData("11111111", 4, new[] { 0, 1, 2, 3 })]
    [InlineData("0000", 4, new[] { 0 })]
    [InlineData("", 4, new[] { 0 })]
    [InlineData("1010", 4, new[] { 0, 2 })]
    public void The_wheel_offers_the_unlocked_weapons_that_exist_and_at_least_the_face_mask(string flags, int weapons, int[] expected)
    {
        Assert.Equal(expected, ArmsTurntablePanel.UnlockedWeapons(flags, weapons));
    }

    /// <summary>
    /// The minimum is 6 / count rounded down: three weapons get two sectors each, while four get
    /// one each and leave two sectors over.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 3)]
    [InlineData(3, 2)]
    [InlineData(4, 1)]
    [InlineData(5, 1)]
    public void Every_unlocked_weapon_fills_its_share_of_the_six_sectors(int count, int atLeast)
    {
        var unlocked = Enumerable.Range(0, count).ToList();
        // Many seeds are tried because one lucky draw could meet the minimum by chance.
        for (int seed = 0; seed < 50; seed++)
        {
            var random = new Random(seed);
            var sectors = ArmsTurntablePanel.ArrangeSectors(unlocked, random.Next);

            Assert.Equal(6, sectors.Count);
            Assert.All(sectors, w => Assert.InRange(w, 0, count - 1));
            Assert.All(unlocked, w => Assert.True(sectors.Count(s => s == w) >= atLeast, $"weapon {w} in {string.Join(",", sectors)}"));
        }
    }

    [Fact]
    public void Four_weapons_repeat_two_at_random_and_the_order_is_shuffled()
    {
        var seen = new HashSet<string>();
        var repeated = new HashSet<int>();
        for (int seed = 0; seed < 200; seed++)
        {
            var random = new Random(seed);
            var sectors = ArmsTurntablePanel.ArrangeSectors([0, 1, 2, 3], random.Next);
            seen.Add(string.Join(",", sectors));
            // Collects the weapons that hold more than one sector; over all the seeds each of the
            // four must turn up here, or the choice of repeats is lopsided.
            foreach (var w in sectors.GroupBy(s => s).Where(g => g.Count() > 1)) repeated.Add(w.Key);
        }

        Assert.True(seen.Count > 50, $"only {seen.Count} arrangements");
        Assert.Equal([0, 1, 2, 3], repeated.Order());
    }

    /// <summary>
    /// Six is the smallest count where nothing has to repeat; with nine, three weapons are left
    /// out.
    /// </summary>
    [Theory]
    [InlineData(6)]
    [InlineData(9)]
    public void More_than_five_weapons_give_six_different_ones(int count)
    {
        var sectors = ArmsTurntablePanel.ArrangeSectors(Enumerable.Range(0, count).ToList(), new Random(3).Next);

        Assert.Equal(6, sectors.Distinct().Count());
        Assert.All(sectors, w => Assert.InRange(w, 0, count - 1));
    }
}
