/*
 * Gives each tracking test a fresh scene runtime and an entity world installed as the default one.
 * The log sink and the default world are process-wide, so both are remembered before they are
 * replaced and restored in Dispose.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game.Tests.Tracking;

/// <summary>The trackers read the default world, which is process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class TrackingCollection
{
    public const string Name = "Entity tracking";
}

/// <summary>A scene runtime of its own and a world that stands in as the default one; the log is captured.</summary>
public abstract class TrackingFixture : IDisposable
{
    protected const float Dt = 1f / 60f;

    /// <summary>
    /// Field initialisers run before the constructor body, so these two hold the values from before
    /// the test replaced them.
    /// </summary>
    private readonly Action<LogLevel, string> previousSink = Log.Sink;
    private readonly World? previousDefault = World.DefaultGameObjectInjectionWorld;

    protected TrackingFixture()
    {
        Log.Sink = (level, message) =>
        {
            // Collects warnings as well as errors, so an empty Problems means that nothing above
            // Info was logged.
            if (level != LogLevel.Info) Problems.Add(message);
        };
        Runtime = SceneRuntime.StartNew();
        World = World.Create("tracking", []);
        World.DefaultGameObjectInjectionWorld = World;
    }

    protected SceneRuntime Runtime { get; }

    protected World World { get; }

    protected EntityManager Em => World.EntityManager;

    protected List<string> Problems { get; } = [];

    protected Entity Posed(Vector3 position, Quaternion rotation)
    {
        var e = Em.CreateEntity();
        Em.AddComponentData(e, new Translation { Value = position });
        Em.AddComponentData(e, new Rotation { Value = rotation });
        return e;
    }

    /// <summary>
    /// Converts into the fixture's own world, even when a test has made another world the default.
    /// </summary>
    protected Entity Convert(SceneObject root) => GameObjectConversionUtility.ConvertHierarchy(root, World);

    protected static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, hence the absolute value. A dot
    /// product of 0.99999 allows a difference of about half a degree.
    /// </summary>
    protected static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.99999f, $"expected {expected}, got {actual}");

    public void Dispose()
    {
        World.Dispose();
        World.DefaultGameObjectInjectionWorld = previousDefault;
        Log.Sink = previousSink;
        GC.SuppressFinalize(this);
    }
}
