using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// A panel outside the stack: opened by the code that needs it on top of everything opened before, it finds its
/// parts by path when it is made, writes its texts with <see cref="Lang"/>, and goes away whole when closed.
/// </summary>
public abstract class OverlayPanel : SceneScript
{
    /// <summary>
    /// Makes the overlay at <paramref name="path"/> ("Pref/UI/SetPanel") the last child of <paramref name="parent"/>
    /// (the UI root unless given), at the origin, unrotated and centred. Null when the template or the parent is missing.
    /// </summary>
    public static SceneObject? Open(string path, Transform? parent = null)
    {
        var template = Resources.Load<SceneObject>(path);
        if (template is null) return null;
        parent ??= UIManager.Instance.Ctransfrom;
        if (parent.IsNullOrDestroyed())
        {
            Log.Error($"overlays: '{path}' has nowhere to open; the scene needs an active object named \"{UIManager.UIRootName}\"");
            return null;
        }

        var overlay = SceneObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent);
        overlay.Transform.SetAsLastSibling();
        if (overlay.RectTransform is { } rect) rect.AnchoredPosition = Vector2.Zero;
        return overlay;
    }

    /// <summary>The part at <paramref name="path"/> under this overlay; a missing part is logged as a fault of the template.</summary>
    protected Transform? Part(string path)
    {
        var part = Transform.Find(path);
        if (part is null) Log.Error($"overlays: '{Name}' has no part '{path}'");
        return part;
    }

    /// <summary>The component of the part at <paramref name="path"/>; a missing part or component is logged.</summary>
    protected T? Part<T>(string path) where T : class
    {
        var part = Part(path);
        if (part is null) return null;
        var component = part.GetComponent<T>();
        if (component is null) Log.Error($"overlays: part '{path}' of '{Name}' has no {typeof(T).Name}");
        return component;
    }

    /// <summary>Destroys the overlay with everything on it at the end of the frame.</summary>
    public virtual void Close() => SceneObject.Destroy(SceneObject);
}
