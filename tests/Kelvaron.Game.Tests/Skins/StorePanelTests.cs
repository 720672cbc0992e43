/*
 * Opens the store panel from its template and checks what it shows and what a purchase changes.
 * The catalogue these tests count on fills three pages of six slots, with three skins on the last.
 * A test that needs certain coins or unlocked skins puts them in Data before calling OpenStore,
 * then turns pages and taps slots through the panel's own methods or its buttons. Results are read
 * back from the scene tree by child path, from Data in memory and from the saved Prefs. Ads do not
 * answer by themselves: the test takes the request out of AdRequests and invokes it with the
 * outcome.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Skins;

[Collection(SkinCollection.Name)]
public sealed class StorePanelTests : SkinFixture
{
    /// <summary>
    /// Runs one frame after opening, so a test starts from the panel as its first tick leaves it,
    /// on page one.
    /// </summary>
    private StorePanel OpenStore()
    {
        var store = Open<StorePanel>(CoverPanel.StorePanelPath);
        Frame();
        return store;
    }

    private static string Label(StorePanel store) => store.pageNum_Text!.GetComponent<Text>()!.Content;

    private static SceneObject Slot(StorePanel store, int i) => store.pageShowItems[i]!;

    /// <summary>
    /// The child "Image" is the cover over a locked skin, so its active flag stands for "not yet
    /// unlocked".
    /// </summary>
    private static bool Covered(StorePanel store, int i) => Slot(store, i).Transform.Find("Image")!.SceneObject.ActiveSelf;

    /// <summary>
    /// The price text hangs below the cover, and it is found even while the cover is off: an
    /// unlocked slot still yields its price.
    /// </summary>
    private static string PriceTag(StorePanel store, int i) => Slot(store, i).Transform.Find("Image/Textp")!.GetComponent<Text>()!.Content;

    [Fact]
    public void Opens_on_page_one_with_its_texts_and_the_dialog_hidden()
    {
        var store = OpenStore();

        Assert.Empty(Errors);
        Assert.Equal("1/3", Label(store));
        Assert.False(store.buyPlane!.ActiveSelf);
        Assert.Equal("SHOP", store.TitleText!.Content);
        Assert.Equal("Next", store.Transform.Find("Btn_add/Text")!.GetComponent<Text>()!.Content);
        Assert.Equal("Previous", store.Transform.Find("Btn_substract/Text")!.GetComponent<Text>()!.Content);
        Assert.Equal(0, store.showRole!.Shown!.skin);
    }

    /// <summary>
    /// Turns are applied one by one from page 1 of 3. A single -1 wraps back to page 3, while three
    /// steps of 1 pass through 2 and 3 and end on 1 again.
    /// </summary>
    [Theory]
    [InlineData(new[] { -1 }, "3/3", 3)]
    [InlineData(new[] { 1, 1, 1 }, "1/3", 6)]
    [InlineData(new[] { 1 }, "2/3", 6)]
    [InlineData(new[] { 1, 1 }, "3/3", 3)]
    public void Pages_wrap_past_either_end_and_the_last_page_hides_its_empty_slots(int[] turns, string label, int shown)
    {
        var store = OpenStore();
        foreach (var turn in turns) store.PageNext(turn);

        Assert.Equal(label, Label(store));
        Assert.Equal(shown, Enumerable.Range(0, 6).Count(i => Slot(store, i).ActiveSelf));
        // The count above gives how many slots are active; this adds that the inactive ones are
        // the last, so page 3 fills slots 0 to 2 and hides 3 to 5.
        Assert.All(Enumerable.Range(shown, 6 - shown), i => Assert.False(Slot(store, i).ActiveSelf));
    }

    [Fact]
    public void Slots_cover_locked_skins_with_their_price_and_show_each_head()
    {
        Data.skinUnlockData = Unlocked(0, 12);
        var store = OpenStore();

        // Slots 0 and 2 are uncovered because they hold skins 0 and 12, as the list of heads below
        // shows. Slot order is not skin order, so a slot number must not be used as a skin number.
        Assert.Equal([false, true, false, true, true, true], Enumerable.Range(0, 6).Select(i => Covered(store, i)));
        Assert.Equal(["0", "100", "200", "200", "200", "200"], Enumerable.Range(0, 6).Select(i => PriceTag(store, i)));
        Assert.Equal([0, 3, 12, 13, 14, 9], Enumerable.Range(0, 6).Select(i => Slot(store, i).Transform.Find("Image_head")!.GetComponent<SkinPicture>()!.Shown!.skin));

        // One step back from page one lands on the last page, whose three prices differ from each
        // other and so prove the order of its slots.
        store.PageNext(-1);
        Assert.Equal(["3000", "4000", "5000"], Enumerable.Range(0, 3).Select(i => PriceTag(store, i)));
    }

    [Fact]
    public void Tapping_an_unlocked_skin_wears_it_and_closing_the_store_saves_it()
    {
        Data.skinUnlockData = Unlocked(0, 12);
        var store = OpenStore();

        store.itemButton_click(2);
        Assert.Equal(12, Data.skinIndex);
        Assert.Equal(12, WornSkin);
        Assert.Equal(12, store.showRole!.Shown!.skin);
        // Wearing a skin changes the record in memory at once but not the saved value, which stays
        // 0 until the store is closed.
        Assert.Equal(0, Prefs.GetInt(nameof(_gameData.skinIndex), 0));

        store.Btn_close();
        Frame();

        Assert.Equal(12, Prefs.GetInt(nameof(_gameData.skinIndex), 0));
        Assert.Equal(["skin_get"], Interstitials);
        Assert.True(store.IsDestroyed);
    }

    [Fact]
    public void Close_with_the_dialog_open_only_closes_the_dialog()
    {
        var store = OpenStore();
        store.itemButton_click(1);
        Assert.True(store.buyPlane!.ActiveSelf);

        // The dialog takes the first close: the store survives it, and no interstitial is shown.
        store.Btn_close();
        Frame();

        Assert.False(store.buyPlane.ActiveSelf);
        Assert.False(store.IsDestroyed);
        Assert.Empty(Interstitials);
    }

    /// <summary>
    /// Full prices are 100 for skin 3, 200 for skin 12 and 5000 for skin 6; the rows with an ad
    /// expect exactly half.
    /// </summary>
    public static TheoryData<int, int, int, bool, int> PurchaseCases => new()
    {
        // page, slot, skin, with ad, coins paid
        { 3, 2, 6, true, 2500 },
        { 3, 2, 6, false, 5000 },
        { 1, 1, 3, true, 50 },
        { 1, 1, 3, false, 100 },
        // skin 12 lies past the end of the default four-character text
        { 1, 2, 12, false, 200 },
    };

    [Theory]
    [MemberData(nameof(PurchaseCases))]
    public void Buying_pays_the_price_or_half_after_an_ad_then_unlocks_saves_and_wears_the_skin(int page, int slot, int skin, bool withAd, int paid)
    {
        Data.curGolden = 6000;
        var store = OpenStore();
        // The store opens on page one, so reaching page 3 takes two turns and page 1 takes none.
        for (int p = 1; p < page; p++) store.PageNext(1);
        store.itemButton_click(slot);

        Assert.True(store.buyPlane!.ActiveSelf);
        Assert.Equal(skin, store.buyShow!.Shown!.skin);
        store.Buy(withAd);
        if (withAd)
        {
            // Asking for the ad costs nothing yet. Coins are taken when the request is answered
            // with true, so 6000 becomes 3500 for skin 6 at half price.
            Assert.Equal(6000, Data.curGolden);
            Assert.Single(AdRequests).Invoke(true);
        }

        Assert.Equal(6000 - paid, Data.curGolden);
        Assert.Equal(6000 - paid, Prefs.GetInt(nameof(_gameData.curGolden), 0));
        // The unlock flag is read from the saved text, not from memory, which shows that a
        // purchase is saved without closing the store.
        Assert.True(UnlockFlags.IsSet(Prefs.GetString(nameof(_gameData.skinUnlockData), ""), skin));
        Assert.Equal(skin, Data.skinIndex);
        Assert.Equal(skin, WornSkin);
        Assert.False(Covered(store, slot));
        Assert.False(store.buyPlane.ActiveSelf);
    }

    [Fact]
    public void Dialog_shows_the_full_price_and_the_ad_price()
    {
        var store = OpenStore();
        store.PageNext(-1);
        store.itemButton_click(2);

        Assert.Equal("5000", store.priceText!.Content);
        Assert.Equal("2500", store.priceDiscountText!.Content);
    }

    /// <summary>
    /// Each row fails for one reason: 99 is one coin short of the full price of 100, 49 is one
    /// short of the ad price of 50 even though the ad was watched, and with 6000 coins the ad
    /// itself is declined.
    /// </summary>
    [Theory]
    [InlineData(false, 99, null)]
    [InlineData(true, 49, true)]
    [InlineData(true, 6000, false)]
    public void Too_few_coins_or_a_declined_ad_buys_nothing_and_keeps_the_dialog(bool withAd, int coins, bool? adWatched)
    {
        Data.curGolden = coins;
        var store = OpenStore();
        store.itemButton_click(1);

        store.Buy(withAd);
        // A null outcome marks the purchase without an ad, where there is no request to answer.
        if (adWatched is { } watched) Assert.Single(AdRequests).Invoke(watched);

        Assert.Equal(coins, Data.curGolden);
        Assert.False(UnlockFlags.IsSet(Data.skinUnlockData, 3));
        Assert.True(store.buyPlane!.ActiveSelf);
        Assert.True(Covered(store, 1));
        Assert.Equal(0, Data.skinIndex);
    }

    [Fact]
    public void The_template_buttons_turn_pages_open_the_dialog_buy_and_close()
    {
        Data.curGolden = 1000;
        var store = OpenStore();
        void Press(string path) => store.Transform.Find(path)!.GetComponent<Button>()!.Press();

        Press("Btn_add");
        Assert.Equal("2/3", Label(store));
        Press("Btn_substract");
        Press("Btn_substract");
        Assert.Equal("3/3", Label(store));
        // Steps forward from page 3 and so wraps to page 1, where slot 1 holds skin 3 at 100
        // coins.
        Press("Btn_add");

        Press(StorePanel.SlotPath + "1");
        Assert.True(store.buyPlane!.ActiveSelf);
        Press("BuyPlane/Window/Btn_close");
        Assert.False(store.buyPlane.ActiveSelf);

        Press(StorePanel.SlotPath + "1");
        // This ad request is left unanswered, so the coin button that follows pays the full 100
        // and leaves 900 of the 1000 coins.
        Press("BuyPlane/Window/Btn_ad");
        Assert.Single(AdRequests);
        Press("BuyPlane/Window/Btn_coin");
        Assert.Equal(900, Data.curGolden);
        Assert.Equal(3, Data.skinIndex);

        Press("Btn_close");
        Frame();
        Assert.True(store.IsDestroyed);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_saved_skin_number_outside_the_catalogue_opens_on_the_default_picture()
    {
        // Slot and picture lookups know no skin 40, so the panel has to fall back to skin 0
        // without logging an error.
        Data.skinIndex = 40;
        var store = OpenStore();

        Assert.Empty(Errors);
        Assert.Equal(0, store.showRole!.Shown!.skin);
    }
}
