using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Home;

/// <summary>The home panel reaches the saved record, the tween runner, the delayed calls and the controller's hooks, all process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HomeCollection
{
    public const string Name = "Home panel";
}

/// <summary>
/// The game's home panel template under a UI root named "Canvas", in a content folder of its own where the overlays
/// it opens are plain objects, so a test sees which overlay opened. Frames advance the scene scripts and the tweens.
/// </summary>
public abstract class HomeFixture : IDisposable
{
    public const float Dt = 1f / 50f;

    public static readonly string[] Overlays =
    [
        "SetPanel", "AchievementsPanel", "StorePanel", "CoinAdsPanel", "SkinTurntablePanel", "ArmsTurntablePanel", "SkipLevelPanel",
    ];

    private readonly Action<LogLevel, string> previousSink;
    private readonly string tempRoot;
    private readonly SavedDataScope data;

    protected HomeFixture()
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

        tempRoot = Path.Combine(Path.GetTempPath(), "kelvaron-home-" + Guid.NewGuid().ToString("N"));
        var content = Path.Combine(tempRoot, "content");
        var real = ContentRoot.Discover(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the game's content folder was not found");
        Directory.CreateDirectory(Path.Combine(content, "Pref", "UI"));
        File.Copy(Path.Combine(real, "Pref", "UI", "CoverPanel.json"), Path.Combine(content, "Pref", "UI", "CoverPanel.json"));
        Directory.CreateSymbolicLink(Path.Combine(content, "Fonts"), Path.Combine(real, "Fonts"));
        foreach (var overlay in Overlays)
            File.WriteAllText(Path.Combine(content, "Pref", "UI", overlay + ".json"), $$"""{ "name": "{{overlay}}", "rectTransform": {} }""");

        Runtime = SceneRuntime.StartNew(content);
        Canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
    }

    protected SceneRuntime Runtime { get; }

    protected SceneObject Canvas { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = [];

    protected string[] Errors
    {
        get
        {
            lock (Logged) return [.. Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];
        }
    }

    protected static _gameData Data => GameDataManager.gameParam;

    /// <summary>A home panel made from the template, as the panel manager makes it; its first frame has not run yet.</summary>
    protected CoverPanel CreatePanel()
    {
        var template = Resources.Load<SceneObject>("Pref/UI/CoverPanel") ?? throw new InvalidOperationException("no home panel template");
        return SceneObject.Instantiate(template, Canvas.Transform).GetComponent<CoverPanel>()!;
    }

    /// <summary>A panel past its opening fade, in "Cover" with the menu shown.</summary>
    protected CoverPanel PanelInCover()
    {
        var panel = CreatePanel();
        Run(2.2f);
        Assert.Equal(CoverPanel.StateCover, panel.CurState);
        Assert.False(panel.isChanging);
        return panel;
    }

    /// <summary>A panel in "Game" after its menu and pause button have finished fading.</summary>
    protected CoverPanel PanelInGame()
    {
        var panel = PanelInCover();
        panel.Btn_Start();
        Run(1.7f);
        Assert.False(panel.isChanging);
        return panel;
    }

    protected void Frame()
    {
        Runtime.Tick(Dt);
        Tweens.Default.Update(Dt, Dt);
    }

    protected void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += Dt) Frame();
    }

    /// <summary>Names of the overlays opened so far, in order.</summary>
    protected string[] OpenedOverlays =>
        [.. Enumerable.Range(0, Canvas.Transform.ChildCount).Select(i => Canvas.Transform.GetChild(i).Name)
            .Where(n => Overlays.Any(o => n == o + "(Clone)")).Select(n => n.Replace("(Clone)", "", StringComparison.Ordinal))];

    protected int Coins => Enumerable.Range(0, Canvas.Transform.ChildCount).Count(i => Canvas.Transform.GetChild(i).Name == "CoinPref(Clone)");

    private static void ResetShared()
    {
        Tweens.Default.KillAll();
        MUtils.Instance.KillAllDoBeforeTime();
        CoverPanel.Instance = null;
        HomePanelHooks.CurrentLevelPoint = null;
        HomePanelHooks.AchievementsClaimable = null;
        Ecs_GameHandler.ReadHomePanel = null;
        AdGameHooks.ShowContinueCover = null;
    }

    public void Dispose()
    {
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
