namespace Kelvaron.Engine.Scenes;

/// <summary>Scene loading on <see cref="SceneRuntime.Current"/>.</summary>
public static class SceneManager
{
    private static SceneRuntime Runtime => SceneRuntime.Current;

    public static event Action<Scene>? SceneLoaded
    {
        add => Runtime.SceneLoaded += value;
        remove => Runtime.SceneLoaded -= value;
    }

    public static event Action<Scene>? SceneUnloaded
    {
        add => Runtime.SceneUnloaded += value;
        remove => Runtime.SceneUnloaded -= value;
    }

    public static event Action<Scene, Scene>? ActiveSceneChanged
    {
        add => Runtime.ActiveSceneChanged += value;
        remove => Runtime.ActiveSceneChanged -= value;
    }

    public static Scene GetActiveScene() => Runtime.ActiveScene;

    public static int SceneCount => Runtime.LoadedScenes.Count;

    /// <summary>Loads a scene at once in single mode; a scene that is missing or malformed is logged and nothing changes.</summary>
    public static bool LoadScene(string name) => Runtime.LoadScene(name);

    /// <summary>Loads a scene over the next frames in single mode.</summary>
    public static SceneLoadOperation LoadSceneAsync(string name) => Runtime.LoadSceneAsync(name);
}
