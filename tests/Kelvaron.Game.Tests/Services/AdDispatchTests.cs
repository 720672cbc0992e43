/*
 * Tests how AdServerManager picks an ad network and decides which requests get an interstitial.
 * Two counting networks, a fixed random draw, a settable level and a recorded delay surround the
 * dispatcher, so a test reads its result from counters and lists. A test builds a dispatcher,
 * calls init and sends requests, often through ShownAt, which turns changes in the first network's
 * counter into request numbers. The off switch and the game hooks are static, so they are reset
 * before and after each test.
 */
using static Kelvaron.Game.AdServerManager;

namespace Kelvaron.Game.Tests.Services;

/// <summary>A network that always has ads and counts what it was asked to show.</summary>
internal sealed class CountingNetwork : IAdNetwork
{
    public int Starts;
    public int Interstitials;
    /// <summary>
    /// Holds the callbacks without calling them, so an outcome seen in a test that uses this
    /// network comes from the dispatcher itself.
    /// </summary>
    public List<CustomFunction_Rewarded?> Rewarded = [];
    public bool HasInterstitial = true;
    public bool HasRewarded = true;

    public void Start() => Starts++;

    public bool InterstitialReady => HasInterstitial;

    public void ShowInterstitial() => Interstitials++;

    public bool RewardedReady => HasRewarded;

    public void ShowRewarded(CustomFunction_Rewarded? cr) => Rewarded.Add(cr);
}

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters because these tests change
/// static members.
/// </summary>
[Collection(ServicesCollection.Name)]
public sealed class AdDispatchTests : IDisposable
{
    private readonly CountingNetwork first = new();
    private readonly CountingNetwork second = new();
    private readonly List<float> delays = [];
    private readonly List<Action> delayed = [];
    private int level = 10;
    private bool drawHigh;

    public AdDispatchTests()
    {
        AdsDisabledByOption = false;
        AdGameHooks.PauseGame = null;
        AdGameHooks.ShowContinueCover = null;
    }

    public void Dispose()
    {
        AdsDisabledByOption = false;
        AdGameHooks.PauseGame = null;
        AdGameHooks.ShowContinueCover = null;
    }

    // Draws either the lowest or the highest value of each range, so every random branch of the rule can be pinned.
    private int Draw(int min, int max) => max <= min ? min : drawHigh ? max - 1 : min;

    /// <summary>
    /// The lambdas read the fields when they are called, so a change to level or drawHigh reaches a
    /// dispatcher that already exists. The delay function only records; a test has to run the
    /// actions itself.
    /// </summary>
    private AdServerManager Dispatcher() => new(() => first, () => second, Draw, () => level, (seconds, action) =>
    {
        delays.Add(seconds);
        delayed.Add(action);
    });

    /// <summary>The 1-based requests at which an interstitial was shown.</summary>
    private List<int> ShownAt(AdServerManager ads, AdsType type, int requests)
    {
        var shown = new List<int>();
        for (int i = 1; i <= requests; i++)
        {
            int before = first.Interstitials;
            ads.ShowAd_Normal(type, "test", false);
            if (first.Interstitials > before) shown.Add(i);
        }
        return shown;
    }

    /// <summary>
    /// The bool is drawHigh and the array holds 1-based request numbers. For Level, a low draw
    /// gives the first ad at request 1 and a high one at 2, yet both go on from 5 in steps of 3;
    /// for Lose the draw makes no difference.
    /// </summary>
    public static TheoryData<AdsType, bool, int[]> PeriodRules => new()
    {
        { AdsType.Must, false, [1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16] },
        { AdsType.Lose, false, [1, 4, 6, 8, 10, 12, 14, 16] },
        { AdsType.Lose, true, [1, 4, 6, 8, 10, 12, 14, 16] },
        { AdsType.Level, false, [1, 5, 8, 11, 14] },
        { AdsType.Level, true, [2, 5, 8, 11, 14] },
        { AdsType.Other, false, [1, 6, 10, 14] },
        { AdsType.Other, true, [3, 7, 11, 15] },
    };

    [Theory]
    [MemberData(nameof(PeriodRules))]
    public void Each_ad_type_shows_an_interstitial_at_the_requests_its_period_gives(AdsType type, bool high, int[] expected)
    {
        drawHigh = high;
        var ads = Dispatcher();
        ads.init();

        Assert.Equal(expected, ShownAt(ads, type, 16));
    }

