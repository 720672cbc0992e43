/*
 * Gives each conversion test its own content folder, scene runtime and entity world, and links the
 * runtime to that world so that markers convert into it. Derived classes write JSON content, load
 * templates or step frames, then inspect the entities through Em and the captured log through
 * Problems.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Engine.Tests.Conversion;

/// <summary>A scene runtime over a temporary content folder whose markers convert into a world of its own; the log is captured.</summary>
public abstract class ConversionFixture : IDisposable
{
    private readonly Action<LogLevel, string> previousSink;

    protected ConversionFixture()
    {
        ContentDir = Path.Combine(Path.GetTempPath(), "kelvaron-conversion-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(ContentDir);
        // The sink is swapped before the runtime starts, so messages from its start are captured
        // too. Dispose puts the old one back.
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            // Messages may arrive from another thread, so writing here and reading in Problems
            // take the same lock.
            lock (Logged) Logged.Add((level, message));
        };
        Runtime = SceneRuntime.StartNew(ContentDir);
        World = World.Create("conversion", []);
        SceneConversion.For(Runtime).World = World;
    }

    protected SceneRuntime Runtime { get; }

    protected World World { get; }

    protected EntityManager Em => World.EntityManager;

    protected string ContentDir { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = [];

    protected string[] Problems
    {
        get
        {
            // Info messages are left out, so an empty result means that nothing above or below
            // that level was logged.
            lock (Logged) return Logged.Where(l => l.Level != LogLevel.Info).Select(l => l.Message).ToArray();
        }
    }

    protected void WriteContent(string relativePath, string text)
    {
        var full = Path.Combine(ContentDir, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>
    /// A failed load throws with the captured problems in its text, which shows the cause instead
    /// of a later null reference.
    /// </summary>
    protected SceneObject Template(string path) =>
        Resources.Load<SceneObject>(path) ?? throw new InvalidOperationException($"template {path} did not load: {string.Join("; ", Problems)}");

    protected void Frame() => Runtime.Tick(1f / 60f);

    /// <summary>Every entity with a <typeparamref name="T"/>, templates and disabled ones included.</summary>
    protected Entity[] EntitiesWith<T>()
    {
        var all = new List<Entity>();
        Em.GetAllEntities(all);
        return all.Where(Em.HasComponent<T>).ToArray();
    }

    public void Dispose()
    {
        World.Dispose();
        Log.Sink = previousSink;
        try
        {
            // ContentDir is the inner "content" folder, so its uniquely named parent is what has
            // to go. A file still in use must not fail the test, hence the swallowed IOException.
            Directory.Delete(Path.GetDirectoryName(ContentDir)!, recursive: true);
        }
        catch (IOException)
        {
        }

        GC.SuppressFinalize(this);
    }
}
