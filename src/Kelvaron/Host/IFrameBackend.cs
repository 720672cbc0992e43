namespace Kelvaron.Host;

/// <summary>What the frame loop needs of a window, or of its headless stand-in.</summary>
public interface IFrameBackend : IDisposable
{
    /// <summary>The user closed the window (or the backend cannot go on).</summary>
    bool CloseRequested { get; }

    /// <summary>Samples pointer and keys into the platform's input state; the first stage of a frame.</summary>
    void SampleInput();

    /// <summary>Draws the 3D world and the UI and advances audio; the last stage of a frame.</summary>
    void Present(float deltaSeconds);

    /// <summary>Milliseconds the last <see cref="Present"/> spent waiting to hold the frame rate, not working.</summary>
    double LastIdleMilliseconds => 0;

    /// <summary>Writes the last presented frame as a PNG; false when the backend has no picture.</summary>
    bool SaveScreenshot(string path);
}
