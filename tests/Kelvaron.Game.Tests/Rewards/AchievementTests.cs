/*
 * Covers the achievement tiers from the arithmetic up to the panel: progress in percent, the tier
 * table, the claim string, the order and texts of the rows, and the payment and saving of a claim.
 * The panel tests set counters in Data, open the panel, press buttons by their object names, and
 * answer the pending ad or let time run. Data changes at once on a claim while Prefs follows
 * later, so both are checked separately. Button names carry the tier: 11111 plus the index for the
 * single claim, 22222 plus the index for the double.
 */
using System.Globalization;
using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Rewards;

[Collection(RewardsCollection.Name)]
public sealed class AchievementTests : RewardsFixture
{
    /// <summary>
    /// 29 and 57 of 100 catch a truncated floating-point product: 0.29 * 100 comes out just below
    /// 29 and would show 28. int.MaxValue would overflow if it were multiplied by 100 as an int. 3
    /// of 1000 is 0.3 percent and is raised to 1, while zero and negative counters stay at 0.
    /// </summary>
    [Theory]
    [InlineData(999, 1000, 99)]
    [InlineData(1000, 1000, 100)]
    [InlineData(3, 1000, 1)]
    [InlineData(0, 1000, 0)]
    [InlineData(250000, 1000, 100)]
    [InlineData(29, 100, 29)]
    [InlineData(57, 100, 57)]
    [InlineData(int.MaxValue, 10, 100)]
    [InlineData(-5, 10, 0)]
    public void Progress_is_whole_percent_rounded_down_with_at_least_1_once_anything_counts(int counter, int target, int percent)
    {
        Assert.Equal(percent, AchievementManager.ProgressPercent(counter, target));
    }

    [Fact]
    public void The_table_numbers_38_tiers_in_kind_order()
    {
        var tiers = AchievementManager.Tiers;
        Assert.Equal(38, tiers.Count);
        // The numbers are kind, index, target and reward. Other tests lean on these two tiers:
        // index 12 pays 20 at a count of 10, and index 37 pays 500 at 100000.
        Assert.Equal(new AchievementManager.Tier(3, 12, 10, 20), tiers[12]);
        Assert.Equal(new AchievementManager.Tier(8, 37, 100000, 500), tiers[37]);
        Assert.Equal(Enumerable.Range(0, 38), tiers.Select(t => t.Index));
    }

    /// <summary>
    /// The claim string holds one character per tier, and 1000 kills reach the tier at index 0.
    /// </summary>
    [Theory]
    [InlineData(999, "000000", false)]
    [InlineData(1000, "000000", true)]
    [InlineData(1000, "100000", false)]
    // Anything but '1' is not a claim: a stray character must not lock the tier away for good.
    [InlineData(1000, "x00000", true)]
    [InlineData(1000, "", true)]
    public void The_badge_shows_while_a_reached_tier_is_unclaimed(int kills, string unlock, bool claimable)
    {
        Data.countKill = kills;
        Data.achievementUnlockData = unlock;
        AchievementManager.Connect();

        Assert.Equal(claimable, HomePanelHooks.AchievementsClaimable!());
        // A string shorter than the table is lengthened to cover all tiers, and what was there
        // before stays in front unchanged.
        Assert.True(Data.achievementUnlockData.Length >= AchievementManager.TierCount);
        Assert.StartsWith(unlock, Data.achievementUnlockData, StringComparison.Ordinal);
    }

