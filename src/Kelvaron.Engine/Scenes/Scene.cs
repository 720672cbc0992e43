/*
 * Keeps the ordered root list of one scene. Callers pair AddRoot with SetSceneRecursive, because
 * the list alone does not update an object's own scene reference.
 */
namespace Kelvaron.Engine.Scenes;

/// <summary>A loaded scene: a name and its ordered root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> roots = [];

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public int RootCount => roots.Count;

    public SceneObject[] GetRootObjects() => roots.ToArray();

    internal List<SceneObject> Roots => roots;

    public override string ToString() => Name;

    internal void AddRoot(SceneObject obj)
    {
        if (!roots.Contains(obj)) roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => roots.Remove(obj);

    internal int IndexOfRoot(SceneObject obj) => roots.IndexOf(obj);

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!roots.Remove(obj)) return;
        // The index counts positions after the removal: with three roots, index 5 clamps to 2,
        // which appends.
        roots.Insert(Math.Clamp(index, 0, roots.Count), obj);
    }
}