    [Theory]
    [InlineData(AdsType.Lose)]
    [InlineData(AdsType.Level)]
    [InlineData(AdsType.Other)]
    public void Before_level_four_only_must_ads_show_and_blocked_requests_leave_the_counters_alone(AdsType type)
    {
        var ads = Dispatcher();
        ads.init();
        // A copy, so that a counter changed in place shows up in the comparison below.
        var fresh = ads.NormalAdsIndexData[type].ToArray();

        for (level = 1; level <= 3; level++)
        {
            Assert.Empty(ShownAt(ads, type, 5));
            Assert.Equal(fresh, ads.NormalAdsIndexData[type]);
            Assert.Equal([1, 2], ShownAt(ads, AdsType.Must, 2));
        }

        level = 4;
        var reference = Dispatcher();
        reference.init();
        // The used dispatcher must follow the same schedule as a new one. Both add to the same
        // counter in first, which does not disturb the result because ShownAt compares before and
        // after each request.
        Assert.Equal(ShownAt(reference, type, 12), ShownAt(ads, type, 12));
    }

    [Fact]
    public void A_second_init_changes_nothing()
    {
        var ads = Dispatcher();
        ads.init();
        ShownAt(ads, AdsType.Lose, 3);
        var counters = ads.NormalAdsIndexData.ToDictionary(p => p.Key, p => p.Value.ToArray());

        ads.init();

        Assert.Equal((1, 1), (first.Starts, second.Starts));
        Assert.Equal(counters, ads.NormalAdsIndexData.ToDictionary(p => p.Key, p => p.Value.ToArray()));
        // These are requests 4 to 7 since the first init. The Lose schedule shows 4 and 6, the 1st
        // and 3rd of this run; had the counters been reset, the result would be 1 and 4.
        Assert.Equal([1, 3], ShownAt(ads, AdsType.Lose, 4));
    }

    [Fact]
    public void With_ads_turned_off_rewards_come_at_once_and_no_interstitial_shows()
    {
        AdsDisabledByOption = true;
        var ads = Dispatcher();
        ads.init();
        var outcomes = new List<bool>();

        ads.ShowAd_Reward(outcomes.Add, false);
        ShownAt(ads, AdsType.Must, 3);

        Assert.False(ads.IsWorking);
        Assert.Equal([true], outcomes);
        Assert.Equal((0, 0, 0, 0), (first.Starts, second.Starts, first.Interstitials, second.Interstitials));
        Assert.Empty(first.Rewarded);
    }

    [Theory]
    [InlineData(true, true, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(false, false, 0, 0)]
    public void The_first_network_with_an_ad_serves_the_request(bool firstHas, bool secondHas, int fromFirst, int fromSecond)
    {
        var ads = Dispatcher();
        ads.init();
        // Availability changes after init, so the dispatcher has to ask the networks at the time
        // of the request.
        first.HasInterstitial = first.HasRewarded = firstHas;
        second.HasInterstitial = second.HasRewarded = secondHas;
        var outcomes = new List<bool>();

        ads.ShowAd_Normal(AdsType.Must, "game_pause", false);
        ads.ShowAd_Reward(outcomes.Add, false);

        Assert.Equal((fromFirst, fromSecond), (first.Interstitials, second.Interstitials));
        Assert.Equal((fromFirst, fromSecond), (first.Rewarded.Count, second.Rewarded.Count));
        // With no ad anywhere the callback is never called: the caller's own timer takes over.
        Assert.Empty(outcomes);
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    [InlineData(true, true, false, false)]
    public void An_ad_that_interrupts_play_pauses_the_game_and_shows_the_continue_cover_shortly_after(bool isPause, bool wasPlaying, bool adAvailable, bool covered)
    {
        int pauses = 0, covers = 0;
        AdGameHooks.PauseGame = () =>
        {
            pauses++;
            return wasPlaying;
        };
        AdGameHooks.ShowContinueCover = () => covers++;
        var ads = Dispatcher();
        ads.init();
        first.HasInterstitial = second.HasInterstitial = adAvailable;

        ads.ShowAd_Normal(AdsType.Must, "game_pause", isPause);
        Assert.Equal(0, covers);
        // Runs the recorded actions as a timer would; the check above shows that the cover does
        // not appear during the request itself.
        foreach (var action in delayed) action();

        // The pause is requested even if play had already stopped; a false result from PauseGame
        // then keeps the cover from being scheduled.
        Assert.Equal(isPause && adAvailable ? 1 : 0, pauses);
        Assert.Equal(covered ? 1 : 0, covers);
        Assert.Equal(covered ? [PauseCoverDelay] : [], delays);
    }
}
