namespace Kelvaron.Host;

/// <summary>Chooses the frame backend for the program's options.</summary>
public static class Backends
{
    public static IFrameBackend Create(ProgramOptions options) =>
        options.Headless ? new HeadlessBackend() : throw new NotSupportedException("the window backend is wired in later");
}
