/*
 * Follows a gold reward from its split into coins, through their flight, to the saved record and
 * the counter text. HomeCoinShower.For decides the number of coins, their worth and their speed;
 * GoldenPlus launches them, and each one pays when it lands. The gold therefore changes over
 * several frames, and tests have to run time forward before checking the total. Landing coins
 * change the record in memory only and do not write it to the preferences.
 */
using System.Numerics;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game.Tests.Home;

[Collection(HomeCollection.Name)]
public sealed class HomeGoldTests : HomeFixture
{
    /// <summary>
    /// Even rewards use half as many coins worth 2 each. The speed depends on the number of coins
    /// and not on the reward: 80 flies as 40 slow coins, while 100 flies as 50 fast ones. A
    /// negative reward gives no coins.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 1, HomeCoinShower.Fast)]
    [InlineData(100, 50, 2, HomeCoinShower.Fast)]
    [InlineData(80, 40, 2, HomeCoinShower.Slow)]
    [InlineData(62, 31, 2, HomeCoinShower.Slow)]
    [InlineData(49, 49, 1, HomeCoinShower.Slow)]
    [InlineData(51, 51, 1, HomeCoinShower.Fast)]
    [InlineData(1, 1, 1, HomeCoinShower.Fast)]
    [InlineData(0, 0, 2, HomeCoinShower.Fast)]
    [InlineData(-3, 0, 1, HomeCoinShower.Fast)]
    public void A_reward_flies_as_single_coins_when_odd_and_double_coins_when_even(int count, int coins, int worth, float speed)
    {
        Assert.Equal(new HomeCoinShower(coins, worth, speed), HomeCoinShower.For(count));
    }

    [Theory]
    [InlineData(7)]
    [InlineData(100)]
    [InlineData(80)]
    [InlineData(0)]
    public void Every_coin_of_a_reward_reaches_the_counter_and_adds_its_worth_without_saving(int count)
    {
        Data.curGolden = 5;
        var panel = PanelInCover();

        panel.GoldenPlus(count, new Vector2(0, -100));
        Assert.Equal(HomeCoinShower.For(count).Coins, Coins);
        // Launching pays nothing yet; the total moves only as coins land.
        Assert.Equal(5, Data.curGolden);

        Run(3.0f);

        Assert.Equal(5 + count, Data.curGolden);
        Assert.Equal((5 + count).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.GoldText!.Content);
        Assert.Equal(0, Coins);
        Assert.Equal(0, panel.CoinsInFlight);
        // Writing the new total to the preferences is left to other code.
        Assert.False(Prefs.HasKey(nameof(_gameData.curGolden)));
    }

    [Fact]
    public void Coins_in_flight_when_the_panel_goes_still_pay()
    {
        var panel = PanelInCover();
        panel.GoldenPlus(9, Vector2.Zero);
        Run(1.3f);
        int landed = Data.curGolden;
        // The odd reward of 9 flies as nine single coins. At this moment at least one must still
        // be in the air, or the rest of the test would prove nothing.
        Assert.InRange(landed, 0, 8);

        panel.Del();
        // One frame lets the removal take effect before the remaining coins land, so they have to
        // pay the record without a panel.
        Frame();
        Run(2.0f);

        Assert.Null(CoverPanel.Instance);
        Assert.Equal(9, Data.curGolden);
        Assert.Equal(0, Coins);
        Assert.Empty(Errors);
    }

    [Fact]
    public void Without_a_coin_to_fly_the_reward_is_added_at_once()
    {
        var panel = PanelInCover();
        // With no coin object to copy, the whole reward is paid within the call, so no frames are
        // run before the checks.
        panel.CoinPref = null;

        panel.GoldenPlus(6, Vector2.Zero);

        Assert.Equal(6, Data.curGolden);
        Assert.Equal("6", panel.GoldText!.Content);
        Assert.Equal(0, Coins);
    }

    [Fact]
    public void The_counter_shows_the_saved_gold_from_the_first_frame_and_punches_on_each_change()
    {
        Data.curGolden = 321;
        var panel = CreatePanel();
        Frame();
        Assert.Equal("321", panel.GoldText!.Content);

        panel.SetGold(400);
        Frame();
        Assert.Equal("400", panel.GoldText.Content);
        // The punch is a passing change of scale that must end at exactly one, or repeated changes
        // would leave the text at a wrong size.
        Assert.NotEqual(Vector3.One, panel.GoldText.Transform.LocalScale);
        Run(0.3f);
        Assert.Equal(Vector3.One, panel.GoldText.Transform.LocalScale);
    }
}
