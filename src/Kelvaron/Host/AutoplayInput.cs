using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Autoplay;

namespace Kelvaron.Host;

/// <summary>
/// With --autoplay the bot's finger takes the place of the pointer of any backend: the backend still samples its
/// keys and its window, and the pointer of the frame is the bot's.
/// </summary>
public sealed class AutoplayInput : IFrameBackend
{
    private readonly IFrameBackend inner;
    private readonly string? shotsDir;
    private readonly List<string> wantedShots = [];

    /// <param name="shotsDir">Where the pictures of the moments the bot points out go; none are taken without it.</param>
    public AutoplayInput(IFrameBackend inner, World world, UiSystem ui, int seed, string? shotsDir = null)
    {
        this.inner = inner;
        this.shotsDir = shotsDir;
        Bot = new AutoplayBot(world, ui, seed);
        if (shotsDir is not null)
        {
            Directory.CreateDirectory(shotsDir);
            Bot.Snapshot = wantedShots.Add;
        }
    }

    public AutoplayBot Bot { get; }

    public bool CloseRequested => inner.CloseRequested;

    public double LastIdleMilliseconds => inner.LastIdleMilliseconds;

    public void SampleInput()
    {
        inner.SampleInput();
        var keys = Input.Current;
        var finger = Bot.Next();
        Input.Write(finger with
        {
            BackPressed = keys.BackPressed,
            BackReleased = keys.BackReleased,
            HomePressed = keys.HomePressed,
            HomeReleased = keys.HomeReleased,
        });
    }

    public void Present(float deltaSeconds)
    {
        inner.Present(deltaSeconds);
        if (shotsDir is null || wantedShots.Count == 0) return;
        foreach (var label in wantedShots)
        {
            var path = Path.Combine(shotsDir, label + ".png");
            if (inner.SaveScreenshot(path)) Log.Info($"screenshot: {path}");
        }
        wantedShots.Clear();
    }

    public bool SaveScreenshot(string path) => inner.SaveScreenshot(path);

    public void Dispose() => inner.Dispose();
}
