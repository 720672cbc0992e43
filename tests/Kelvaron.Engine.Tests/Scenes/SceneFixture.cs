/*
 * Supplies the shared setup for the scene tests: a new runtime, a temporary content folder and a
 * captured log. SceneFixture's constructor runs before that of the derived test class, so the
 * runtime is ready when the test creates its objects. Tests then advance time with Frame or Frames
 * and read Errors, and Dispose puts the old log sink back and deletes the folder. ScJournalScript
 * is the probe with which the lifecycle tests record callback order.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Scenes;

// The log sink is process-wide, so these tests run apart from the parallel ones.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "Scene runtime";
}

/// <summary>A fresh scene runtime over a temporary content folder, with the log captured.</summary>
public abstract class SceneFixture : IDisposable
{
    private readonly Action<LogLevel, string> previousSink;

    protected SceneFixture()
    {
        // The content folder sits inside a folder with a unique name, so tests can also place
        // files beside it. Dispose deletes the outer folder and with it everything they wrote.
        ContentDir = Path.Combine(Path.GetTempPath(), "kelvaron-scenes-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(ContentDir);
        // The old sink must be read before it is replaced, or Dispose could not restore it.
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            // Errors takes the same lock, so a message logged from another thread cannot change
            // the list while it is being read.
            lock (Logged) Logged.Add((level, message));
        };
        Runtime = SceneRuntime.StartNew(ContentDir);
    }

    protected SceneRuntime Runtime { get; }

    protected string ContentDir { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = [];

    /// <summary>
    /// Returns a new array on each access, holding only the messages of level Error in the order
    /// they were logged.
    /// </summary>
    protected string[] Errors
    {
        get
        {
            lock (Logged) return Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        }
    }

    /// <summary>Writes a content file; the path is relative to the content folder and includes the extension.</summary>
    protected void WriteContent(string relativePath, string text)
    {
        var full = Path.Combine(ContentDir, relativePath);
        // Creates missing subfolders first, since WriteAllText fails when the directory does not
        // exist.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    protected void Frame(float dt = 1f / 60f) => Runtime.Tick(dt);

    protected void Frames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(dt);
    }

    public void Dispose()
    {
        Log.Sink = previousSink;
        // A folder that cannot be deleted, for instance because a file is still open, must not
        // fail a test that has passed.
        try
        {
            Directory.Delete(Path.GetDirectoryName(ContentDir)!, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every lifecycle call it receives into a shared journal as "name:Call".</summary>
public class ScJournalScript : SceneScript
{
    /// <summary>
    /// Shared by all instances, so calls from several objects appear in one common order. Tests
    /// have to clear it themselves.
    /// </summary>
    public static readonly List<string> Journal = [];

    /// <summary>
    /// Replaces the name in journal entries when it is not empty.
    /// </summary>
    public string Tag = "";

    public bool DestroyObjectInAwake;

    public bool ThrowInUpdate;

    protected internal override void Awake() => Note("Awake");

    protected internal override void OnEnable() => Note("OnEnable");

    protected internal override void Start() => Note("Start");

    protected internal override void FixedUpdate() => Note("FixedUpdate");

    protected internal override void Update()
    {
        // Noted before the throw, so the journal shows the call even when it fails.
        Note("Update");
        if (ThrowInUpdate) throw new InvalidOperationException("broken script");
    }

    protected internal override void LateUpdate() => Note("LateUpdate");

    protected internal override void OnDisable() => Note("OnDisable");

    protected internal override void OnDestroy() => Note("OnDestroy");

    protected internal override void OnApplicationQuit() => Note("OnApplicationQuit");

    protected internal override void OnApplicationPause(bool paused) => Note("OnApplicationPause:" + paused);

    private void Note(string call)
    {
        Journal.Add((Tag.Length > 0 ? Tag : Name) + ":" + call);
        // The entry is written before the destruction is requested, so Awake comes ahead of
        // anything the destruction causes.
        if (call == "Awake" && DestroyObjectInAwake) SceneObject.Destroy(SceneObject);
    }
}
