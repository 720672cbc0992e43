using System.Diagnostics;
using System.Numerics;
using Kelvaron.Engine.Platform;
using Raylib_cs;

namespace Kelvaron.Backend.Window;

/// <summary>
/// The game's window. Each frame is drawn into <see cref="FrameTarget"/> and then shown, so the last finished frame can
/// be written to a file at any time. Frames are paced to <see cref="TargetFps"/> here; the time measured excludes the wait.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Kelvaron";

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private RenderTexture2D _frame;
    private bool _inFrame;
    private bool _hasFrame;
    private string? _pendingScreenshot;
    private double _frameStart;
    private double _previousFrameStart = -1;
    private double _lastOverlayUpdate = -1;
    private string _overlayText = "";
    private bool _disposed;

    public GameWindow(int width = 540, int height = 960, int targetFps = 60)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"window size {width}x{height}");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is a display available?)");
        // Escape is the game's back key, not a way out of the program.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        TargetFps = targetFps;
        EnsureFrameTarget();
    }

    /// <summary>Frames per second to pace to; 0 runs as fast as possible.</summary>
    public int TargetFps { get; set; }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>The render texture the current frame draws into (bound between <see cref="BeginFrame"/> and <see cref="EndFrame"/>).</summary>
    public RenderTexture2D FrameTarget => _frame;

    public bool ShowFrameRate { get; set; }

    /// <summary>Real seconds from the previous frame's start to this one's (0 on the first frame).</summary>
    public float DeltaSeconds { get; private set; }

    /// <summary>Work time of recent frames (input to present, without pacing), in milliseconds.</summary>
    public FrameTimer Frames { get; } = new();

    /// <summary>How long the last frame waited to hold the target frame rate.</summary>
    public double LastIdleMilliseconds { get; private set; }

    public WindowInput SampleInput()
    {
        var mouse = Raylib.GetMousePosition();
        return new WindowInput(
            Raylib.IsMouseButtonPressed(MouseButton.Left),
            Raylib.IsMouseButtonReleased(MouseButton.Left),
            Raylib.IsMouseButtonDown(MouseButton.Left),
            WindowInput.ToYUp(mouse, Height),
            Raylib.IsKeyPressed(KeyboardKey.Escape),
            Raylib.IsKeyPressed(KeyboardKey.Home));
    }

    public void BeginFrame()
    {
        if (_inFrame) throw new InvalidOperationException("BeginFrame called twice without EndFrame");
        _frameStart = _clock.Elapsed.TotalMilliseconds;
        DeltaSeconds = _previousFrameStart < 0 ? 0f : (float)((_frameStart - _previousFrameStart) / 1000.0);
        _previousFrameStart = _frameStart;
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) ShowFrameRate = !ShowFrameRate;
        EnsureFrameTarget();
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(_frame);
        _inFrame = true;
    }

    public void EndFrame()
    {
        if (!_inFrame) throw new InvalidOperationException("EndFrame called without BeginFrame");
        Raylib.EndTextureMode();
        _inFrame = false;
        _hasFrame = true;
        if (_pendingScreenshot != null)
        {
            WriteScreenshot(_pendingScreenshot);
            _pendingScreenshot = null;
        }
        Raylib.ClearBackground(Color.Black);
        var src = new Rectangle(0, 0, _frame.Texture.Width, -_frame.Texture.Height);
        Raylib.DrawTexturePro(_frame.Texture, src, new Rectangle(0, 0, Width, Height), Vector2.Zero, 0f, Color.White);
        if (ShowFrameRate) DrawOverlay();
        Raylib.EndDrawing();

        double work = _clock.Elapsed.TotalMilliseconds - _frameStart;
        Frames.Record(work);
        LastIdleMilliseconds = 0;
        if (TargetFps > 0)
        {
            double remaining = 1000.0 / TargetFps - work;
            if (remaining > 0)
            {
                Raylib.WaitTime(remaining / 1000.0);
                LastIdleMilliseconds = remaining;
            }
        }
    }

    /// <summary>
    /// Writes the last finished frame as PNG (creating the folder). Called during a frame, it writes that frame once it
    /// is finished. Returns false when there is nothing to write yet or the file cannot be written.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        if (_inFrame)
        {
            _pendingScreenshot = path;
            return true;
        }
        if (!_hasFrame)
        {
            Log.Warning($"screenshot: no frame has been drawn yet, nothing written to {path}");
            return false;
        }
        return WriteScreenshot(path);
    }

    private bool WriteScreenshot(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var image = Raylib.LoadImageFromTexture(_frame.Texture);
            Raylib.ImageFlipVertical(ref image);
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            if (!ok) Log.Error($"screenshot: could not write {full}");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"screenshot: could not write {path}: {e.Message}");
            return false;
        }
    }

    private void EnsureFrameTarget()
    {
        int w = Math.Max(1, Raylib.GetRenderWidth()), h = Math.Max(1, Raylib.GetRenderHeight());
        if (_frame.Id != 0 && _frame.Texture.Width == w && _frame.Texture.Height == h) return;
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        _frame = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_frame.Texture, TextureFilter.Point);
        _hasFrame = false;
    }

    private void DrawOverlay()
    {
        double now = _clock.Elapsed.TotalSeconds;
        if (now - _lastOverlayUpdate > 0.25)
        {
            double ms = Frames.SmoothedMs;
            double dt = DeltaSeconds;
            _overlayText = $"{ms:0.0} ms  {(dt > 0 ? 1.0 / dt : 0):0} fps";
            _lastOverlayUpdate = now;
        }
        Raylib.DrawRectangle(8, 8, 190, 30, new Color(0, 0, 0, 140));
        Raylib.DrawText(_overlayText, 16, 14, 20, Color.White);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_frame.Id != 0) Raylib.UnloadRenderTexture(_frame);
        _frame = default;
        Raylib.CloseWindow();
    }
}
