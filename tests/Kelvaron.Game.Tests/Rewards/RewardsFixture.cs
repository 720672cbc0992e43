using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Tests.Data;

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
public abstract class RewardsFixture : IDisposable
{
    public const float Dt = 1f / 50f;

    private static readonly string[] Templates =
        ["AchievementsPanel", "Achievements_item", "CoinAdsPanel", "SkipLevelPanel", "SetPanel", "CoverPanel"];

    private readonly Action<LogLevel, string> previousSink;
    private readonly string tempRoot;
    private readonly SavedDataScope data;
    private readonly EventHandler onUnloaded;

    protected RewardsFixture()
    {
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            lock (Logged) Logged.Add((level, message));
        };
        data = new SavedDataScope();
        GameDataManager.Instance.loadData();
        Data.isSound = false;
        ResetShared();
        RewardPanelAds.RequestRewarded = PendingAds.Add;
        onUnloaded = (_, _) => Reloads++;
        Loader.OnSceneUnLoaded += onUnloaded;

        tempRoot = Path.Combine(Path.GetTempPath(), "kelvaron-rewards-" + Guid.NewGuid().ToString("N"));
        Content = Path.Combine(tempRoot, "content");
        var real = ContentRoot.Discover(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the game's content folder was not found");
        Directory.CreateDirectory(Path.Combine(Content, "Pref", "UI"));
        foreach (var name in Templates)
            File.Copy(Path.Combine(real, "Pref", "UI", name + ".json"), Path.Combine(Content, "Pref", "UI", name + ".json"));
        File.Copy(Path.Combine(real, "settings.json"), Path.Combine(Content, "settings.json"));
        Directory.CreateSymbolicLink(Path.Combine(Content, "Fonts"), Path.Combine(real, "Fonts"));

        Runtime = SceneRuntime.StartNew(Content);
        Canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
    }

    protected string Content { get; }

    protected SceneRuntime Runtime { get; }

    protected SceneObject Canvas { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = [];

    protected List<AdServerManager.CustomFunction_Rewarded> PendingAds { get; } = [];

    protected int Reloads { get; private set; }

    protected static _gameData Data => GameDataManager.gameParam;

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

    protected void Frame()
    {
        Runtime.Tick(Dt);
        Tweens.Default.Update(Dt, Dt);
    }

    protected void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) Frame();
    }

    private static void ResetShared()
    {
        Tweens.Default.KillAll();
        MUtils.Instance.KillAllDoBeforeTime();
        CoverPanel.Instance = null;
        AchievementsPanel.Instance = null;
        CoinAdsPanel.get = null;
        SetPanel.get = null;
        SetPanel.OpenLink = Browser.Open;
        RewardPanelAds.Reset();
        Loader.Reset();
    }

    public void Dispose()
    {
        Loader.OnSceneUnLoaded -= onUnloaded;
        Runtime.Quit();
        ResetShared();
        data.Dispose();
        Log.Sink = previousSink;
        try
        {
            // Unlinked first, so the deletion cannot reach the game's own fonts through the link.
            new FileInfo(Path.Combine(tempRoot, "content", "Fonts")).Delete();
            Directory.Delete(tempRoot, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
