using Kelvaron.Backend.Window;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Backend.Render;

/// <summary>Frame figures of a demo run: work time per frame without pacing, after warm-up.</summary>
public readonly record struct RenderDemoResult(int Frames, double P50Ms, double P95Ms, double P99Ms, int DrawCalls, int Triangles, bool ScreenshotWritten);

/// <summary>A developer view of the renderer with a scene of the game's look, before the game's own content exists.</summary>
public static class RenderDemo
{
    private const int WarmUpFrames = 10;

    /// <summary>The hidden developer option that starts the demo instead of the game.</summary>
    public const string Option = "--render-demo";

    /// <summary>
    /// Runs the demo when <paramref name="args"/> hold <see cref="Option"/>, reading "--window WxH", "--frames N",
    /// "--screenshot PATH" and "--no-post" beside it; returns false (and does nothing) otherwise.
    /// </summary>
    public static bool TryRunFromArgs(string[] args, out int exitCode)
    {
        exitCode = 0;
        if (Array.IndexOf(args, Option) < 0) return false;
        int width = 540, height = 960, frames = 600;
        string? screenshot = null;
        bool post = true;
        for (int i = 0; i < args.Length; i++)
        {
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case Option:
                    break;
                case "--no-post":
                    post = false;
                    break;
                case "--window" when value != null && TryParseSize(value, out width, out height):
                case "--frames" when value != null && int.TryParse(value, out frames) && frames > 0:
                    i++;
                    break;
                case "--screenshot" when value != null:
                    screenshot = value;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"error: {Option} does not understand '{args[i]}'{(value != null ? $" '{value}'" : "")}");
                    Console.Error.WriteLine($"usage: {Option} [--window WxH] [--frames N] [--screenshot PATH] [--no-post]");
                    exitCode = 2;
                    return true;
            }
        }
        var result = Run(width, height, frames, screenshot, post, paced: false);
        exitCode = screenshot == null || result.ScreenshotWritten ? 0 : 1;
        return true;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOf('x', StringComparison.OrdinalIgnoreCase);
        return x > 0 && int.TryParse(text.AsSpan(0, x), out width) && int.TryParse(text.AsSpan(x + 1), out height) && width > 0 && height > 0;
    }

    /// <summary>
    /// Opens a window, draws the demo scene for <paramref name="frames"/> frames at a fixed step of 1/60 s and writes the
    /// last frame to <paramref name="screenshotPath"/> when given. Unpaced unless <paramref name="paced"/>.
    /// </summary>
    public static RenderDemoResult Run(int width, int height, int frames, string? screenshotPath, bool postProcessing = true, bool paced = false)
    {
        using var window = new GameWindow(width, height, paced ? 60 : 0);
        using var renderer = new Renderer();
        var scene = new DemoScene(postProcessing);
        var list = new RenderList();
        int drawn = 0;
        for (; drawn < frames && !window.CloseRequested; drawn++)
        {
            if (drawn == WarmUpFrames) window.Frames.Reset();
            var input = window.SampleInput();
            if (input.BackPressed) break;
            if (input.PointerPressed) scene.Camera.PostProcessing = !scene.Camera.PostProcessing;
            window.BeginFrame();
            scene.Update(1f / 60f, list);
            renderer.Render(list, window.FrameTarget);
            window.EndFrame();
        }
        bool shot = screenshotPath != null && window.TakeScreenshot(screenshotPath);
        var result = new RenderDemoResult(drawn, window.Frames.Percentile(50), window.Frames.Percentile(95), window.Frames.Percentile(99),
            renderer.DrawCalls, renderer.TrianglesDrawn, shot);
        Log.Info($"render demo: {result.Frames} frames at {width}x{height}, post-processing {(postProcessing ? "on" : "off")}: " +
                 $"p50 {result.P50Ms:0.00} ms, p95 {result.P95Ms:0.00} ms, p99 {result.P99Ms:0.00} ms, " +
                 $"{result.DrawCalls} draw calls, {result.Triangles} triangles");
        return result;
    }
}
