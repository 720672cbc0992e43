/*
 * Tests the timed coin gift panel: its countdown, the plain take once the time is up, the doubled
 * take after an ad, and the move to the next gift. The countdown, the period, the amount and the
 * number of gifts taken are kept in Data, so a test sets them there and then opens the panel or
 * runs a fixed update to have them shown. Taking a gift changes Data at once, while the panel's
 * new text and, with a home screen up, the saved coin total come later.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Rewards;

[Collection(RewardsCollection.Name)]
public sealed class CoinGiftTests : RewardsFixture
{
    [Fact]
    public void A_fresh_record_offers_50_coins_after_a_180_second_countdown()
    {
        var panel = Open<CoinAdsPanel>("CoinAdsPanel");

        Assert.Same(panel, CoinAdsPanel.get);
        Assert.Equal("+50", panel.GoldText!.Content);
        Assert.Equal("Wait 180s", panel.TimeText!.Content);
        Assert.Equal("RECEIVE", panel.ButtonText_A!.Content);
        Assert.Equal("GET NOW", panel.ButtonText_B!.Content);
        Assert.False(ButtonAt(panel, "Content/Button_A").Interactable);
        Assert.True(panel.ProgressContent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_countdown_shows_whole_seconds_rounded_up_and_the_share_left()
    {
        var panel = Open<CoinAdsPanel>("CoinAdsPanel");

        Data.coinCurTime = 41.3f;
        // The panel takes over a changed time in the fixed update. 41.3 seconds rounds up to 42,
        // so the text does not reach zero early, while the bar uses the exact share of about
        // 0.229.
        Runtime.FixedUpdate();
        Assert.Equal("Wait 42s", panel.TimeText!.Content);
        Assert.Equal(41.3f / 180f, panel.Progress!.FillAmount, 5);

        Data.coinCurTime = 0f;
        Runtime.FixedUpdate();
        Assert.True(ButtonAt(panel, "Content/Button_A").Interactable);
        Assert.False(panel.ProgressContent!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Taking_the_ready_gift_pays_it_and_starts_the_next_period_of_the_cycle()
    {
        Data.coinCurTime = 0f;
        var panel = Open<CoinAdsPanel>("CoinAdsPanel");

        ButtonAt(panel, "Content/Button_A").Press();

        Assert.Equal(50, Data.curGolden);
        Assert.Equal(1f, Data.coinGetTimes);
        Assert.Equal(300f, Data.coinMaxTime);
        Assert.Equal(300f, Data.coinCurTime);
        Assert.InRange(Data.coinNumber, 50, 80);
        // The counter goes up although this gift was taken without an ad.
        Assert.Equal(1, Data.adsTime);
        // No home screen is open, so there are no coins to wait for and the total is saved
        // together with the new countdown.
        Assert.Equal(300f, Prefs.GetFloat(nameof(_gameData.coinCurTime), 0f));
        Assert.Equal(50, Prefs.GetInt(nameof(_gameData.curGolden), 0));

        // Until the new gift is shown the panel takes no press.
        Assert.False(panel.GetComponent<CanvasGroup>()!.Interactable);
        Assert.Equal("+50", panel.GoldText!.Content);
        // The old amount stays on show for about two seconds, then the new one appears and the
        // panel accepts presses again.
        Run(2.05f);
        Assert.True(panel.GetComponent<CanvasGroup>()!.Interactable);
        Assert.Equal("+" + Data.coinNumber, panel.GoldText.Content);
    }

    [Fact]
    public void The_plain_take_does_nothing_while_the_countdown_runs()
    {
        var panel = Open<CoinAdsPanel>("CoinAdsPanel");

        // Called directly because the button is locked during the countdown; this shows that the
        // method checks the time itself.
        panel.Btn_A();

        Assert.Equal(0, Data.curGolden);
        Assert.Equal(0f, Data.coinGetTimes);
        Assert.Equal(180f, Data.coinCurTime);
    }

    /// <summary>
    /// The period and range repeat after three gifts: 300, 600, 180. Five taken gives the same as
    /// two, since both leave 2 when divided by 3. The payment is twice the 70 on offer, while the
    /// new range applies to the next gift.
    /// </summary>
    [Theory]
    [InlineData(0f, 300f, 50, 80)]
    [InlineData(1f, 600f, 100, 150)]
    [InlineData(2f, 180f, 33, 50)]
    [InlineData(5f, 180f, 33, 50)]
    public void The_ad_take_pays_twice_during_the_countdown_and_moves_the_cycle_on(float takenBefore, float period, int min, int max)
    {
        Data.coinGetTimes = takenBefore;
        Data.coinNumber = 70;
        Data.coinCurTime = 100f;
        var panel = Open<CoinAdsPanel>("CoinAdsPanel");

        ButtonAt(panel, "Content/Button_B").Press();
        AnswerAd(true);

        Assert.Equal(140, Data.curGolden);
        Assert.Equal(takenBefore + 1f, Data.coinGetTimes);
        Assert.Equal(period, Data.coinMaxTime);
        Assert.Equal(period, Data.coinCurTime);
        Assert.InRange(Data.coinNumber, min, max);
    }

    [Fact]
    public void Each_gift_of_a_range_can_come_up()
    {
        var seen = new HashSet<int>();
        var panel = Open<CoinAdsPanel>("CoinAdsPanel");
        for (int i = 0; i < 400; i++)
        {
            // Set back before each draw so that all of them come from the 33 to 50 range.
            Data.coinGetTimes = 2f;
            panel.nextCoinTime();
            seen.Add(Data.coinNumber);
        }
        // Both ends are included, which makes 18 values. With even draws, 400 of them miss some
        // value about twice in a billion runs.
        Assert.Equal(Enumerable.Range(33, 18), seen.Order());
    }

    [Fact]
    public void A_declined_ad_changes_nothing_and_a_second_press_during_the_ad_asks_for_no_second_ad()
    {
        var panel = Open<CoinAdsPanel>("CoinAdsPanel");

        ButtonAt(panel, "Content/Button_B").Press();
        ButtonAt(panel, "Content/Button_B").Press();
        // The first ad is still unanswered, so the second press adds none. After the refusal the
        // button asks again, as the last press shows.
        Assert.Single(PendingAds);
        AnswerAd(false);

        Assert.Equal(0, Data.curGolden);
        Assert.Equal(0f, Data.coinGetTimes);
        Assert.Equal(180f, Data.coinCurTime);
        Assert.Equal(0, Data.adsTime);

        ButtonAt(panel, "Content/Button_B").Press();
        Assert.Single(PendingAds);
    }

    [Fact]
    public void Closing_stops_the_pending_refresh_and_clears_the_handle()
    {
        Data.coinCurTime = 0f;
        var panel = Open<CoinAdsPanel>("CoinAdsPanel");
        panel.Btn_A();
        // Confirms that a refresh is really pending; without this the check after closing would
        // prove nothing.
        Assert.Contains(MUtils.Instance.TweenerList, e => e.tag == CoinAdsPanel.NextCoinTimeTag);

        // The panel takes no press until the new gift shows; the back key closes it all the same.
        panel.Btn_Close();
        Frame();

        Assert.True(panel.IsDestroyed);
        Assert.Null(CoinAdsPanel.get);
        Assert.DoesNotContain(MUtils.Instance.TweenerList, e => e.tag == CoinAdsPanel.NextCoinTimeTag);
    }

    [Fact]
    public void The_gift_is_saved_again_once_its_coins_have_reached_the_counter()
    {
        Data.coinCurTime = 0f;
        var template = Kelvaron.Engine.Scenes.Resources.Load<Kelvaron.Engine.Scenes.SceneObject>("Pref/UI/CoverPanel")!;
        var home = Kelvaron.Engine.Scenes.SceneObject.Instantiate(template, Canvas.Transform).GetComponent<CoverPanel>()!;
        Frame();
        var panel = Open<CoinAdsPanel>("CoinAdsPanel");

        panel.Btn_A();
        Assert.Equal(300f, Prefs.GetFloat(nameof(_gameData.coinCurTime), 0f));
        // The countdown is saved at once, but the stored total is still the old 0 while the coins
        // fly. The default of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, Prefs.GetInt(nameof(_gameData.curGolden), -1));

        Run(3f);
        Assert.Equal(0, home.CoinsInFlight);
        Assert.Equal(50, Prefs.GetInt(nameof(_gameData.curGolden), 0));
    }

    /// <summary>
    /// HK has its own wording here, and the number of seconds sits inside the translated sentence.
    /// </summary>
    [Theory]
    [InlineData("CN", "普通领取", "立即领取", "等待180秒")]
    [InlineData("HK", "正常領取", "現在領取", "請等180秒")]
    public void Texts_follow_the_language(string language, string a, string b, string time)
    {
        Data.language = language;
        var panel = Open<CoinAdsPanel>("CoinAdsPanel");

        Assert.Equal(a, panel.ButtonText_A!.Content);
        Assert.Equal(b, panel.ButtonText_B!.Content);
        Assert.Equal(time, panel.TimeText!.Content);
    }
}
