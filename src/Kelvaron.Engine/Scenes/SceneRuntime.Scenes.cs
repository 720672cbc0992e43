using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Scenes;

public sealed partial class SceneRuntime
{
    private const string DontDestroyOnLoadName = "DontDestroyOnLoad";

    private readonly List<Scene> loadedScenes = [];
    private readonly Queue<SceneLoadOperation> loads = new();
    private Scene activeScene;
    private Scene? dontDestroyScene;

    /// <summary>Raised after a scene has been loaded and its objects have run Awake and OnEnable.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised after a scene's objects have been destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when the active scene changes, with the previous and the new one.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public Scene ActiveScene => activeScene;

    /// <summary>The loaded scenes, not counting the one that holds the objects that survive loads.</summary>
    public IReadOnlyList<Scene> LoadedScenes => loadedScenes;

    internal Scene DontDestroyScene => dontDestroyScene ??= new Scene(DontDestroyOnLoadName) { IsLoaded = true };

    internal IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loadedScenes) yield return s;
        if (dontDestroyScene is not null) yield return dontDestroyScene;
    }

    /// <summary>Loads content/Scenes/<paramref name="name"/>.json now, replacing every loaded scene. Returns false (and logs) when it cannot.</summary>
    public bool LoadScene(string name)
    {
        var op = RequestLoad(name);
        if (op.IsDone) return false;
        if (!op.Parse(this) || !op.Build(this)) return false;
        Activate(op);
        return true;
    }

    /// <summary>Starts loading a scene over the next frames (read, build, then switch), replacing every loaded scene at the end.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        var op = RequestLoad(name);
        if (!op.IsDone) loads.Enqueue(op);
        return op;
    }

    internal void MarkDontDestroyOnLoad(SceneObject obj)
    {
        if (obj.isTemplate || obj.IsDestroyed) return;
        if (obj.Transform.Parent is not null)
        {
            Log.Warning($"'{obj.Name}' is not a root object; only root objects can survive scene loads");
            return;
        }
        var target = DontDestroyScene;
        if (obj.scene == target) return;
        obj.scene?.RemoveRoot(obj);
        target.AddRoot(obj);
        obj.SetSceneRecursive(target);
    }

    private SceneLoadOperation RequestLoad(string name)
    {
        var op = new SceneLoadOperation(name);
        string? problem = null;
        string? file = null;
        if (!ResourcePath.IsValidSceneName(name)) problem = $"'{name}' is not a valid scene name";
        else if ((file = Resources.FindFile("Scenes/" + name, ".json")) is null) problem = $"scene '{name}' not found ({Resources.DisplayPath("Scenes/" + name + ".json")})";
        if (problem is not null)
        {
            Log.Error(problem);
            op.Fail(problem);
            return op;
        }
        op.File = file;
        return op;
    }

    // One stage per frame: the first frame reads the file, the next builds the objects, the one after switches scenes.
    private void AdvanceLoads()
    {
        if (loads.Count == 0) return;
        var op = loads.Peek();
        switch (op.Stage)
        {
            case SceneLoadOperation.LoadStage.Queued:
                if (!op.Parse(this)) loads.Dequeue();
                break;
            case SceneLoadOperation.LoadStage.Parsed:
                if (!op.Build(this)) loads.Dequeue();
                break;
            default:
                loads.Dequeue();
                Activate(op);
                break;
        }
    }

    private void Activate(SceneLoadOperation op)
    {
        var previous = activeScene;
        foreach (var scene in loadedScenes.ToArray()) Unload(scene);

        var next = new Scene(op.SceneName) { IsLoaded = true };
        loadedScenes.Add(next);
        activeScene = next;
        var roots = op.TakeRoots();
        foreach (var root in roots)
        {
            next.AddRoot(root);
            root.SetSceneRecursive(next);
        }
        foreach (var root in roots)
            if (!root.IsDestroyed) root.RefreshActive();
        Log.Info("scene: " + next.Name);
        op.Complete();
        if (ActiveSceneChanged is { } changed)
            foreach (var handler in changed.GetInvocationList())
                Guard(() => ((Action<Scene, Scene>)handler)(previous, next), nameof(ActiveSceneChanged));
        Raise(SceneLoaded, next, nameof(SceneLoaded));
    }

    private void Unload(Scene scene)
    {
        foreach (var root in scene.GetRootObjects()) root.DestroyNow();
        scene.IsLoaded = false;
        loadedScenes.Remove(scene);
        Raise(SceneUnloaded, scene, nameof(SceneUnloaded));
    }
}