    [Fact]
    public void The_list_puts_claimable_rows_first_then_those_in_progress_then_the_claimed_ones()
    {
        Data.countKill = 3;
        Data.dayNum = 7;
        Data.countLost = 60;
        // Position 22 is the 10 deaths tier, marked as claimed. With 60 deaths the tiers at 23 and
        // 24 are reached as well and remain open.
        Data.achievementUnlockData = new string('0', 22) + "1" + new string('0', 35);

        var panel = Open<AchievementsPanel>("AchievementsPanel");

        var rows = panel.Rows;
        Assert.Equal(38, rows.Count);
        // The Rows list and the order of the objects on screen must agree, as the layout follows
        // the children.
        Assert.Equal(rows, Enumerable.Range(0, panel.ItemsRoot!.ChildCount).Select(panel.ItemsRoot.GetChild));
        Assert.False(panel.testRoot!.SceneObject.ActiveSelf);
        // Each row takes 110 units of height, so the scroll area is 4180 high for 38 rows.
        Assert.Equal(new Vector2(0f, 110f * 38), ((RectTransform)panel.ItemsRoot).SizeDelta);

        // The seven login tiers and the two open death tiers can be claimed; the first death tier is claimed already.
        int[] claimable = [15, 16, 17, 18, 19, 20, 21, 23, 24];
        int[] rewards = [10, 10, 10, 10, 10, 10, 20, 20, 50];
        for (int r = 0; r < claimable.Length; r++)
        {
            // Tier 15, for example, has the buttons 11126 and 22237.
            string single = Name(11111 + claimable[r]), twice = Name(22222 + claimable[r]);
            Assert.True(ButtonAt(rows[r], single).Interactable);
            Assert.True(ButtonAt(rows[r], twice).Interactable);
            Assert.Equal(Name(rewards[r]), TextAt(rows[r], single + "/Text_gold"));
            Assert.Equal(Name(2 * rewards[r]), TextAt(rows[r], twice + "/Text_gold"));
            Assert.Equal("Unlock achievements", TextAt(rows[r], "Text_title"));
        }

        // Then every other tier in table order, ending with the claimed one.
        var rest = rows.Skip(claimable.Length).ToList();
        Assert.Equal("Push down 1000 monsters", TextAt(rest[0], "Text_info"));
        // The space in the object name Text_ progress belongs to it; the lookup fails without it.
        Assert.Equal("(1)%", TextAt(rest[0], "Text_ progress"));
        Assert.Equal(0.01f, rest[0].Find("Slider")!.GetComponent<Slider>()!.Value, 5);
        Assert.Equal("Get achievement", TextAt(rest[0], "Text_title"));
        // A row that cannot be claimed has the plain names Button and Button2 instead of numbers,
        // which is why a search for a numbered button finds claimable rows alone.
        Assert.False(ButtonAt(rest[0], "Button").Interactable);
        Assert.False(ButtonAt(rest[0], "Button2").Interactable);
        Assert.Equal("Play game more than 10 minutes", TextAt(rest[3], "Text_info"));
        Assert.Equal("(0)%", TextAt(rest[3], "Text_ progress"));

        var last = rest[^1];
        Assert.Equal("10 deaths", TextAt(last, "Text_info"));
        Assert.Equal("(100)%", TextAt(last, "Text_ progress"));
        Assert.Equal(1f, last.Find("Slider")!.GetComponent<Slider>()!.Value);
        Assert.Equal("Completed!", TextAt(last, "Text_title"));
        Assert.False(ButtonAt(last, "Button").Interactable);
    }

    /// <summary>
    /// HK shares these texts with CN, and RU, which has none of its own here, falls back to
    /// English.
    /// </summary>
    [Theory]
    [InlineData("EN", "Achievement", "Shoot super skill 10 times", "10 deaths")]
    [InlineData("CN", "成就", "使用大招10次", "死亡10次")]
    [InlineData("HK", "成就", "使用大招10次", "死亡10次")]
    [InlineData("RU", "Achievement", "Shoot super skill 10 times", "10 deaths")]
    public void Texts_follow_the_language(string language, string title, string kind2, string kind5)
    {
        Data.language = language;

        var panel = Open<AchievementsPanel>("AchievementsPanel");

        Assert.Equal(title, panel.title!.Content);
        Assert.Contains(panel.Rows, r => TextAt(r, "Text_info") == kind2);
        Assert.Contains(panel.Rows, r => TextAt(r, "Text_info") == kind5);
    }

    [Fact]
    public void The_double_claim_after_an_ad_pays_twice_once_and_is_saved_two_seconds_later()
    {
        Data.turntableNum = 10;
        var panel = Open<AchievementsPanel>("AchievementsPanel");
        // Ten turns reach tier 12, the one claimable tier here, so its row comes first.
        var row = panel.Rows[0];

        ButtonAt(row, "22234").Press();
        Assert.Single(PendingAds);
        AnswerAd(true);

        // Twice the reward of 20. The coins and the claim mark are in Data straight away, and both
        // buttons lock so that the tier cannot be paid again.
        Assert.Equal(40, Data.curGolden);
        Assert.Equal('1', Data.achievementUnlockData[12]);
        Assert.False(ButtonAt(row, "22234").Interactable);
        Assert.False(ButtonAt(row, "11123").Interactable);
        Assert.Equal("Completed!", TextAt(row, "Text_title"));

        // 1.9 seconds is just short of the two-second delay and the next 0.2 passes it. The keys
        // in Prefs are the field names.
        Run(1.9f);
        Assert.False(Prefs.HasKey(nameof(_gameData.achievementUnlockData)));
        Run(0.2f);
        Assert.Equal('1', Prefs.GetString(nameof(_gameData.achievementUnlockData), "")[12]);
        Assert.Equal(40, Prefs.GetInt(nameof(_gameData.curGolden), 0));
        Assert.False(AchievementManager.Instance!.CheckN());
    }

