using System.Globalization;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The skin store: six skins a page, each locked one with its price. Tapping an unlocked skin wears it; tapping a
/// locked one opens the purchase dialog, where it costs its price in coins, or half of it after a rewarded ad.
/// The skin worn reaches storage when the store closes.
/// </summary>
public sealed class StorePanel : OverlayPanel
{
    public const string SlotPath = "Scroll View/Viewport/Content/Button";

    /// <summary>Catalogue position of the skin last tapped.</summary>
    public int tempIndex;

    public SkinPicture? showRole;

    public SceneObject? buyPlane;

    public SkinPicture? buyShow;

    public Text? priceText;

    public Text? priceDiscountText;

    /// <summary>The head icon of each skin number.</summary>
    [NonSerialized]
    public SkinLook[] skinHeadImages = [];

    [NonSerialized]
    public Text? TitleText;

    [NonSerialized]
    public List<SkinInfo> skinInfo = [];

    public int pageItemNum = 6;

    [NonSerialized]
    public int pageCount = 1;

    [NonSerialized]
    public int pageIndex = 1;

    public SceneObject? pageNum_Text;

    /// <summary>The six slots of a page, in order.</summary>
    public List<SceneObject?> pageShowItems = [];

    /// <summary>The unlock flags at the last refresh.</summary>
    [NonSerialized]
    public string skinData = "";

    /// <summary>The ad price is this many tenths of the price.</summary>
    public int discount = 5;

    /// <summary>The coin counter of the store, if the template has one.</summary>
    public Text? goldText;

    private static _gameData Data => GameDataManager.gameParam;

    protected override void Awake()
    {
        skinInfo = RolerManager.Instance.IsNullOrDestroyed() ? [.. RolerManager.Catalogue] : RolerManager.Instance.skinInfo;
        if (skinHeadImages.Length == 0)
        {
            skinHeadImages = [.. Enumerable.Range(0, SkinLook.Count).Select(SkinLook.Of)];
        }

        TitleText = Part<Text>("Text_Title");
        SetText(TitleText, Lang.Pick("商店", "商店", "SHOP"));
        SetText(Part<Text>("Btn_add/Text"), Lang.Pick("下一页", "下一頁", "Next"));
        SetText(Part<Text>("Btn_substract/Text"), Lang.Pick("上一页", "上一頁", "Previous"));
    }

    protected override void Start()
    {
        pageCount = Math.Max(1, (skinInfo.Count + pageItemNum - 1) / pageItemNum);
        ShowPageLabel();
        buyPlane?.SetActive(false);
        GameDataManager.Instance.loadData();
        showRole?.Show(PictureOf(Data.skinIndex));
        RefreshItem();
    }

    /// <summary>Shows the slots of the current page: lock cover and price for locked skins, the head icon, and hides slots past the catalogue.</summary>
    public void RefreshItem()
    {
        skinData = Data.skinUnlockData;
        for (int i = 0; i < pageItemNum && i < pageShowItems.Count; i++)
        {
            if (pageShowItems[i] is not { } slot || slot.IsDestroyed)
            {
                continue;
            }

            int position = pageItemNum * (pageIndex - 1) + i;
            if (position < 0 || position >= skinInfo.Count)
            {
                slot.SetActive(false);
                continue;
            }

            var entry = skinInfo[position];
            bool locked = !UnlockFlags.IsSet(skinData, entry.skin);
            slot.Transform.Find("Image")?.SceneObject.SetActive(locked);
            SetText(slot.Transform.Find("Image/Textp")?.GetComponent<Text>(), entry.price.ToString(CultureInfo.InvariantCulture));
            slot.Transform.Find("Image_head")?.GetComponent<SkinPicture>()?.Show(HeadOf(entry.skin));
            slot.SetActive(true);
        }

        MarkWorn();
        ShowGold();
    }

    /// <summary>Turns the page by <paramref name="i"/>, wrapping past either end.</summary>
    public void PageNext(int i)
    {
        pageIndex += i;
        if (pageIndex < 1)
        {
            pageIndex = pageCount;
        }
        else if (pageIndex > pageCount)
        {
            pageIndex = 1;
        }

        ShowPageLabel();
        RefreshItem();
    }

    /// <summary>Slot <paramref name="i"/> (0 to 5) of the page was tapped.</summary>
    public void itemButton_click(int i) => ChangeSkin(i + pageItemNum * pageIndex - pageItemNum);

