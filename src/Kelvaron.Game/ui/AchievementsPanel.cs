/*
 * Builds the achievements overlay and pays out its tiers. On opening, the panel has the
 * achievement manager re-read the counters and pad the claim string, then makes a row per tier and
 * lists the rows by state. A claimable row's buttons are renamed to numbers that carry the tier
 * index, and a press is decoded from that number, so names and decoding must change together. A
 * claim marks the tier in the shared game record, pays through the home screen's flying coins or
 * straight into the gold, and schedules a delayed save.
 */
using System.Globalization;
using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// The achievements overlay: one row per tier with its progress, claimable rows first, then those in progress,
/// then the claimed ones. A claim pays the reward, or twice the reward after a rewarded ad, as flying coins.
/// </summary>
public sealed class AchievementsPanel : OverlayPanel
{
    public const string ItemPath = "Pref/UI/Achievements_item";
    public const float RowHeight = 110f;
    /// <summary>
    /// Added to the tier index to name a plain button, as DoubleBase is for a double one: tier 3
    /// gives 11114 and 22225. The two ranges stay apart while there are at most 11111 tiers.
    /// </summary>
    public const int SingleBase = 11111;
    public const int DoubleBase = 22222;
    /// <summary>
    /// Seconds before the first attempt to save; while coins are still flying the save is put off
    /// again in half-second steps.
    /// </summary>
    public const float SaveDelay = 2.0f;

    public static AchievementsPanel? Instance;

    public Transform? ItemsRoot;
    public Transform? testRoot;
    public Text? title;

    public string languageStr1 = "";
    public string languageStr2 = "";
    public string languageStr3 = "";
    public string languageStr4 = "";

    /// <summary>The rows in the order they are listed.</summary>
    public readonly List<Transform> Rows = [];

    protected override void Awake()
    {
        Instance = this;
        ItemsRoot ??= Part("Content/Scroll/Items");
        testRoot ??= Part("TestRoot");
        title ??= Part<Text>("Content/Title");
    }

    protected override void OnDestroy()
    {
        // Cleared only while it still points here, so a panel opened in the meantime keeps its
        // place.
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        // The record is loaded before the texts are picked, since they follow the saved language.
        GameDataManager.Instance.loadData();
        languageStr1 = Lang.Pick("成就", "成就", "Achievement");
        languageStr2 = Lang.Pick("获得成就", "獲得成就", "Get achievement");
        languageStr3 = Lang.Pick("解锁成就", "解鎖成就", "Unlock achievements");
        languageStr4 = Lang.Pick("已完成!", "已完成!", "Completed!");
        if (title is not null) title.Content = languageStr1;

        var manager = AchievementManager.Instance;
        if (manager is null) return;
        // Called for its side effects, not its answer: it fills achievementData and pads
        // achievementUnlockData, and BuildRows reads both.
        manager.CheckN();
        BuildRows(manager);
    }

    /// <summary>
    /// Makes the rows under a temporary parent, sorts them into three groups while filling them in,
    /// then moves them to the list, because a row's place is known only after every tier has been
    /// examined.
    /// </summary>
    private void BuildRows(AchievementManager manager)
    {
        var template = Resources.Load<SceneObject>(ItemPath);
        if (template is null)
        {
            Log.Error($"achievements: the row template '{ItemPath}' is missing");
            return;
        }
        var rowParent = testRoot ?? Transform;
        var claimable = new List<Transform>();
        var inProgress = new List<Transform>();
        var claimed = new List<Transform>();
        string unlock = GameDataManager.gameParam.achievementUnlockData;

        foreach (var tier in AchievementManager.Tiers)
        {
            int counter = manager.achievementData[tier.Kind];
            var row = SceneObject.Instantiate(template, rowParent).Transform;
            SetText(row, "Button/Text_gold", tier.Reward.ToString(CultureInfo.InvariantCulture));
            SetText(row, "Button2/Text_gold", (2 * tier.Reward).ToString(CultureInfo.InvariantCulture));
            SetText(row, "Text_info", manager.Describe(tier.Kind, tier.Target));
            // One whole percentage feeds both displays: 45 shows as "(45)%" and sets the slider to
            // 0.45.
            int p = AchievementManager.ProgressPercent(counter, tier.Target);
            // The space inside the path belongs to the child's name; without it the lookup would
            // miss and log an error.
            SetText(row, "Text_ progress", "(" + p.ToString(CultureInfo.InvariantCulture) + ")%");
            if (row.Find("Slider")?.GetComponent<Slider>() is { } slider) slider.Value = p / 100f;

            var single = row.Find("Button");
            var twice = row.Find("Button2");
            bool isClaimed = AchievementManager.IsClaimed(unlock, tier.Index);
            if (counter >= tier.Target && !isClaimed)
            {
                SetText(row, "Text_title", languageStr3);
                SetInteractable(single, true);
                SetInteractable(twice, true);
                // Renaming comes after the lookups by "Button" and "Button2", which would fail on
                // the new names. Buttons of other rows keep their template names.
                if (single is not null) single.SceneObject.Name = (SingleBase + tier.Index).ToString(CultureInfo.InvariantCulture);
                if (twice is not null) twice.SceneObject.Name = (DoubleBase + tier.Index).ToString(CultureInfo.InvariantCulture);
                claimable.Add(row);
            }
            else
            {
                SetInteractable(single, false);
                SetInteractable(twice, false);
                SetText(row, "Text_title", isClaimed ? languageStr4 : languageStr2);
                (isClaimed ? claimed : inProgress).Add(row);
            }
        }

        // The height covers every tier, claimed ones included, at 110 a row: ten tiers would need
        // 1100.
        if (ItemsRoot is RectTransform items) items.SizeDelta = new Vector2(0f, RowHeight * AchievementManager.TierCount);
        Rows.Clear();
        // Within each group the rows keep the order of the tier table.
        foreach (var row in claimable.Concat(inProgress).Concat(claimed))
        {
            if (ItemsRoot is not null) row.SetParent(ItemsRoot, false);
            Rows.Add(row);
        }
        // Hides the temporary parent, along with any rows left there when there is no list to move
        // them to.
        testRoot?.SceneObject.SetActive(false);
    }

