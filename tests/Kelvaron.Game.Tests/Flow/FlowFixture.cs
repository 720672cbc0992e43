using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Flow;

/// <summary>The loader, the saved data, the hooks and the log sink are process-wide, so these tests run alone.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FlowCollection
{
    public const string Name = "Scene flow";
}

/// <summary>
/// A fresh scene runtime over a content folder, a saved-data store of its own, a clean loader and empty launch
/// and panel hooks, with the log captured. Frames last <see cref="Dt"/> (exact in binary, so times add up exactly).
/// </summary>
public abstract class FlowFixture : IDisposable
{
    public const float Dt = 1f / 16f;

    private readonly Action<LogLevel, string> previousSink;
    private readonly string? tempRoot;
    private readonly (Action? Analytics, Action? Ads, Action? BackKey, Action? Push, Action? Clear) previousHooks =
        (LaunchServices.Analytics, LaunchServices.Ads, LaunchServices.BackKey, GameRootPanels.PushHomePanel, GameRootPanels.ClearAllPanel);

    /// <param name="realContent">Run over the game's own content folder instead of an empty temporary one.</param>
    protected FlowFixture(bool realContent = false)
    {
        if (realContent)
        {
            ContentDir = ContentRoot.Discover(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the game's content folder was not found");
        }
        else
        {
            tempRoot = Path.Combine(Path.GetTempPath(), "kelvaron-flow-" + Guid.NewGuid().ToString("N"));
            ContentDir = Path.Combine(tempRoot, "content");
            Directory.CreateDirectory(ContentDir);
        }
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            lock (Logged) Logged.Add((level, message));
        };
        Data = new SavedDataScope();
        LaunchServices.Analytics = LaunchServices.Ads = LaunchServices.BackKey = null;
        GameRootPanels.PushHomePanel = GameRootPanels.ClearAllPanel = null;
        Loader.Reset();
        Runtime = SceneRuntime.StartNew(ContentDir);
    }

    protected SceneRuntime Runtime { get; }

    protected string ContentDir { get; }

    internal SavedDataScope Data { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = [];

    protected string[] Errors
    {
        get
        {
            lock (Logged) return Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        }
    }

    protected string ActiveScene => Runtime.ActiveScene.Name;

    protected double Now => Runtime.Clock.ScaledTimeAsDouble;

    protected void WriteScene(string name, string json) => File.WriteAllText(Path.Combine(ContentDir, "Scenes", name + ".json"), json);

    /// <summary>Writes the small scenes the loader tests move between.</summary>
    protected void WriteFlowScenes()
    {
        Directory.CreateDirectory(Path.Combine(ContentDir, "Scenes"));
        WriteScene("Start", """[ { "name": "StartRoot" } ]""");
        WriteScene("Cover", """[ { "name": "CoverRoot" } ]""");
        WriteScene("Loading", """[ { "name": "LoaderCallback", "components": [ { "type": "LoaderCallback" } ] } ]""");
        WriteScene("Main", """[ { "name": "GameRoot", "components": [ { "type": "GameRoot" } ] }, { "name": "Canvas" } ]""");
        WriteScene("Launch", """[ { "name": "Launch", "components": [ { "type": "Lanch" } ] } ]""");
    }

    protected void Frame() => Runtime.Tick(Dt);

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(Dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> frames rather than hang.</summary>
    protected void RunUntil(Func<bool> done, int limit = 400)
    {
        for (int i = 0; i < limit && !done(); i++) Runtime.Tick(Dt);
        Assert.True(done(), $"still waiting after {limit} frames; active scene '{ActiveScene}'");
    }

    /// <summary>Undoes what a test class added, before the runtime quits.</summary>
    protected virtual void CleanUp()
    {
    }

    public void Dispose()
    {
        CleanUp();
        Runtime.Quit();
        Loader.Reset();
        (LaunchServices.Analytics, LaunchServices.Ads, LaunchServices.BackKey, GameRootPanels.PushHomePanel, GameRootPanels.ClearAllPanel) = previousHooks;
        Data.Dispose();
        Log.Sink = previousSink;
        if (tempRoot is not null)
        {
            try
            {
                Directory.Delete(tempRoot, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        GC.SuppressFinalize(this);
    }
}
