using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// A scene script of which one instance lives in the current scene: found or created on the first request and
/// lost with its scene. Derived scripts that override <see cref="OnDestroy"/> or <see cref="OnApplicationQuit"/>
/// call the base.
/// </summary>
public abstract class Singleton_Normal<T> : SceneScript where T : Singleton_Normal<T>
{
    private static T? _instance;

    /// <summary>The registered instance; null once the program is quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting) return null;
            if (_instance is null)
            {
                var found = SceneObject.FindObjectOfType<T>();
                if (found is not null)
                {
                    _instance = found;
                }
                else
                {
                    // Built inactive and registered before it wakes, so an Awake that asks for the instance gets this one.
                    var obj = new SceneObject(typeof(T).Name);
                    obj.SetActive(false);
                    _instance = (T)obj.AddComponent(typeof(T));
                    obj.SetActive(true);
                }
            }
            return _instance;
        }
    }

    /// <summary>Set from the moment the program starts quitting: nothing new is created while scenes are torn down.</summary>
    public static bool applicationIsQuitting => SceneRuntime.Current.IsQuitting;

    public static bool HasInstance => _instance is not null;

    /// <summary>No instance is registered. (The component's own destroyed state is <see cref="SceneObjectExtensions.IsNullOrDestroyed(Component?)"/>.)</summary>
    public static new bool IsDestroyed => !HasInstance;

    public static void DestorySelf()
    {
        if (_instance is { } registered) SceneObject.Destroy(registered.SceneObject);
        _instance = null;
    }

    protected override void OnDestroy() => Unregister();

    protected override void OnApplicationQuit() => Unregister();

    // A second copy that goes away leaves the registered one in place.
    private void Unregister()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
