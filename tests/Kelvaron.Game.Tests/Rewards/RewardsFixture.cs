using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Tests.Fixtures;

namespace Kelvaron.Game.Tests.Rewards;

/// <summary>The reward panels reach the saved record, the tween runner, the delayed calls and the ad hook, all process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RewardsCollection
{
    public const string Name = "Reward panels";
}

/// <summary>
/// The game's own panel templates in a content folder of the test's, under a UI root named "Canvas". Rewarded ads
/// wait in <see cref="PendingAds"/> until the test answers them; reloads of the main scene are counted.
/// </summary>
public abstract class RewardsFixture : PanelFixture
{
    public const float Dt = 1f / 50f;

    private static readonly string[] Templates =
        ["AchievementsPanel", "Achievements_item", "CoinAdsPanel", "SkipLevelPanel", "SetPanel", "CoverPanel"];

    private readonly EventHandler onUnloaded;

    protected RewardsFixture()
        : base("rewards", Dt, [.. Templates.Select(t => $"Pref/UI/{t}.json"), "settings.json"], [], ResetShared)
    {
        RewardPanelAds.RequestRewarded = PendingAds.Add;
        onUnloaded = (_, _) => Reloads++;
        Loader.OnSceneUnLoaded += onUnloaded;
    }

    protected List<AdServerManager.CustomFunction_Rewarded> PendingAds { get; } = [];

    protected int Reloads { get; private set; }

    /// <summary>Opens the overlay as the home panel does and runs its first frame.</summary>
    protected T Open<T>(string name) where T : OverlayPanel
    {
        var overlay = OverlayPanel.Open("Pref/UI/" + name) ?? throw new InvalidOperationException($"no template {name}");
        Frame();
        return overlay.GetComponent<T>()!;
    }

    /// <summary>Answers the oldest rewarded ad that is waiting.</summary>
    protected void AnswerAd(bool watched)
    {
        var ad = PendingAds[0];
        PendingAds.RemoveAt(0);
        ad(watched);
    }

    protected static Button ButtonAt(Component panel, string path) =>
        panel.Transform.Find(path)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button at {path}");

    protected static string TextAt(Component panel, string path) =>
        panel.Transform.Find(path)?.GetComponent<Text>()?.Content ?? throw new InvalidOperationException($"no text at {path}");

    protected override void Release() => Loader.OnSceneUnLoaded -= onUnloaded;

    private static void ResetShared()
    {
        AchievementsPanel.Instance = null;
        CoinAdsPanel.get = null;
        SetPanel.get = null;
        SetPanel.OpenLink = Browser.Open;
        RewardPanelAds.Reset();
        Loader.Reset();
    }
}
