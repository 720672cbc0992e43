/*
 * Covers the offer to skip a level in return for a rewarded ad: accepted, declined, answered twice
 * and closed. Pressing OK parks a callback in PendingAds, AnswerAd completes it, and Run advances
 * time to the delayed reload or the return of the buttons.
 */
namespace Kelvaron.Game.Tests.Rewards;

[Collection(RewardsCollection.Name)]
public sealed class SkipLevelTests : RewardsFixture
{
    /// <summary>
    /// Runs after the fixture's constructor, so every test starts at level 7 with three losses.
    /// </summary>
    public SkipLevelTests()
    {
        Data.onlevelLostCount = 3;
        Data.curLevel = 7;
    }

    [Fact]
    public void After_the_ad_the_next_level_is_saved_and_the_main_scene_reloads_shortly_after()
    {
        var panel = Open<SkipLevelPanel>("SkipLevelPanel");
        Assert.Equal("Whether to skip a level?", panel.textTpis!.Content);
        Assert.Equal("Yes", panel.textOk!.Content);

        ButtonAt(panel, "Content/Btn_ok").Press();
        Assert.False(ButtonAt(panel, "Content/Btn_x").Interactable);
        AnswerAd(true);

        Assert.Equal(0, Data.onlevelLostCount);
        Assert.Equal(8, Data.curLevel);
        Assert.Equal(8, Kelvaron.Engine.Platform.Prefs.GetInt(nameof(_gameData.curLevel), 0));
        // The panel is gone within 0.2 s, but the reload comes only between 0.2 and 0.3 s.
        Run(0.2f);
        Assert.Equal(0, Reloads);
        Assert.True(panel.IsDestroyed);
        Run(0.1f);
        Assert.Equal(1, Reloads);
    }

    [Fact]
    public void A_declined_ad_skips_nothing_and_the_buttons_come_back_after_two_seconds()
    {
        var panel = Open<SkipLevelPanel>("SkipLevelPanel");

        ButtonAt(panel, "Content/Btn_ok").Press();
        AnswerAd(false);

        Assert.Equal(7, Data.curLevel);
        Assert.Equal(3, Data.onlevelLostCount);
        Assert.False(ButtonAt(panel, "Content/Btn_ok").Interactable);
        Run(2.05f);
        Assert.True(ButtonAt(panel, "Content/Btn_ok").Interactable);
        Assert.True(ButtonAt(panel, "Content/Btn_x").Interactable);
        Assert.Equal(0, Reloads);
    }

    [Fact]
    public void An_ad_answered_twice_skips_one_level()
    {
        var panel = Open<SkipLevelPanel>("SkipLevelPanel");
        AdServerManager.CustomFunction_Rewarded? answer = null;
        // Replaces the fixture's queue, because AnswerAd removes a callback as it answers, while
        // this test must call the same one twice.
        RewardPanelAds.RequestRewarded = cr => answer = cr;

        panel.btn_Ok();
        answer!(true);
        answer(true);
        // Long enough for a second reload to show up as well, had the repeated answer scheduled
        // one.
        Run(0.5f);

        Assert.Equal(8, Data.curLevel);
        Assert.Equal(1, Reloads);
    }

    [Fact]
    public void Declining_resets_the_loss_count_so_the_offer_waits_for_three_more_losses()
    {
        var panel = Open<SkipLevelPanel>("SkipLevelPanel");

        ButtonAt(panel, "Content/Btn_x").Press();
        Frame();

        Assert.True(panel.IsDestroyed);
        Assert.Equal(0, Data.onlevelLostCount);
        Assert.Equal(7, Data.curLevel);
        Assert.Empty(PendingAds);
    }
}
