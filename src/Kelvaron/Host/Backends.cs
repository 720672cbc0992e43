using Kelvaron.Backend.Frame;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Host;

/// <summary>Chooses the frame backend for the program's options.</summary>
public static class Backends
{
    public static IFrameBackend Create(ProgramOptions options, World world) =>
        options.Headless
            ? new HeadlessBackend()
            : new WindowBackend(options.WindowWidth, options.WindowHeight, UiSystem.Current, new WorldRenderSource(world));
}
