/*
 * Tests the skin overlay in its two modes: a gift, which is unlocked and saved without an ad, and
 * a trial, which is worn only after a rewarded ad and is not saved. Most tests open it through
 * OpenOffer, act by method or button, and answer the ad themselves by invoking the callback held
 * in AdRequests. A frame has to run before a closed overlay counts as destroyed. Several tests
 * also check that no delayed call tagged ButtonsBackTag outlives the overlay.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;
using static Kelvaron.Game.SkinTestPanel;

namespace Kelvaron.Game.Tests.Skins;

[Collection(SkinCollection.Name)]
public sealed class SkinTestPanelTests : SkinFixture
{
    private SkinTestPanel OpenOffer(SkinUseType mode)
    {
        // The mode is set before the overlay's first frame, which runs only after SetPanel has
        // chosen the skin and texts.
        var offer = Open<SkinTestPanel>(GameManager.SkinTestPanelPath);
        offer.SetPanel(mode);
        Frame();
        return offer;
    }

    private static Button ButtonOf(SkinTestPanel offer, string name) => offer.Transform.Find(name)!.GetComponent<Button>()!;

    /// <summary>
    /// True only when both buttons react, so a false result can mean that just one of them is
    /// switched off.
    /// </summary>
    private static bool ButtonsUsable(SkinTestPanel offer) => ButtonOf(offer, "Btn_x").Interactable && ButtonOf(offer, "Btn_ok").Interactable;

    private static bool AdIconShown(SkinTestPanel offer) => offer.Transform.Find("Btn_ok/Image")!.SceneObject.ActiveSelf;

    [Theory]
    [InlineData(SkinUseType.get, "Use Now", false)]
    [InlineData(SkinUseType.test, "Try", true)]
    public void Each_mode_has_its_button_text_and_only_the_trial_shows_the_ad_mark(SkinUseType mode, string text, bool adIcon)
    {
        var offer = OpenOffer(mode);

        Assert.Empty(Errors);
        Assert.Equal(text, offer.textBtn!.Content);
        Assert.Equal(adIcon, AdIconShown(offer));
        Assert.Equal(offer.selectIndex, offer.skinImage!.Shown!.skin);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gift_is_granted_by_confirming_and_by_closing(bool confirm)
    {
        // With 0 and 3 unlocked, 12 is the first locked skin in the catalogue, and a draw of 1
        // always falls within the first skin's weight.
        Data.skinUnlockData = Unlocked(0, 3);
        NextDraw = (_, _) => 1;
        var offer = OpenOffer(SkinUseType.get);
        Assert.Equal(12, offer.selectIndex);

        if (confirm) offer.btn_Ok();
        else offer.Close();
        Frame();

        Assert.True(offer.IsDestroyed);
        // Reads the stored preferences instead of Data, which proves that the gift was written out
        // and not just changed in memory.
        Assert.Equal(12, Prefs.GetInt(nameof(_gameData.skinIndex), 0));
        Assert.True(UnlockFlags.IsSet(Prefs.GetString(nameof(_gameData.skinUnlockData), ""), 12));
        // Confirming also puts the skin on the hero, while closing grants and saves it but leaves
        // the material at skin 0.
        Assert.Equal(confirm ? 12 : 0, WornSkin);
        Assert.Empty(AdRequests);
        Assert.DoesNotContain(MUtils.Instance.TweenerList, call => call.tag == ButtonsBackTag);
    }

    [Fact]
    public void With_every_skin_unlocked_the_gift_shows_no_picture_and_falls_back_to_skin_zero()
    {
        Data.skinUnlockData = new string('1', 15);
        Data.skinIndex = 5;
        var offer = OpenOffer(SkinUseType.get);

        Assert.False(offer.skinImage!.SceneObject.ActiveSelf);
        Assert.Empty(Draws);
        // There was nothing to draw from, so confirming replaces the saved skin 5 with 0.
        offer.btn_Ok();

        Assert.Equal(0, Data.skinIndex);
    }

    [Fact]
    public void A_watched_trial_ad_wears_the_skin_for_this_run_only()
    {
        // Only 5 and 6 stay locked. Two candidates give the range [0, 1), whose sole value 0
        // selects 5, the first in catalogue order.
        Data.skinUnlockData = Unlocked(0, 3, 12, 13, 14, 9, 10, 11, 2, 7, 4, 8, 1);
        var offer = OpenOffer(SkinUseType.test);
        Assert.Equal([(0, 1)], Draws);
        Assert.Equal(5, offer.selectIndex);

        offer.btn_Ok();
        Assert.False(ButtonsUsable(offer));
        // The request stays open until this call, which is why the buttons are checked as disabled
        // just before it.
        Assert.Single(AdRequests).Invoke(true);
        Frame();

        Assert.True(offer.IsDestroyed);
        Assert.Equal(5, WornSkin);
        Assert.Equal(0, Data.skinIndex);
        Assert.False(UnlockFlags.IsSet(Data.skinUnlockData, 5));
        Assert.DoesNotContain(MUtils.Instance.TweenerList, call => call.tag == ButtonsBackTag);
    }

    [Fact]
    public void A_declined_trial_ad_changes_nothing_and_the_buttons_come_back_after_two_seconds()
    {
        var offer = OpenOffer(SkinUseType.test);
        offer.btn_Ok();
        Assert.Single(AdRequests).Invoke(false);

        // Stops 0.1 s, or five frames, short of the delay and then runs 0.2 s to pass it, so that
        // rounding of the frame time cannot decide the result.
        Run(ButtonsBackDelay - 0.1f);
        Assert.False(ButtonsUsable(offer));
        Run(0.2f);

        Assert.True(ButtonsUsable(offer));
        Assert.False(offer.IsDestroyed);
        Assert.Equal(0, WornSkin);
    }

    [Fact]
    public void Closing_a_trial_keeps_the_saved_skin_and_leaves_no_delayed_call_behind()
    {
        var offer = OpenOffer(SkinUseType.test);
        offer.btn_Ok();
        offer.Close();
        Frame();
        // The ad is still unanswered when the panel closes. Running past the delay gives a
        // leftover call the chance to fire on the destroyed panel and show up in Errors.
        Run(ButtonsBackDelay + 0.1f);

        Assert.True(offer.IsDestroyed);
        Assert.Equal(0, Prefs.GetInt(nameof(_gameData.skinIndex), 0));
        Assert.DoesNotContain(MUtils.Instance.TweenerList, call => call.tag == ButtonsBackTag);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_template_buttons_confirm_and_close()
    {
        var trial = OpenOffer(SkinUseType.test);
        ButtonOf(trial, "Btn_ok").Press();
        Assert.Single(AdRequests);

        // The trial stays open with its ad pending while the gift opens over the same canvas, so
        // pressing Btn_x must close the gift alone.
        var gift = OpenOffer(SkinUseType.get);
        ButtonOf(gift, "Btn_x").Press();
        Frame();

        Assert.True(gift.IsDestroyed);
        Assert.False(trial.IsDestroyed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void The_director_link_sets_up_a_trial_on_the_opened_overlay()
    {
        var template = Resources.Load<SceneObject>(GameManager.SkinTestPanelPath)!;
        var overlay = SceneObject.Instantiate(template, Canvas.Transform);

        // The link is handed a bare instance on which SetPanel was not called, and no frame runs
        // afterwards, so mode and text must be set by the time it returns.
        GameManager.Links.SkinTrialOpen!(overlay);

        var offer = overlay.GetComponent<SkinTestPanel>()!;
        Assert.Equal(SkinUseType.test, offer.useType);
        Assert.Equal("Try", offer.textBtn!.Content);
    }
}
