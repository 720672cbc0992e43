using System.Collections;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// Moves the program between scenes. A target scene is never loaded directly: every load first passes through
/// the loading scene, which resumes the loader from its <see cref="global::Kelvaron.Game.LoaderCallback"/>; the
/// target follows after <see cref="LoadDelay"/>.
/// </summary>
public static class Loader
{
    /// <summary>The scenes of the build, loaded by these names.</summary>
    public enum Scene
    {
        Cover = 0,
        Loading = 1,
        Main = 2,
    }

    public const string HostObjectName = "Loading Game Object";

    private static Action? onLoaderCallback;
    private static SceneLoadOperation? loadingSceneRequest;

    /// <summary>Raised at the start of every load, before the loading scene is requested.</summary>
    public static event EventHandler? OnSceneUnLoaded;

    /// <summary>The last load of a target scene that the loader started; never cleared.</summary>
    public static SceneLoadOperation? loadingAsyncOperation { get; private set; }

    /// <summary>How long the loading scene stays before the target is loaded.</summary>
    public static readonly WaitForSeconds LoadDelay = new(2.0f);

    /// <summary>
    /// Starts the load of <paramref name="scene"/> through the loading scene and returns at once. With
    /// <paramref name="isUnloadSelf"/> the root objects of the loaded scene named like the target are destroyed at
    /// the end of this frame (the scene itself goes when the loading scene replaces every loaded one).
    /// </summary>
    public static void Load(Scene scene, bool isUnloadSelf)
    {
        onLoaderCallback = () =>
        {
            var host = new SceneObject(HostObjectName).AddComponent<LoadingHost>();
            host.StartCoroutine(LoadSceneAsync(scene));
        };

        if (isUnloadSelf) DestroyLoadedScene(scene.ToString());

        OnSceneUnLoaded?.Invoke(null, EventArgs.Empty);

        loadingSceneRequest = SceneManager.LoadSceneAsync(nameof(Scene.Loading));
    }

    /// <summary>The timed step the loading scene runs: the delay, then the target's load until it is done.</summary>
    public static IEnumerator LoadSceneAsync(Scene scene)
    {
        yield return LoadDelay;
        var operation = SceneManager.LoadSceneAsync(scene.ToString());
        loadingAsyncOperation = operation;
        while (!operation.IsDone) yield return null;
    }

    /// <summary>Progress (0 to 1) of the last target load, or 1 when none was ever started.</summary>
    public static float GetLoadingProgress() => loadingAsyncOperation?.Progress ?? 1f;

    /// <summary>Runs and clears the pending continuation, if there is one.</summary>
    public static void LoaderCallback()
    {
        // Two loads in quick succession bring the loading scene up twice. The continuation belongs to the later
        // one: run here, it would start on an object that the second loading scene is about to destroy, and that
        // scene would then find nothing to resume and wait for ever.
        if (loadingSceneRequest is { IsDone: false }) return;
        var callback = onLoaderCallback;
        if (callback is null) return;
        onLoaderCallback = null;
        callback();
    }

    /// <summary>Forgets the loads of an earlier run in this process (a new scene runtime starts with none).</summary>
    internal static void Reset()
    {
        onLoaderCallback = null;
        loadingSceneRequest = null;
        loadingAsyncOperation = null;
    }

    private static void DestroyLoadedScene(string name)
    {
        foreach (var loaded in SceneRuntime.Current.LoadedScenes)
        {
            if (loaded.Name != name) continue;
            foreach (var root in loaded.GetRootObjects()) SceneObject.Destroy(root);
        }
    }
}
