namespace Kelvaron.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, an active flag, a transform and an ordered list of components.
/// Objects loaded as templates live outside every scene and never run their scripts; instances of them do.
/// </summary>
public sealed partial class SceneObject
{
    private readonly List<Component> components = new(4);
    private string name;
    private bool activeSelf = true;
    private bool activeInHierarchy;
    private bool dying;

    internal readonly SceneRuntime runtime;
    internal Scene? scene;
    internal readonly bool isTemplate;
    internal bool pendingDestroy;

    /// <summary>Creates an active object at the root of the active scene.</summary>
    public SceneObject(string name = "New Object")
        : this(name, Type.EmptyTypes)
    {
    }

    /// <summary>
    /// Creates an active object at the root of the active scene with the given components; listing
    /// <see cref="RectTransform"/> gives it a rect transform instead of a plain one.
    /// </summary>
    public SceneObject(string name, params Type[] componentTypes)
        : this(SceneRuntime.Current, name, Array.IndexOf(componentTypes, typeof(RectTransform)) >= 0, template: false)
    {
        runtime.ActiveScene.AddRoot(this);
        SetSceneRecursive(runtime.ActiveScene);
        RefreshActive();
        foreach (var type in componentTypes)
            if (type != typeof(RectTransform) && type != typeof(Transform))
                AddComponent(type);
    }

    internal SceneObject(SceneRuntime runtime, string name, bool rectTransform, bool template)
    {
        this.runtime = runtime;
        this.name = name;
        isTemplate = template;
        Transform = rectTransform ? new RectTransform() : new Transform();
        Transform.owner = this;
        components.Add(Transform);
    }

    public string Name
    {
        get => name;
        set => name = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Transform Transform { get; }

    /// <summary>The rect transform of a UI object, or null for an object with a plain transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>Active itself, under active parents, in a loaded scene, and not being destroyed.</summary>
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>The scene this object belongs to; null for templates.</summary>
    public Scene? Scene => scene;

    /// <summary>True for the template objects that <see cref="Resources"/> loads; they are copied, never run.</summary>
    public bool IsTemplate => isTemplate;

    public bool IsDestroyed { get; private set; }

    public IReadOnlyList<Component> Components => components;

    public override string ToString() => name;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActive();
    }

    // Only for objects still being built, before they join a scene.
    internal void SetActiveSelfDetached(bool value) => activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed) throw new InvalidOperationException($"'{name}' has been destroyed");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.FullName} is not a concrete component type", nameof(type));
        if (typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"'{name}' already has its transform; choose a rect transform when the object is created", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        if (component is SceneScript script && activeInHierarchy) script.SyncState();
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.owner = this;
        components.Add(component);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.IsDestroyed) found.Add(t);
        return found.ToArray();
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        includeInactive || QueryActive ? FirstInChildren<T>(this, includeInactive) : null;

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        if (includeInactive || QueryActive) CollectInChildren(this, includeInactive, found);
        return found.ToArray();
    }

    /// <summary>The first component of type T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // Templates never become active in a hierarchy, so for them the own flags decide.
    private bool QueryActive => scene is null ? activeSelf : activeInHierarchy;

    private static T? FirstInChildren<T>(SceneObject obj, bool includeInactive) where T : class
    {
        var c = obj.GetComponent<T>();
        if (c is not null) return c;
        var children = obj.Transform.ChildList;
        if (children is null) return null;
        foreach (var child in children)
        {
            var o = child.SceneObject;
            if (!includeInactive && !o.activeSelf) continue;
            var found = FirstInChildren<T>(o, includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    private static void CollectInChildren<T>(SceneObject obj, bool includeInactive, List<T> found) where T : class
    {
        foreach (var c in obj.components)
            if (c is T t && !c.IsDestroyed) found.Add(t);
        var children = obj.Transform.ChildList;
        if (children is null) return;
        foreach (var child in children)
            if (includeInactive || child.SceneObject.activeSelf)
                CollectInChildren(child.SceneObject, includeInactive, found);
    }

    internal void SetSceneRecursive(Scene? value)
    {
        if (scene == value) return;
        scene = value;
        var children = Transform.ChildList;
        if (children is null) return;
        foreach (var c in children) c.SceneObject.SetSceneRecursive(value);
    }

    /// <summary>Brings the cached active-in-hierarchy flags of this subtree up to date and runs the scripts' callbacks.</summary>
    internal void RefreshActive()
    {
        var parent = Transform.Parent;
        bool parentActive = parent is null ? scene is { IsLoaded: true } : parent.SceneObject.activeInHierarchy;
        bool now = activeSelf && !dying && parentActive;
        if (now == activeInHierarchy) return;
        var changed = new List<SceneObject>();
        CollectChanges(this, now, changed);
        foreach (var obj in changed) obj.SyncScripts();
    }

    private static void CollectChanges(SceneObject obj, bool state, List<SceneObject> changed)
    {
        if (obj.activeInHierarchy == state) return;
        obj.activeInHierarchy = state;
        changed.Add(obj);
        var children = obj.Transform.ChildList;
        if (children is null) return;
        foreach (var c in children)
        {
            var o = c.SceneObject;
            CollectChanges(o, state && o.activeSelf && !o.dying, changed);
        }
    }

    private void SyncScripts()
    {
        if (components.Count == 1) return;
        foreach (var c in components.ToArray())
            if (c is SceneScript s) s.SyncState();
    }

    internal void CollectSubtree(List<SceneObject> into)
    {
        into.Add(this);
        var children = Transform.ChildList;
        if (children is null) return;
        foreach (var c in children) c.SceneObject.CollectSubtree(into);
    }

    /// <summary>Disables, then destroys, this object and its descendants at once.</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed || dying) return;
        var subtree = ScratchList<SceneObject>.Rent();
        var scripts = ScratchList<Component>.Rent();
        try
        {
            CollectSubtree(subtree);
            foreach (var o in subtree)
            {
                o.dying = true;
                o.pendingDestroy = true;
            }
            foreach (var o in subtree)
            {
                o.activeInHierarchy = false;
                o.SyncScripts();
            }
            foreach (var o in subtree)
            {
                // A script's OnDestroy may add or remove components; the ones present now are the ones told.
                scripts.AddRange(o.components);
                foreach (var c in scripts)
                    if (c is SceneScript s) s.RunOnDestroy();
                scripts.Clear();
            }

            Transform.DetachFromParent();
            scene?.RemoveRoot(this);
            foreach (var o in subtree)
            {
                foreach (var c in o.components)
                {
                    c.IsDestroyed = true;
                    if (c is SceneScript s) s.StopAllCoroutines();
                }
                o.IsDestroyed = true;
                o.scene = null;
            }
        }
        finally
        {
            ScratchList<SceneObject>.Return(subtree);
            ScratchList<Component>.Return(scripts);
        }
    }

    internal void RemoveComponentNow(Component component)
    {
        if (component.IsDestroyed) return;
        if (component is SceneScript s)
        {
            s.dying = true;
            s.SyncState();
            s.RunOnDestroy();
            s.StopAllCoroutines();
        }
        component.IsDestroyed = true;
        components.Remove(component);
    }
}
