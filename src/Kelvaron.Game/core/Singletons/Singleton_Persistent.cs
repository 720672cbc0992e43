using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// A scene script of which one instance lives for the whole run, surviving scene loads. The first request finds
/// the one active instance of the loaded scenes, or replaces several by a fresh one, or creates it.
/// Derived scripts that override <see cref="OnDestroy"/> or <see cref="OnApplicationQuit"/> call the base.
/// </summary>
public abstract class Singleton_Persistent<T> : SceneScript where T : Singleton_Persistent<T>
{
    protected static T? sInstance;

    /// <summary>Creation has been attempted and not undone since.</summary>
    protected static bool IsCreate;

    public static T Instance
    {
        get
        {
            CreateInstance();
            return sInstance!;
        }
    }

    public static void CreateInstance()
    {
        if (IsCreate) return;
        IsCreate = true;

        var found = SceneObject.FindObjectsOfType<T>();
        if (found.Length == 1)
        {
            var only = found[0];
            sInstance = only;
            only.SceneObject.Name = typeof(T).Name;
            SceneObject.DontDestroyOnLoad(only.SceneObject);
            return;
        }
        foreach (var duplicate in found) SceneObject.Destroy(duplicate.SceneObject);

        var obj = new SceneObject(typeof(T).Name);
        // Registers itself in Awake unless the derived script has a creation step of its own.
        var created = (T)obj.AddComponent(typeof(T));
        sInstance = created;
        SceneObject.DontDestroyOnLoad(obj);
    }

    public static void ReleaseInstance()
    {
        if (sInstance is { } registered) SceneObject.Destroy(registered.SceneObject);
        sInstance = null;
        IsCreate = false;
    }

    /// <summary>Called once when an instance registers itself at its creation.</summary>
    public virtual void Init()
    {
    }

    protected override void Awake()
    {
        if (sInstance is not null) return;
        sInstance = (T)this;
        IsCreate = true;
        // An instance that a scene brings along must outlive that scene like one made on request.
        if (Transform.Parent is null) SceneObject.DontDestroyOnLoad(SceneObject);
        Init();
    }

    protected override void OnDestroy() => Unregister();

    protected override void OnApplicationQuit() => Unregister();

    // Only the registered instance gives up the registration: a stray duplicate going away must not make the next
    // request look again, find the real instance beside another stray, and replace both.
    private void Unregister()
    {
        if (!ReferenceEquals(sInstance, this)) return;
        sInstance = null;
        IsCreate = false;
    }
}