    /// <summary>Wears the skin at catalogue <paramref name="position"/> when it is unlocked, else offers it for sale.</summary>
    public void ChangeSkin(int position)
    {
        if (position < 0 || position >= skinInfo.Count)
        {
            return;
        }

        tempIndex = position;
        var entry = skinInfo[position];
        if (UnlockFlags.IsSet(Data.skinUnlockData, entry.skin))
        {
            Data.skinIndex = entry.skin;
            RolerManager.Instance?.ChangeSkin(entry.skin);
            showRole?.Show(PictureOf(entry.skin));
            MarkWorn();
            return;
        }

        SetText(priceText, entry.price.ToString(CultureInfo.InvariantCulture));
        SetText(priceDiscountText, AdPrice(entry.price).ToString(CultureInfo.InvariantCulture));
        buyShow?.Show(PictureOf(entry.skin));
        buyPlane?.SetActive(true);
    }

    /// <summary>Buys the skin on offer: at full price, or after a rewarded ad at the ad price.</summary>
    public void Buy(bool isAd)
    {
        if (tempIndex < 0 || tempIndex >= skinInfo.Count)
        {
            return;
        }

        int price = skinInfo[tempIndex].price;
        if (!isAd)
        {
            PayFunc(price);
            return;
        }

        int position = tempIndex;
        SkinServices.RewardedAd(isFin =>
        {
            if (!isFin || IsDestroyed || position != tempIndex)
            {
                return;
            }

            PayFunc(AdPrice(price));
        });
    }

    /// <summary>Pays <paramref name="price"/> coins for the skin on offer, unlocks, saves and wears it; too few coins change nothing.</summary>
    public void PayFunc(int price)
    {
        var data = Data;
        if (data.curGolden < price || tempIndex < 0 || tempIndex >= skinInfo.Count)
        {
            return;
        }

        data.curGolden -= Math.Max(0, price);
        data.skinUnlockData = UnlockFlags.Set(data.skinUnlockData, skinInfo[tempIndex].skin);
        GameDataManager.Instance.writeData();
        CoverPanel.Instance?.SetGold(data.curGolden);
        ChangeSkin(tempIndex);
        Transform.Find(SlotPath + (tempIndex % pageItemNum) + "/Image")?.SceneObject.SetActive(false);
        buyPlane?.SetActive(false);
        skinData = data.skinUnlockData;
        ShowGold();
    }

    /// <summary>Closes the purchase dialog when it is open; otherwise saves the skin worn and closes the store.</summary>
    public void Btn_close()
    {
        if (buyPlane is { ActiveSelf: true })
        {
            buyPlane.SetActive(false);
            return;
        }

        var data = Data;
        if (UnlockFlags.IsSet(data.skinUnlockData, data.skinIndex))
        {
            RolerManager.Instance?.ChangeSkin(data.skinIndex);
            GameDataManager.Instance.writeData();
        }

        SkinServices.PlaySound("Sound_Click", 0.6f, 1.1f);
        SkinServices.MustInterstitial("skin_get");
        Close();
    }

    /// <summary>The ad price: <see cref="discount"/> tenths of <paramref name="price"/>, rounded down.</summary>
    public int AdPrice(int price) => discount * price / 10;

    private void ShowPageLabel() =>
        SetText(pageNum_Text?.GetComponent<Text>(), pageIndex.ToString(CultureInfo.InvariantCulture) + "/" + pageCount.ToString(CultureInfo.InvariantCulture));

    /// <summary>Rings the slot of the skin worn.</summary>
    private void MarkWorn()
    {
        int worn = Data.skinIndex;
        for (int i = 0; i < pageItemNum && i < pageShowItems.Count; i++)
        {
            int position = pageItemNum * (pageIndex - 1) + i;
            bool isWorn = position >= 0 && position < skinInfo.Count && skinInfo[position].skin == worn;
            pageShowItems[i]?.Transform.Find("Image_select")?.SceneObject.SetActive(isWorn);
        }
    }

    private void ShowGold() => SetText(goldText, Data.curGolden.ToString(CultureInfo.InvariantCulture));

    private static SkinLook PictureOf(int skin) => RolerManager.Instance.IsNullOrDestroyed() ? SkinLook.Of(skin) : RolerManager.Instance.PictureOf(skin);

    private SkinLook HeadOf(int skin) => skin >= 0 && skin < skinHeadImages.Length ? skinHeadImages[skin] : SkinLook.Of(skin);

    private static void SetText(Text? label, string content)
    {
        if (label is not null)
        {
            label.Content = content;
        }
    }
}