    [Fact]
    public void A_declined_ad_claims_nothing_and_a_claim_during_the_ad_is_not_paid_again()
    {
        Data.turntableNum = 10;
        var panel = Open<AchievementsPanel>("AchievementsPanel");
        var row = panel.Rows[0];

        ButtonAt(row, "22234").Press();
        AnswerAd(false);
        Assert.Equal(0, Data.curGolden);
        Assert.True(ButtonAt(row, "11123").Interactable);
        Assert.True(ButtonAt(row, "22234").Interactable);
        Assert.Equal('0', Data.achievementUnlockData[12]);

        // The double claim opens an ad and the single claim is taken while it runs. When the ad
        // then succeeds the tier is already claimed, so the total is 20 and not 60.
        ButtonAt(row, "22234").Press();
        ButtonAt(row, "11123").Press();
        AnswerAd(true);

        Assert.Equal(20, Data.curGolden);
        Assert.Equal('1', Data.achievementUnlockData[12]);
    }

    [Fact]
    public void Closing_goes_away_and_leaves_the_pending_save_running()
    {
        Data.dayNum = 1;
        var panel = Open<AchievementsPanel>("AchievementsPanel");
        ButtonAt(panel.Rows[0], "11126").Press();

        ButtonAt(panel, "Content/Btn_close").Press();
        // The panel counts as destroyed only after a frame has passed.
        Frame();
        Assert.True(panel.IsDestroyed);
        Assert.Null(AchievementsPanel.Instance);

        // The save must not hang on the panel: the claim of tier 15 and its 10 coins are written
        // although the panel is gone.
        Run(2.1f);
        Assert.Equal('1', Prefs.GetString(nameof(_gameData.achievementUnlockData), "")[15]);
        Assert.Equal(10, Prefs.GetInt(nameof(_gameData.curGolden), 0));
    }

    [Fact]
    public void With_the_home_screen_up_the_coins_fly_to_its_counter_and_closing_refreshes_its_badge()
    {
        Data.dayNum = 1;
        AchievementManager.Connect();
        var template = Resources.Load<SceneObject>("Pref/UI/CoverPanel")!;
        var home = SceneObject.Instantiate(template, Canvas.Transform).GetComponent<CoverPanel>()!;
        Frame();
        home.CheckAchievements();
        Assert.True(home.tip_chengjiu!.SceneObject.ActiveSelf);

        var panel = Open<AchievementsPanel>("AchievementsPanel");
        ButtonAt(panel.Rows[0], "11126").Press();
        // With a home screen present the reward is also shown as flying coins, which have all
        // landed 2.1 seconds later.
        Assert.True(home.CoinsInFlight > 0);
        Run(2.1f);
        Assert.Equal(0, home.CoinsInFlight);
        Assert.Equal(10, Data.curGolden);
        Assert.Equal(10, Prefs.GetInt(nameof(_gameData.curGolden), 0));

        // The claim used up the one open tier, so closing turns the badge off and brings the
        // counter to the new total.
        panel.Btn_close();
        Assert.False(home.tip_chengjiu.SceneObject.ActiveSelf);
        Assert.Equal("10", home.GoldText!.Content);
    }

    [Fact]
    public void A_large_reward_is_saved_only_once_all_its_coins_have_landed()
    {
        Data.countGold = 100000;
        var template = Resources.Load<SceneObject>("Pref/UI/CoverPanel")!;
        var home = SceneObject.Instantiate(template, Canvas.Transform).GetComponent<CoverPanel>()!;
        Frame();
        var panel = Open<AchievementsPanel>("AchievementsPanel");
        // 100000 coins also reach the lower tiers of this kind, so the row is found by its button,
        // 22222 + 37, and not by its position.
        var row = panel.Rows.Single(r => r.Find("22259") is not null);

        ButtonAt(row, "22259").Press();
        AnswerAd(true);
        // The two-second delay is over but coins are still in the air. A second later they have
        // landed, and the doubled 500 is in Prefs.
        Run(2.05f);
        Assert.True(home.CoinsInFlight > 0);

        Run(1.0f);
        Assert.Equal(0, home.CoinsInFlight);
        Assert.Equal(1000, Data.curGolden);
        Assert.Equal(1000, Prefs.GetInt(nameof(_gameData.curGolden), 0));
    }

    /// <summary>
    /// Invariant culture keeps the digits the same on any machine, as they are compared with object
    /// names and texts.
    /// </summary>
    private static string Name(int n) => n.ToString(CultureInfo.InvariantCulture);
}
