/*
 * Tests the house ads from the single card up to the dispatcher. HouseAdsServer decides whether
 * there is an ad and passes an AdCard to a presenter; the Vungle and video components reach it
 * through their networks, and AdServerManager chooses between those. Most tests use a presenter
 * that only stores cards, then end a card with Advance or Dismiss and check what the callback
 * received. One test uses the real on-screen host and lets frames run. The Huawei wrapper is
 * tested apart, against a recording Android activity.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Services;

internal sealed class CapturingPresenter : IAdCardPresenter
{
    public List<AdCard> Cards { get; } = [];

    /// <summary>
    /// Throws when no card has been presented, so use it only after a request that shows one.
    /// </summary>
    public AdCard Last => Cards[^1];

    /// <summary>
    /// Only keeps the card. Its time passes when a test calls Advance.
    /// </summary>
    public void Present(AdCard card) => Cards.Add(card);
}

[Collection(ServicesCollection.Name)]
public sealed class HouseAdsTests : ServicesFixture
{
    private readonly CapturingPresenter presenter = new();

    /// <summary>
    /// By default an ad is found, since the draw of 0.5 lies below the fill rate of 1. A rate of 0,
    /// or a draw above the rate such as 0.9 against 0.5, gives no ad.
    /// </summary>
    private HouseAdsServer Server(bool available = true, float fillRate = 1f, Func<float>? random = null) =>
        new(new HouseAdsSettings { available = available, fillRate = fillRate }, random ?? (() => 0.5f), presenter);

    private VungleAD Vungle(HouseAdsServer server, string language = "EN")
    {
        var vungle = new SceneObject("VungleAD").AddComponent<VungleAD>();
        vungle.language = () => language;
        // Rewarded placements are recognised by prefix, and REWARD also matches the REWARDCN id
        // used for CN.
        vungle.Network = new VungleNetwork(server, p => p.StartsWith("REWARD", StringComparison.Ordinal));
        return vungle;
    }

    private MVideoAD Video(HouseAdsServer server)
    {
        var video = new SceneObject("MVideoAD").AddComponent<MVideoAD>();
        video.Network = new VideoAdNetwork(server);
        video.Init(MVideoAD.AdsGameId, false);
        return video;
    }

    /// <summary>
    /// The two floats are the card's length and the time watched. At 4.9 of 5 seconds the button
    /// gives Closed; at 9 of 5 the card has already completed, and the button cannot change that.
    /// </summary>
    [Theory]
    [InlineData(AdCardKind.Interstitial, 3f, 1.0f, false, null)]
    [InlineData(AdCardKind.Interstitial, 3f, 1.0f, true, AdCardOutcome.Closed)]
    [InlineData(AdCardKind.Interstitial, 3f, 3.0f, false, AdCardOutcome.Completed)]
    [InlineData(AdCardKind.Rewarded, 5f, 4.9f, false, null)]
    [InlineData(AdCardKind.Rewarded, 5f, 4.9f, true, AdCardOutcome.Closed)]
    [InlineData(AdCardKind.Rewarded, 5f, 5.0f, false, AdCardOutcome.Completed)]
    [InlineData(AdCardKind.Rewarded, 5f, 9.0f, true, AdCardOutcome.Completed)]
    public void A_card_completes_only_after_its_whole_time_and_its_button_ends_it_early(AdCardKind kind, float seconds, float watched, bool dismiss, AdCardOutcome? expected)
    {
        var told = new List<AdCardOutcome>();
        var card = new AdCard(kind, "p", seconds, told.Add);

        // Passing the time in two halves shows that it adds up across calls.
        card.Advance(watched * 0.5f);
        card.Advance(watched * 0.5f);
        if (dismiss) card.Dismiss();

        Assert.Equal(expected, card.Outcome);
        Assert.Equal(expected is null ? 0 : 1, told.Count);
        if (expected is { } outcome)
        {
            // Once ended, further presses and time change nothing: the outcome is told once.
            card.Dismiss();
            card.Abort();
            card.Advance(1f);
            Assert.Equal([outcome], told);
        }
    }

    [Fact]
    public void The_card_on_screen_counts_real_time_and_blocks_the_pointer_until_it_ends()
    {
        var outcomes = new List<AdCardOutcome>();
        var server = new HouseAdsServer(new HouseAdsSettings(), () => 0f, AdCardHost.Presenter);
        // Scaled game time stands still, so the card can end only if it counts real time.
        Time.TimeScale = 0f;

        Assert.True(server.Show(AdCardKind.Rewarded, "REWARD-2222222", outcomes.Add));
        // Refused because a card is already showing. Its callback is not called either: the
        // outcomes below hold just the first card's result.
        Assert.False(server.Show(AdCardKind.Interstitial, "INTER-1111111", outcomes.Add));
        var host = SceneObject.FindObjectOfType<AdCardHost>()!;
        Assert.NotNull(host.SceneObject.Transform.Find("Backdrop")!.GetComponent<Image>());

        // The card is still open after 79 frames and ends on the 80th.
        Frames(79);
        Assert.Empty(outcomes);
        Assert.True(server.IsShowing);
        Frames(1);

        Assert.Equal([AdCardOutcome.Completed], outcomes);
        Assert.False(server.IsShowing);
        Assert.True(host.SceneObject.IsDestroyed);
    }

    /// <summary>
    /// CN gets an id set of its own, while HK shares the one used for EN.
    /// </summary>
    [Theory]
    [InlineData("EN", "0123456789abcdef01234567", "INTER-1111111", "REWARD-2222222")]
    [InlineData("HK", "0123456789abcdef01234567", "INTER-1111111", "REWARD-2222222")]
    [InlineData("CN", "fedcba9876543210fedcba98", "INTERCN-3333333", "REWARDCN-4444444")]
    public void Vungle_starts_with_the_id_set_of_the_device_language_and_loads_both_placements(string language, string appId, string normal, string rewarded)
    {
        var vungle = Vungle(Server(), language);

        vungle.Init();

        Assert.Equal((appId, normal, rewarded), (vungle.appID, VungleAD.normalID, VungleAD.rewardadID));
        Assert.True(vungle.adInited);
        Assert.True(vungle.GetNormalAdReady());
        Assert.True(vungle.GetRewardAdReady());
        Assert.Contains("VungleAD初始化成功", AllLines);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_vungle_rewarded_ad_rewards_only_a_full_view_and_the_next_one_is_loaded(bool watchedToTheEnd, bool rewarded)
    {
        var vungle = Vungle(Server());
        vungle.Init();
        var outcomes = new List<bool>();

        vungle.PlayRewardAd(outcomes.Add);
        // Showing the ad uses up the loaded one; the last check shows that another is ready once
        // the card has ended.
        Assert.False(vungle.GetRewardAdReady());
        var card = presenter.Last;
        Assert.Equal(AdCardKind.Rewarded, card.Kind);
        // 5 seconds complete the card, so the Dismiss after it has no effect; after 2 seconds it
        // closes the card without a reward.
        card.Advance(watchedToTheEnd ? 5f : 2f);
        card.Dismiss();

        Assert.Equal([rewarded], outcomes);
        Assert.Null(vungle._RewardR);
        Assert.True(vungle.GetRewardAdReady());
    }

    [Fact]
    public void A_vungle_rewarded_request_without_a_loaded_ad_reports_false_and_loads_one()
    {
        bool fill = false;
        // The lambda reads fill at each draw: 0.9 is above the rate of 0.5 and loads nothing,
        // while 0 loads an ad.
        var vungle = Vungle(Server(fillRate: 0.5f, random: () => fill ? 0f : 0.9f));
        vungle.Init();
        var outcomes = new List<bool>();

        vungle.PlayRewardAd(outcomes.Add);
        Assert.Equal([false], outcomes);
        Assert.Contains("激励广告未加载成功!", AllLines);
        Assert.Empty(presenter.Cards);

        fill = true;
        // This request also finds nothing loaded, because the load after the first one failed too;
        // its own load now succeeds.
        vungle.PlayRewardAd(outcomes.Add);
        Assert.True(vungle.GetRewardAdReady());
    }

    [Theory]
    [InlineData(5f, false, true)]
    [InlineData(1f, true, false)]
    public void The_video_network_rewards_a_finished_ad_and_not_a_skipped_one(float watched, bool skip, bool rewarded)
    {
        var video = Video(Server());
        var outcomes = new List<bool>();

        // The name passed in does not decide readiness: this made-up one counts as ready, and the
        // card shown uses RewardedPlacement.
        Assert.True(video.RewardedAdPlacementReady("anything"));
        video.ShowRewardAd(outcomes.Add);
        presenter.Last.Advance(watched);
        if (skip) presenter.Last.Dismiss();

        Assert.Equal([rewarded], outcomes);
        Assert.Equal(VideoAdNetwork.RewardedPlacement, presenter.Last.Placement);
        Assert.Contains("Initializing ads for game id 7654321...", AllLines);
    }

    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0f)]
    public void Without_available_or_filled_ads_the_dispatcher_shows_nothing_and_never_calls_back(bool available, float fillRate)
    {
        // Both networks use this one server, so the second has no ad to fall back on either.
        var server = Server(available, fillRate);
        var vungle = Vungle(server);
        var video = new SceneObject("MVideoAD").AddComponent<MVideoAD>();
        video.Network = new VideoAdNetwork(server);
        var ads = new AdServerManager(() => vungle, () => video, (min, _) => min, () => 10, (_, _) => { });
        ads.init();
        var outcomes = new List<bool>();

        ads.ShowAd_Normal(AdServerManager.AdsType.Must, "Open_Game", false);
        ads.ShowAd_Reward(outcomes.Add, false);

        // Having no ads is not the same as ads being turned off: the dispatcher is working, but it
        // grants no reward and leaves the callback uncalled.
        Assert.True(ads.IsWorking);
        Assert.Empty(presenter.Cards);
        Assert.Empty(outcomes);
    }

    [Fact]
    public void The_dispatcher_over_the_house_network_grants_a_reward_for_a_rewarded_ad_watched_to_the_end()
    {
        var server = Server();
        var vungle = Vungle(server);
        var video = Video(server);
        var ads = new AdServerManager(() => vungle, () => video, (min, _) => min, () => 10, (_, _) => { });
        ads.init();
        var outcomes = new List<bool>();

        ads.ShowAd_Normal(AdServerManager.AdsType.Must, "Open_Game", false);
        Assert.Equal((AdCardKind.Interstitial, "INTER-1111111"), (presenter.Last.Kind, presenter.Last.Placement));
        // The interstitial is still open, so this request presents no card. Its callback is not
        // called either: the final outcomes hold a single true, from the later request.
        ads.ShowAd_Reward(outcomes.Add, false);
        Assert.Single(presenter.Cards);
        // Ends the interstitial after its full 3 seconds, so that the next request can show a
        // card.
        presenter.Last.Advance(3f);

        ads.ShowAd_Reward(outcomes.Add, false);
        presenter.Last.Advance(5f);

        Assert.Equal((AdCardKind.Rewarded, "REWARD-2222222"), (presenter.Last.Kind, presenter.Last.Placement));
        Assert.Equal([true], outcomes);
    }

    [Fact]
    public void Without_an_android_activity_the_huawei_wrapper_logs_once_and_does_nothing()
    {
        var huawei = new SceneObject("HuaWeiAds").AddComponent<HuaWeiAds>();
        var outcomes = new List<bool>();

        // Three calls give one log line between them, and the reward callback is left uncalled
        // rather than given false.
        huawei.ShowRewardAd(outcomes.Add);
        huawei.PostScore(12, HuaWeiAds.leaderboardID_countLevel);
        huawei.loadInterstitialAd();

        Assert.Null(huawei.currentActivity);
        Assert.Equal(["No currentActivity!"], AllLines);
        Assert.Empty(outcomes);
    }

    private sealed class RecordingActivity : IAndroidActivity
    {
        public List<string> Calls { get; } = [];

        /// <summary>
        /// A call without arguments is recorded by name alone, others as name(a, b), which is the
        /// form the checks compare with.
        /// </summary>
        public void Call(string methodName, params object[] args) =>
            Calls.Add(args.Length == 0 ? methodName : $"{methodName}({string.Join(", ", args)})");
    }

    [Fact]
    public void The_huawei_reward_is_granted_once_and_a_close_without_it_reports_false()
    {
        var activity = new RecordingActivity();
        // CurrentActivity is static, so the earlier value is kept and put back in the finally
        // block even when a check fails.
        var previous = AndroidBridge.CurrentActivity;
        AndroidBridge.CurrentActivity = () => activity;
        try
        {
            var huawei = new SceneObject("HuaWeiAds").AddComponent<HuaWeiAds>();
            var outcomes = new List<bool>();

            // No ad has been reported as loaded yet, so the call gives false at once, asks for a
            // load and shows a toast.
            huawei.ShowRewardAd(outcomes.Add);
            Assert.Equal([false], outcomes);
            Assert.Equal(["loadRewardAd", "showToast(播放失败，广告加载失败，稍后请重试)"], activity.Calls);

            huawei.onRewardedLoaded();
            huawei.ShowRewardAd(outcomes.Add);
            // The reward is granted here; the close that follows must not report a second outcome.
            huawei.onRewarded();
            huawei.onRewardAdClosed();
            Assert.Equal([false, true], outcomes);

            huawei.ShowRewardAd(outcomes.Add);
            // Closed without onRewarded before it, hence false. onRewardedLoaded was not sent
            // again, yet the count of two below shows that this ad was shown as well.
            huawei.onRewardAdClosed();
            Assert.Equal([false, true, false], outcomes);
            Assert.Equal(2, activity.Calls.Count(c => c == "rewardAdShow"));
        }
        finally
        {
            AndroidBridge.CurrentActivity = previous;
        }
    }
}
