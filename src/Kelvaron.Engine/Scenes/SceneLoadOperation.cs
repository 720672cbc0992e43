/*
 * Carries one scene load through its stages: Parse reads the file into a tree, Build turns the
 * tree into root objects, and the runtime then takes those roots, switches scenes and calls
 * Complete. SceneRuntime drives this order, at once for a direct load or one stage per frame for a
 * queued one, and sets File before Parse. A failure in either step also ends in Done, with Error
 * set, so a waiting coroutine resumes.
 */
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Scenes;

/// <summary>A scene load in progress; yield it from a coroutine to wait for the switch.</summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal enum LoadStage
    {
        Queued,
        Parsed,
        Built,
        Done,
    }

    private JsonTree? tree;
    private List<SceneObject>? roots;

    internal SceneLoadOperation(string sceneName)
    {
        SceneName = sceneName;
    }

    public string SceneName { get; }

    /// <summary>0 when requested, 1 once the new scene is active.</summary>
    public float Progress { get; private set; }

    public bool IsDone => Stage == LoadStage.Done;

    /// <summary>Null while loading and after success; what went wrong otherwise.</summary>
    public string? Error { get; private set; }

    public bool Succeeded => IsDone && Error is null;

    /// <summary>Raised once, when the load has finished or failed.</summary>
    public event Action<SceneLoadOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal LoadStage Stage { get; private set; }

    internal string? File { get; set; }

    internal bool Parse(SceneRuntime runtime)
    {
        try
        {
            tree = runtime.Resources.ReadScene(File!);
            Stage = LoadStage.Parsed;
            Progress = 0.5f;
            return true;
        }
        catch (Exception e) when (e is ContentFormatException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"scene '{SceneName}' not loaded: {e.Message}");
            Fail(e.Message);
            return false;
        }
    }

    internal bool Build(SceneRuntime runtime)
    {
        try
        {
            roots = TemplateBuilder.BuildScene(runtime, tree!, runtime.Resources.DisplayFile(File!));
            tree = null;
            Stage = LoadStage.Built;
            Progress = 0.9f;
            return true;
        }
        catch (ContentFormatException e)
        {
            Log.Error($"scene '{SceneName}' not loaded: {e.Message}");
            Fail(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Hands the built roots over once; a second call gets an empty list.
    /// </summary>
    internal List<SceneObject> TakeRoots()
    {
        var r = roots ?? [];
        roots = null;
        return r;
    }

    /// <summary>
    /// Stage and Progress change before the event, so handlers already see IsDone as true.
    /// </summary>
    internal void Complete()
    {
        Stage = LoadStage.Done;
        Progress = 1f;
        Completed?.Invoke(this);
    }

    /// <summary>
    /// A rejected request fails before the caller receives the operation, so check IsDone before
    /// relying on Completed.
    /// </summary>
    internal void Fail(string error)
    {
        Error = error;
        Stage = LoadStage.Done;
        Progress = 1f;
        Completed?.Invoke(this);
    }
}
