/*
 * Picks a headless or windowed backend and, for autoplay, wraps it so the bot supplies the
 * pointer.
 */
using Kelvaron.Backend.Frame;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Host;

/// <summary>Chooses the frame backend for the program's options.</summary>
public static class Backends
{
    public static IFrameBackend Create(ProgramOptions options, World world)
    {
        IFrameBackend backend = options.Headless
            ? new HeadlessBackend()
            : new WindowBackend(options.WindowWidth, options.WindowHeight, UiSystem.Current, new WorldRenderSource(world));
        // The wrapper disposes the inner backend, so callers dispose only the result.
        return options.Autoplay ? new AutoplayInput(backend, world, UiSystem.Current, options.Seed ?? 0, options.ShotsDir) : backend;
    }
}
