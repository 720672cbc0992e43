/*
 * Plays the skin wheel panel through its buttons and checks what a spin costs, what it pays and
 * what the panel shows. Each test sets the number of locked skins and then opens the panel,
 * because that number decides whether the sixth sector shows coins or a skin. Spins are steered
 * with DrawFor and SpinTo, or left to chance and compared with the sector the wheel reports.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Wheels;

/// <summary>
/// xUnit runs the tests of one collection one after another, so wheel tests that share it do not
/// overlap.
/// </summary>
[Collection(WheelCollection.Name)]
public sealed class SkinWheelTests : WheelFixture
{
    // The draw that stops the wheel in the middle of sector i.
    private static float DrawFor(int sector) => 360f - (60f * sector + 30f);

    private SceneObjectFinder Find(SkinTurntablePanel wheel) => new(wheel);

    [Fact]
    public void It_shows_its_texts_and_coin_amounts_and_marks_the_ad_only_once_the_free_spin_is_used()
    {
        LockedSkins = 0;
        var wheel = Open<SkinTurntablePanel>("SkinTurntablePanel");
        Frame();

        Assert.Equal("Gift", wheel.Text_Title!.Content);
        Assert.Equal("Play", wheel.Text_Again!.Content);
        Assert.Equal(["20", "50", "100", "20", "50", "200"], Enumerable.Range(0, 6).Select(i => Find(wheel).Text("Turntable/Text_" + i)));
        Assert.False(Find(wheel).Active("Btn_again/AdMark"));
        Assert.Equal(TurntableSpin.State.None, wheel.CurState);

        // Five idle seconds without a click show that the wheel does not start by itself.
        Run(5f);
        Assert.Equal(TurntableSpin.State.None, wheel.CurState);
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 50)]
    [InlineData(2, 100)]
    [InlineData(3, 20)]
    [InlineData(4, 50)]
    [InlineData(5, 200)]
    public void With_every_skin_unlocked_each_sector_pays_its_coins(int sector, int coins)
    {
        LockedSkins = 0;
        Data.curGolden = 10;
        var wheel = Open<SkinTurntablePanel>("SkinTurntablePanel");
        Frame();

        wheel.Btn_Again();
        // DrawFor aims at the middle of a sector, far from its borders: sector 0 gives 330 degrees
        // and sector 5 gives 30.
        SpinTo(wheel, DrawFor(sector));

        Assert.Equal(sector, SectorShown(wheel));
        Assert.Equal(10 + coins, Data.curGolden);
        Assert.True(Find(wheel).Active("Turntable/Text_5"));
        Assert.False(Find(wheel).Active("Turntable/Image_5"));
        Assert.False(Data.isFreeSkinTurntable);
        Assert.True(Find(wheel).Active("Btn_again/AdMark"));
        Assert.Equal(1, Data.turntableNum);
        // The first spin counts as a spin but not as an ad, since it uses up the free one.
        Assert.Equal(0, Data.adsTime);
        Assert.True(Interactable(wheel.btn_again) && Interactable(wheel.btn_close));
    }

    [Fact]
    public void The_skin_sector_while_a_skin_is_locked_opens_the_skin_offer_instead_of_paying()
    {
        LockedSkins = 3;
        Data.curGolden = 10;
        var wheel = Open<SkinTurntablePanel>("SkinTurntablePanel");
        Frame();
        Assert.False(Find(wheel).Active("Turntable/Text_5"));
        Assert.True(Find(wheel).Active("Turntable/Image_5"));

        wheel.Btn_Again();
        SpinTo(wheel, DrawFor(5));

        Assert.Equal(10, Data.curGolden);
        // Single fails for no offer as well as for two. The sibling index below requires the offer
        // to be the last child of the canvas.
        var offer = Canvas.GetComponentsInChildren<SkinTestPanel>().Single();
        Assert.Equal(SkinTestPanel.SkinUseType.get, offer.useType);
        Assert.Equal(Canvas.Transform.ChildCount - 1, offer.Transform.GetSiblingIndex());
    }

    [Fact]
    public void After_the_free_spin_each_spin_follows_an_ad_and_cannot_be_restarted_while_it_runs()
    {
        LockedSkins = 0;
        var wheel = Open<SkinTurntablePanel>("SkinTurntablePanel");
        Frame();
        wheel.Btn_Again();
        SpinTo(wheel, DrawFor(0));
        int afterFirst = Data.curGolden;

        wheel.Btn_Again();
        Assert.Equal(1, Data.adsTime);
        Run(3.6f);
        Assert.False(Interactable(wheel.btn_again));
        // Calling the handler directly bypasses the disabled button, so the method itself has to
        // refuse. A second start would show up below as another ad or a third spin.
        wheel.Btn_Again();
        RunUntil(() => !wheel.IsSpinning);
        Run(3f);

        Assert.Equal(1, Data.adsTime);
        Assert.Equal(2, Data.turntableNum);
        // This spin was not steered, so the expected amount is looked up from the sector it landed
        // on; with no skin locked, sector 5 pays coins too.
        Assert.Equal(afterFirst + wheel.rewardItems[wheel.ResultSector], Data.curGolden);
    }

    [Fact]
    public void Coins_go_to_the_home_panel_to_fly_in_and_are_saved_two_seconds_later_even_once_the_wheel_is_closed()
    {
        LockedSkins = 0;
        // The home panel has to exist before the payout, because it receives the flying coins.
        var home = SceneObject.Instantiate(Resources.Load<SceneObject>("Pref/UI/CoverPanel")!, Canvas.Transform).GetComponent<CoverPanel>()!;
        var wheel = Open<SkinTurntablePanel>("SkinTurntablePanel");
        Frame();
        int before = Data.curGolden;

        wheel.Btn_Again();
        SpinTo(wheel, DrawFor(2));
        Assert.True(home.CoinsInFlight > 0);
        // Closing while coins are still in flight shows that the payout does not depend on the
        // wheel staying open.
        wheel.Btn_close();
        Run(2.1f);

        Assert.Equal(0, home.CoinsInFlight);
        Assert.Equal(before + 100, Data.curGolden);
        // Reads the stored value as well, since the amount in memory alone would not prove that it
        // was saved.
        Assert.Equal(before + 100, Prefs.GetInt(nameof(_gameData.curGolden), 0));
    }

    private readonly struct SceneObjectFinder(SkinTurntablePanel wheel)
    {
        /// <summary>
        /// A wrong path ends in a null reference and fails the test, so a renamed child cannot pass
        /// unnoticed.
        /// </summary>
        public string Text(string path) => wheel.Transform.Find(path)!.GetComponent<Text>()!.Content;

        /// <summary>
        /// Reads the object's own flag, so an inactive parent does not affect the answer.
        /// </summary>
        public bool Active(string path) => wheel.Transform.Find(path)!.SceneObject.ActiveSelf;
    }
}
