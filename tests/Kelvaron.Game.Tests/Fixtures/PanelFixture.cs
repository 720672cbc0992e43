using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Fixtures;

/// <summary>
/// Game panels under a UI root named "Canvas", in a content folder of the test's own made of chosen files of the
/// game's content and of stand-ins, so a test sees what opened. The log is captured, sound is off, and the saved
/// record and the process-wide runners (tweens, delayed calls, the hooks <paramref name="resetShared"/> clears) are
/// reset around each test. Frames advance the scene scripts and the tweens.
/// </summary>
public abstract class PanelFixture : IDisposable
{
    private readonly Action<LogLevel, string> previousSink;
    private readonly string tempRoot;
    private readonly SavedDataScope data;
    private readonly Action resetShared;
    private readonly float dt;

    /// <param name="folder">Names the temporary content folder.</param>
    /// <param name="dt">Seconds per frame.</param>
    /// <param name="realFiles">Files of the game's content, relative to it ("Pref/UI/CoverPanel.json"), copied as they are.</param>
    /// <param name="standIns">Files written in place of the game's, relative to the content folder, with their text.</param>
    /// <param name="resetShared">Clears what the panels under test leave in static state.</param>
    protected PanelFixture(string folder, float dt, IEnumerable<string> realFiles, IEnumerable<(string Path, string Text)> standIns, Action resetShared)
    {
        this.dt = dt;
        this.resetShared = resetShared;
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            lock (Logged) Logged.Add((level, message));
        };
        data = new SavedDataScope();
        GameDataManager.Instance.loadData();
        Data.isSound = false;
        ResetShared();

        tempRoot = Path.Combine(Path.GetTempPath(), $"kelvaron-{folder}-{Guid.NewGuid():N}");
        Content = Path.Combine(tempRoot, "content");
        var real = ContentRoot.Discover(AppContext.BaseDirectory) ?? throw new InvalidOperationException("the game's content folder was not found");
        Directory.CreateDirectory(Path.Combine(Content, "Pref", "UI"));
        foreach (var file in realFiles)
            File.Copy(Path.Combine(real, file), Path.Combine(Content, file));
        foreach (var (file, text) in standIns)
            File.WriteAllText(Path.Combine(Content, file), text);
        Directory.CreateSymbolicLink(Path.Combine(Content, "Fonts"), Path.Combine(real, "Fonts"));

        Runtime = SceneRuntime.StartNew(Content);
        Canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
    }

    protected string Content { get; }

    protected SceneRuntime Runtime { get; }

    protected SceneObject Canvas { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = [];

    protected static _gameData Data => GameDataManager.gameParam;

    protected void Frame()
    {
        Runtime.Tick(dt);
        Tweens.Default.Update(dt, dt);
    }

    protected void Run(float seconds)
    {
        for (float t = 0f; t < seconds - 1e-4f; t += dt) Frame();
    }

    /// <summary>What a fixture undoes of its own before the shared state is reset.</summary>
    protected virtual void Release()
    {
    }

    private void ResetShared()
    {
        Tweens.Default.KillAll();
        MUtils.Instance.KillAllDoBeforeTime();
        CoverPanel.Instance = null;
        resetShared();
    }

    public void Dispose()
    {
        Release();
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
