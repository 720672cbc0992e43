/*
 * Sets up and tears down what the conversion tests share: a temporary content folder, a scene
 * runtime, an ECS world and a log sink. The sink is replaced before the runtime starts, so
 * warnings from its start are collected too, and it is put back after the world is disposed.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game.Tests.Authoring;

/// <summary>A scene runtime of its own for building objects, and a world to convert them into; the log is captured.</summary>
public abstract class AuthoringFixture : IDisposable
{
    private readonly Action<LogLevel, string> previousSink;
    private readonly string contentDir;

    protected AuthoringFixture()
    {
        // The random suffix keeps fixtures that exist at the same time from deleting each other's
        // folder.
        contentDir = Path.Combine(Path.GetTempPath(), "kelvaron-authoring-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(contentDir);
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            // List does not support concurrent Add calls, so the lock covers messages logged from
            // several threads.
            lock (Problems)
            {
                if (level != LogLevel.Info) Problems.Add(message);
            }
        };
        SceneRuntime.StartNew(contentDir);
        World = World.Create("authoring", []);
    }

    protected World World { get; }

    protected EntityManager Em => World.EntityManager;

    protected List<string> Problems { get; } = [];

    protected GameObjectConversionSystem Convert(params SceneObject[] roots) => GameObjectConversionUtility.Convert(roots, World);

    public void Dispose()
    {
        World.Dispose();
        Log.Sink = previousSink;
        Directory.Delete(contentDir, recursive: true);
        GC.SuppressFinalize(this);
    }
}