    /// <summary>Claims the tier of the row of <paramref name="target"/>: its reward from "Button", twice the reward from "Button2".</summary>
    public void Btn_get(Transform target)
    {
        // NumberStyles.None accepts digits alone, so a button still called "Button" is ignored
        // here.
        if (!int.TryParse(target.Name, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < SingleBase) return;
        // 22225 is at or above DoubleBase, so it means tier 3 at twice the reward; 11114 means the
        // same tier at the plain reward.
        bool twice = n >= DoubleBase;
        int index = twice ? n - DoubleBase : n - SingleBase;
        if (index >= AchievementManager.TierCount) return;
        var data = GameDataManager.gameParam;
        // The plain button can be pressed while the double one's ad plays; the tier still pays only once.
        if (AchievementManager.IsClaimed(data.achievementUnlockData, index)) return;

        if (data.isSound) AudioController.Instance?.SoundPlay("Sound_NewCoin", 0.7f, 1.0f, 0f);
        SetInteractable(target, false);
        PlayClick();

        var row = target.Parent;
        // Only the title and buttons change; the row keeps its place until the panel is built
        // again.
        if (row is not null) SetText(row, "Text_title", languageStr4);
        int reward = AchievementManager.Tiers[index].Reward;
        // Works because DoubleBase is twice SingleBase: 11114 + 11111 gives the double button
        // 22225, and subtracting leads back.
        string siblingName = (twice ? n - SingleBase : n + SingleBase).ToString(CultureInfo.InvariantCulture);
        SetInteractable(row?.Find(siblingName), false);
        int coins = twice ? 2 * reward : reward;

        // Marked before paying, so a further press on either button stops at the claim check
        // above.
        data.achievementUnlockData = AchievementManager.MarkClaimed(data.achievementUnlockData, index);
        if (CoverPanel.Instance is { IsDestroyed: false } home) home.GoldenPlus(coins, Vector2.Zero);
        else data.curGolden += coins;

        // Flying coins add their worth as they land, so an immediate save would record the claim
        // without its gold.
        RewardSaves.SaveAfterLanding(SaveDelay);
    }

    /// <summary>Claims twice the reward of the row of <paramref name="target"/> once a rewarded ad has been watched to the end.</summary>
    public void Btn_get2(Transform target)
    {
        RewardPanelAds.RequestRewarded(isFin =>
        {
            // The answer can come after the panel has closed; a destroyed button then claims
            // nothing.
            if (isFin && !target.IsDestroyed) Btn_get(target);
        });
    }

    public void Btn_close()
    {
        var data = GameDataManager.gameParam;
        // Brings the home screen's gold and achievements badge up to date with the claims made
        // here.
        if (CoverPanel.Instance is { IsDestroyed: false } home)
        {
            home.SetGold(data.curGolden);
            home.CheckAchievements();
        }
        PlayClick();
        Close();
        AdServerManager.Instance.ShowAd_Normal(AdServerManager.AdsType.Must, null, false);
    }

    private static void PlayClick()
    {
        if (GameDataManager.gameParam.isSound) AudioController.Instance?.SoundPlay("Sound_Click", 0.6f, 1.1f, 0f);
    }

    /// <summary>
    /// A missing text is logged and skipped, so a faulty template does not stop the remaining rows.
    /// </summary>
    private static void SetText(Transform row, string path, string content)
    {
        if (row.Find(path)?.GetComponent<Text>() is { } text) text.Content = content;
        else Log.Error($"achievements: the row has no text '{path}'");
    }

    /// <summary>
    /// Accepts null and objects without a button, which lets callers pass lookup results straight
    /// in.
    /// </summary>
    private static void SetInteractable(Transform? button, bool interactable)
    {
        if (button?.GetComponent<Button>() is { } b) b.Interactable = interactable;
    }
}
