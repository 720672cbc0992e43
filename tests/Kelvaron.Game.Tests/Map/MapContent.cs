using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Map;

/// <summary>
/// A scene runtime over a temporary content folder for level templates, whose objects convert into a
/// <see cref="MapWorld"/> that is the default world; a saved record in memory; the log captured.
/// </summary>
internal sealed class MapContent : IDisposable
{
    private readonly Action<LogLevel, string> previousSink;
    private readonly World? previousDefault = World.DefaultGameObjectInjectionWorld;
    private readonly SavedDataScope saved = new();
    private readonly string folder;

    public MapContent(params Type[] extraSystems)
    {
        folder = Path.Combine(Path.GetTempPath(), "kelvaron-map-" + Guid.NewGuid().ToString("N"));
        ContentDir = Path.Combine(folder, "content");
        Directory.CreateDirectory(ContentDir);
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            lock (Logged)
            {
                Logged.Add((level, message));
            }
        };
        GameDataManager.Instance.loadData();
        Runtime = SceneRuntime.StartNew(ContentDir);
        Map = new MapWorld(extraSystems);
        World.DefaultGameObjectInjectionWorld = Map.World;
        SceneConversion.For(Runtime).World = Map.World;
    }

    public SceneRuntime Runtime { get; }

    public MapWorld Map { get; }

    public string ContentDir { get; }

    public List<(LogLevel Level, string Message)> Logged { get; } = [];

    public string[] Errors
    {
        get
        {
            lock (Logged)
            {
                return [.. Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];
            }
        }
    }

    public void Write(string resourcePath, string json)
    {
        var full = Path.Combine(ContentDir, resourcePath + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, json);
    }

    /// <summary>A level template that converts to one entity and nothing else.</summary>
    public void EmptyLevel(string resourcePath) => Write(resourcePath, """{ "components": [ { "type": "ConvertToEntity" } ] }""");

    public void NormalLevels(params int[] numbers)
    {
        foreach (var n in numbers)
        {
            EmptyLevel(MapManager.NormalLevelPath + n);
        }
    }

    public void EndLevels(params int[] numbers)
    {
        foreach (var n in numbers)
        {
            EmptyLevel(MapManager.EndLevelPath + n);
        }
    }

    /// <summary>A manager on a scene object of its own, created (Awake) but not yet started.</summary>
    public MapManager Manager(Action<MapManager>? configure = null)
    {
        var holder = new SceneObject("Map");
        var manager = holder.AddComponent<MapManager>();
        configure?.Invoke(manager);
        return manager;
    }

    /// <summary>One frame of the scene runtime: starts new scripts and converts new objects.</summary>
    public void SceneFrame() => Runtime.Tick(MapWorld.Dt);

    /// <summary>One frame of the world, then one of the scene runtime.</summary>
    public void Frame()
    {
        Map.Step();
        SceneFrame();
    }

    public void Dispose()
    {
        Map.Dispose();
        World.DefaultGameObjectInjectionWorld = previousDefault;
        saved.Dispose();
        Log.Sink = previousSink;
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
