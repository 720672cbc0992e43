using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

// Tests that read the process-wide log run apart from the parallel ones.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class UiLogCollection
{
    public const string Name = "UI log";
}

/// <summary>
/// A scene runtime with one canvas in a window of the reference size (one pixel per unit), so a point of the
/// canvas at (x, y) from its centre is the window pixel (360 + x, 640 + y).
/// </summary>
public sealed class UiFixture : IDisposable
{
    public static readonly Vector2 Window = new(720, 1280);

    private Action<LogLevel, string>? previousSink;
    private readonly string? tempRoot;

    /// <param name="withContent">Gives the runtime an empty temporary content folder for <see cref="WriteContent"/>.</param>
    public UiFixture(bool withContent = false)
    {
        if (withContent)
        {
            tempRoot = Path.Combine(Path.GetTempPath(), "kelvaron-ui-" + Guid.NewGuid().ToString("N"));
            ContentDir = Path.Combine(tempRoot, "content");
            Directory.CreateDirectory(ContentDir);
        }
        Runtime = SceneRuntime.StartNew(ContentDir);
        CanvasObject = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        Canvas = CanvasObject.GetComponent<Canvas>()!;
    }

    public SceneRuntime Runtime { get; }

    public string? ContentDir { get; }

    public UiSystem Ui { get; } = new();

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public List<(LogLevel Level, string Message)> Logged { get; } = [];

    public string[] Errors
    {
        get
        {
            lock (Logged) return Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToArray();
        }
    }

    /// <summary>Writes a content file (path relative to the content folder, with its extension).</summary>
    public void WriteContent(string relativePath, string text)
    {
        var full = Path.Combine(ContentDir ?? throw new InvalidOperationException("made without content"), relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    /// <summary>Loads a template from the content folder and instantiates it under the canvas.</summary>
    public SceneObject Instantiate(string resourcePath)
    {
        var template = Runtime.Resources.LoadTemplate(resourcePath);
        Assert.NotNull(template);
        return SceneObject.Instantiate(template, CanvasObject.Transform);
    }

    public void CaptureLog()
    {
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            lock (Logged) Logged.Add((level, message));
        };
    }

    /// <summary>A UI object centred at <paramref name="position"/> (canvas units from the parent's centre) with a point anchor.</summary>
    public SceneObject Add(string name, Vector2 position, Vector2 size, SceneObject? parent = null, params Type[] components)
    {
        var obj = new SceneObject(name, [typeof(RectTransform), .. components]);
        obj.Transform.SetParent((parent ?? CanvasObject).Transform, worldPositionStays: false);
        var rt = obj.RectTransform!;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return obj;
    }

    public SceneObject AddImage(string name, Vector2 position, Vector2 size, SceneObject? parent = null) =>
        Add(name, position, size, parent, typeof(Image));

    public SceneObject AddButton(string name, Vector2 position, Vector2 size, SceneObject? parent = null) =>
        Add(name, position, size, parent, typeof(Image), typeof(Button));

    public static Vector2 Pixel(float x, float y) => new(360 + x, 640 + y);

    public void Build(Vector2? window = null) => Ui.Build(Runtime, window ?? Window);

    public void Pointer(Vector2 pixels, bool pressed = false, bool released = false, bool held = false, float wheel = 0f, float dt = 1f / 60f)
    {
        Ui.ProcessPointer(new UiPointerState(pixels, pressed, released, held, wheel), dt);
        Build();
    }

    /// <summary>Press and release at one place, with a frame between.</summary>
    public void Click(Vector2 pixels)
    {
        Build();
        Pointer(pixels, pressed: true, held: true);
        Pointer(pixels, held: true);
        Pointer(pixels, released: true);
    }

    /// <summary>Press at one place, move in steps to another, release there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6, float dt = 1f / 60f)
    {
        Build();
        Pointer(from, pressed: true, held: true, dt: dt);
        for (int i = 1; i <= steps; i++) Pointer(Vector2.Lerp(from, to, i / (float)steps), held: true, dt: dt);
        Pointer(to, released: true, dt: dt);
    }

    public void Dispose()
    {
        if (previousSink is not null) Log.Sink = previousSink;
        if (tempRoot is not null) Directory.Delete(tempRoot, recursive: true);
    }
}
