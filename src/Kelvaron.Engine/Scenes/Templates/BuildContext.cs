/*
 * Holds what a scene or template file still needs once its object tree has been read. While fields
 * are read, AddReference and AddResource queue a node, the field's type and a callback that stores
 * the value. ResolveReferences and ResolveResources later look up each path and run the callback.
 * Roots must be filled before references are resolved, because a ref may name an object built
 * after the field that points to it.
 */
namespace Kelvaron.Engine.Scenes;

/// <summary>State of one scene or template file being built: where errors point, and the references resolved at the end.</summary>
internal sealed class BuildContext(SceneRuntime runtime, string file, bool template)
{
    private readonly List<(JsonTree Node, Type Type, Action<object?> Assign)> references = [];
    private readonly List<(JsonTree Node, Type Type, Action<object?> Assign)> resources = [];

    public SceneRuntime Runtime { get; } = runtime;
    public string File { get; } = file;
    public bool Template { get; } = template;
    public List<SceneObject> Roots { get; } = [];

    /// <summary>Set while reading a struct value, where a later assignment would land in a discarded copy.</summary>
    public bool InsideStruct { get; set; }

    public ContentFormatException Error(JsonTree node, string problem) => ContentFormatException.At(File, node, problem);

    public void AddReference(JsonTree node, Type type, Action<object?> assign) => references.Add((node, type, assign));

    public void AddResource(JsonTree node, Type type, Action<object?> assign) => resources.Add((node, type, assign));

    /// <summary>Resolves {"ref": ...} values against the built tree; a reference that leads nowhere is an error.</summary>
    public void ResolveReferences()
    {
        foreach (var (node, type, assign) in references)
        {
            // The null-forgiving reads rely on FieldReader.ReadReference, which queues a node only
            // after checking that its members are strings.
            string path = node["ref"]!.Text!;
            var target = FindObject(path) ?? throw Error(node, $"reference '{path}' not found");
            var componentNode = node["component"];
            if (componentNode is not null)
            {
                var componentType = ComponentTypes.Find(componentNode.Text!, out var problem) ?? throw Error(componentNode, problem!);
                // Either direction may pass: the named type can be narrower than the field's, or
                // wider, as when a base type is named for a field of a derived type. In the second
                // case only the component actually found can settle it, so the instance check
                // below is needed too.
                if (!type.IsAssignableFrom(componentType) && !componentType.IsAssignableFrom(type))
                    throw Error(componentNode, $"a {componentType.Name} cannot be stored in a field of type {type.Name}");
                var component = target.GetComponent(componentType);
                if (component is null || !type.IsInstanceOfType(component))
                    throw Error(node, $"'{path}' has no component {componentNode.Text}");
                assign(component);
            }
            else if (type == typeof(SceneObject))
            {
                assign(target);
            }
            else
            {
                var component = target.GetComponent(type) ?? throw Error(node, $"'{path}' has no component {type.Name}");
                assign(component);
            }
        }
        references.Clear();
    }

    /// <summary>Resolves {"resource": ...} values; a missing resource is logged with its place and leaves the field empty.</summary>
    public void ResolveResources()
    {
        var store = Runtime.Resources;
        foreach (var (node, type, assign) in resources)
        {
            string path = node["resource"]!.Text!;
            object? value;
            if (type == typeof(SceneObject)) value = store.LoadTemplate(path);
            else if (typeof(Component).IsAssignableFrom(type) || type.IsInterface) value = store.LoadTemplate(path)?.GetComponent(type);
            else value = store.Load(path, type);
            // The exception is built only for its text, which carries file, line and path; it is
            // not thrown, so the remaining resources still load.
            if (value is null)
                Platform.Log.Error(Error(node, $"resource '{path}' of type {type.Name} not found").Message);
            assign(value);
        }
        resources.Clear();
    }

    private SceneObject? FindObject(string path)
    {
        // Template paths are relative to the single root searched and leave out its name.
        if (Template)
        {
            var root = Roots[0];
            if (path is "" or ".") return root;
            return root.Transform.Find(path)?.SceneObject;
        }
        // In a scene the first segment names a root: "A/B/C" gives root "A" and the remainder
        // "B/C". Roots may share a name, so a failed search under one moves on to the next.
        int cut = path.IndexOf('/');
        var rootName = cut < 0 ? path : path[..cut];
        foreach (var root in Roots)
        {
            if (root.Name != rootName) continue;
            var found = cut < 0 ? root.Transform : root.Transform.Find(path[(cut + 1)..]);
            if (found is not null) return found.SceneObject;
        }
        return null;
    }
}
