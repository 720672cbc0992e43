using Kelvaron.Engine.Platform;

namespace Kelvaron.Host;

/// <summary>The frame loop's backend without a window or audio device; input comes from an optional pointer source (the bot).</summary>
public sealed class HeadlessBackend : IFrameBackend
{
    private readonly Func<InputState>? pointer;

    public HeadlessBackend(Func<InputState>? pointer = null) => this.pointer = pointer;

    public bool CloseRequested => false;

    public void SampleInput() => Input.Write(pointer?.Invoke() ?? default);

    public void Present(float deltaSeconds)
    {
    }

    public bool SaveScreenshot(string path)
    {
        Log.Warning("screenshot: a headless run has no picture to save");
        return false;
    }

    public void Dispose()
    {
    }
}
