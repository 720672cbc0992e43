/*
 * Static entry points for destroying, copying and finding scene objects. Destruction checks its
 * target here and passes the work to the target's own runtime, while searches and event
 * subscriptions go through SceneRuntime.Current. The object overloads of Instantiate share one
 * order: copy, rename, place under a parent or as a root of the active scene, set any world pose,
 * then activate, so that script callbacks see the final pose and scene. Searches visit the loaded
 * scenes first and the scene that survives loads last, depth first within each root.
 */
using System.Numerics;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Scenes;

public sealed partial class SceneObject
{
    /// <summary>Raised after Instantiate has built and activated a copy, with the copy's root.</summary>
    public static event Action<SceneObject>? Instantiated
    {
        // The handler is attached to whichever runtime is current at the call, so it must be
        // removed while that same runtime is current.
        add => SceneRuntime.Current.Instantiated += value;
        remove => SceneRuntime.Current.Instantiated -= value;
    }

    /// <summary>Destroys the object and its children at the end of the frame (after <paramref name="delay"/> seconds of game time, if given).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        // Null and destroyed targets are ignored silently, whereas a template is refused with a
        // logged error rather than an exception.
        if (obj is null || obj.IsDestroyed) return;
        if (obj.isTemplate)
        {
            Log.Error($"'{obj.Name}' is a template; templates are not destroyed");
            return;
        }
        obj.runtime.RequestDestroy(obj, delay);
    }

    /// <summary>Removes the component at the end of the frame; destroying a transform destroys its object.</summary>
    public static void Destroy(Component? component, float delay = 0f)
    {
        if (component is null || component.IsDestroyed || component.owner is null) return;
        // The SceneObject constructor puts the transform first in the component list and hierarchy
        // code depends on it, so the request is only logged and the object stays.
        if (component is Transform)
        {
            Log.Error($"the transform of '{component.owner.Name}' cannot be removed; destroy the object instead");
            return;
        }
        if (component.owner.isTemplate)
        {
            Log.Error($"'{component.owner.Name}' is a template; templates are not changed");
            return;
        }
        component.owner.runtime.RequestDestroy(component, delay);
    }

    public static void DestroyImmediate(SceneObject? obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        if (obj.isTemplate)
        {
            Log.Error($"'{obj.Name}' is a template; templates are not destroyed");
            return;
        }
        obj.runtime.DestroyImmediate(obj);
    }

    public static void DestroyImmediate(Component? component)
    {
        if (component is null || component.IsDestroyed || component.owner is null) return;
        if (component is Transform)
        {
            Log.Error($"the transform of '{component.owner.Name}' cannot be removed; destroy the object instead");
            return;
        }
        component.owner.runtime.DestroyImmediate(component);
    }

    /// <summary>Moves a root object into the scene that survives scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.runtime.MarkDontDestroyOnLoad(obj);

    /// <summary>Copies <paramref name="original"/> with its children into the active scene, keeping its local pose.</summary>
    public static SceneObject Instantiate(SceneObject original) => Instantiate(original, null, false);

    /// <summary>Copies <paramref name="original"/> under <paramref name="parent"/>; its local pose is kept unless <paramref name="worldPositionStays"/>.</summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, bool worldPositionStays = false)
    {
        var copy = ObjectCopier.Copy(original, asTemplate: false);
        copy.Name = original.Name + "(Clone)";
        // Passing the original makes Place match its world position and rotation; null leaves the
        // copied local pose to be read relative to the new parent.
        Place(copy, parent, worldPositionStays ? original : null);
        return Activate(copy);
    }

    /// <summary>Copies <paramref name="original"/> with its children and places the copy at a world position and rotation.</summary>
    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var copy = ObjectCopier.Copy(original, asTemplate: false);
        copy.Name = original.Name + "(Clone)";
        Place(copy, parent, null);
        // The world pose is set after placing, because the parent decides which local pose
        // produces it, and before Activate, so that OnEnable does not see the old position.
        copy.Transform.SetPositionAndRotation(position, rotation);
        return Activate(copy);
    }

    /// <summary>Copies the object of <paramref name="original"/> and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component =>
        Counterpart(original, o => Instantiate(o, parent));

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component =>
        Counterpart(original, o => Instantiate(o, position, rotation, parent));

    /// <summary>
    /// An active object by name anywhere in the loaded scenes, or by path from a root when the text holds a '/'
    /// ("Canvas/MenuLayer/Btn_coin"; a leading '/' is allowed).
    /// </summary>
    public static SceneObject? Find(string nameOrPath)
    {
        if (string.IsNullOrEmpty(nameOrPath)) return null;
        var runtime = SceneRuntime.Current;
        // The search starts at 1 after a leading slash: "Canvas/Menu" gives 6, while "/Canvas"
        // gives -1 and is recognised as a path by its first character.
        int slash = nameOrPath.IndexOf('/', nameOrPath[0] == '/' ? 1 : 0);
        if (slash >= 0 || nameOrPath[0] == '/')
        {
            var path = nameOrPath.TrimStart('/');
            int cut = path.IndexOf('/');
            // For "Canvas/MenuLayer/Btn_coin" the cut is 6, so the root name is "Canvas" and
            // "MenuLayer/Btn_coin" goes to Transform.Find.
            var rootName = cut < 0 ? path : path[..cut];
            foreach (var scene in runtime.AllScenes())
            {
                foreach (var root in scene.Roots)
                {
                    // Root names may repeat, so a root that does not lead to an active match only
                    // moves the search on to the next one.
                    if (root.Name != rootName || !root.activeInHierarchy) continue;
                    var found = cut < 0 ? root.Transform : root.Transform.Find(path[(cut + 1)..]);
                    if (found is not null && found.SceneObject.activeInHierarchy) return found.SceneObject;
                }
            }
            return null;
        }
        foreach (var scene in runtime.AllScenes())
            foreach (var root in scene.Roots)
            {
                var found = FindByName(root, nameOrPath);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>The first component of type T on an object of the loaded scenes, in hierarchy order; objects being destroyed are skipped.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in SceneRuntime.Current.AllScenes())
            foreach (var root in scene.Roots)
            {
                var found = FirstOfType<T>(root, includeInactive);
                if (found is not null) return found;
            }
        return null;
    }

    /// <summary>
    /// Results follow hierarchy order, with an object's own components before those of its
    /// children; no match gives an empty array, not null.
    /// </summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var scene in SceneRuntime.Current.AllScenes())
            foreach (var root in scene.Roots)
                AllOfType(root, includeInactive, found);
        return found.ToArray();
    }

    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        // An inactive object ends its whole branch, as its descendants cannot be active either.
        // The pendingDestroy test is separate because DestroyNow marks a whole subtree before it
        // clears the active flags one by one, and callbacks run in between.
        if (!obj.activeInHierarchy || obj.pendingDestroy) return null;
        if (obj.Name == name) return obj;
        var children = obj.Transform.ChildList;
        if (children is null) return null;
        foreach (var c in children)
        {
            var found = FindByName(c.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The match is a type test, so T may be a base class or an interface. Even with
    /// includeInactive, an object marked for destruction is skipped together with its children.
    /// </summary>
    private static T? FirstOfType<T>(SceneObject obj, bool includeInactive) where T : class
    {
        if (obj.pendingDestroy || (!includeInactive && !obj.activeInHierarchy)) return null;
        // A component can be marked for removal while its object stays, so its own flags are
        // tested too.
        foreach (var c in obj.components)
            if (c is T t && !c.IsDestroyed && !c.pendingDestroy) return t;
        var children = obj.Transform.ChildList;
        if (children is null) return null;
        foreach (var child in children)
        {
            var found = FirstOfType<T>(child.SceneObject, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// The recursion appends to the caller's one list and prunes branches by the same rule as
    /// FirstOfType.
    /// </summary>
    private static void AllOfType<T>(SceneObject obj, bool includeInactive, List<T> found) where T : class
    {
        if (obj.pendingDestroy || (!includeInactive && !obj.activeInHierarchy)) return;
        foreach (var c in obj.components)
            if (c is T t && !c.IsDestroyed && !c.pendingDestroy) found.Add(t);
        var children = obj.Transform.ChildList;
        if (children is null) return;
        foreach (var child in children) AllOfType(child.SceneObject, includeInactive, found);
    }

    /// <summary>
    /// Gives the copy its parent and scene before activation, because RefreshActive reads the
    /// parent's active flag or, for a root, whether the scene is loaded.
    /// </summary>
    private static void Place(SceneObject copy, Transform? parent, SceneObject? keepWorldOf)
    {
        var runtime = copy.runtime;
        if (parent is not null)
        {
            // Both checks come before attaching, so a refused copy joins no scene and is not
            // activated.
            if (parent.SceneObject.isTemplate) throw new InvalidOperationException($"cannot instantiate under the template '{parent.Name}'");
            if (parent.SceneObject.IsDestroyed) throw new InvalidOperationException($"'{parent.Name}' has been destroyed");
            parent.AttachChildRaw(copy.Transform);
            // The scene comes from the parent, which may sit in the scene that survives loads
            // rather than in the active one.
            copy.SetSceneRecursive(parent.SceneObject.scene);
        }
        else
        {
            runtime.ActiveScene.AddRoot(copy);
            copy.SetSceneRecursive(runtime.ActiveScene);
        }
        if (keepWorldOf is not null)
            copy.Transform.SetPositionAndRotation(keepWorldOf.Transform.Position, keepWorldOf.Transform.Rotation);
    }

    /// <summary>
    /// Listeners are told after RefreshActive has run the script callbacks. A copy whose own flag
    /// is off, or whose parent is inactive, stays inactive but is still announced.
    /// </summary>
    private static SceneObject Activate(SceneObject copy)
    {
        copy.RefreshActive();
        copy.runtime.RaiseInstantiated(copy);
        return copy;
    }

    /// <summary>
    /// Matches components by position: the one at index 2 of the source yields the one at index 2
    /// of the copy, which relies on both lists having the same order.
    /// </summary>
    private static T Counterpart<T>(T original, Func<SceneObject, SceneObject> instantiate) where T : Component
    {
        var source = original.SceneObject;
        // The index is taken first, since instantiating runs scripts that could change the
        // source's list.
        int index = IndexOfComponent(source, original);
        var copy = instantiate(source);
        return (T)copy.components[index];
    }

    private static int IndexOfComponent(SceneObject obj, Component component)
    {
        int index = obj.components.IndexOf(component);
        // A component already removed from the object gives -1, so the call throws before anything
        // is copied.
        return index >= 0 ? index : throw new ArgumentException($"the component is not on '{obj.Name}'");
    }
}
