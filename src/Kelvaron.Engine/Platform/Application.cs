namespace Kelvaron.Engine.Platform;

/// <summary>The request to end the program; the host's loop checks it after each frame.</summary>
public static class Application
{
    private static volatile bool s_quitRequested;

    public static bool IsQuitRequested => s_quitRequested;

    public static void RequestQuit() => s_quitRequested = true;

    /// <summary>Forgets a pending request (a new run of the loop in the same process).</summary>
    public static void ResetQuitRequest() => s_quitRequested = false;
}
