/*
 * Builds live scene objects from parsed JSON, checking its shape on the way and reporting each
 * problem against the node that caused it. Both entry points create a BuildContext and call
 * BuildObject, which recurses through children and hands components to BuildComponent. A node with
 * a 'template' member becomes a copy of an already loaded template instead of a new object.
 * References are resolved only once the whole tree exists. BuildScene then resolves resources
 * itself, while BuildTemplate returns the context so that its caller can do so later.
 */
namespace Kelvaron.Engine.Scenes;

/// <summary>Builds scene objects from the JSON of a scene (an array of root objects) or a template (one root object).</summary>
internal static class TemplateBuilder
{
    private static readonly string[] ObjectKeys = ["name", "active", "transform", "rectTransform", "components", "children"];
    /// <summary>
    /// Has no components or children: an instance can override only its root's name, active state
    /// and transform.
    /// </summary>
    private static readonly string[] InstanceKeys = ["template", "name", "active", "transform", "rectTransform"];
    private static readonly string[] ComponentKeys = ["type", "enabled", "fields"];
    private static readonly string[] TransformKeys = ["position", "rotation", "scale"];
    /// <summary>
    /// Every name here beyond rotation and scale needs its own handling in the default branch of
    /// ReadTransform.
    /// </summary>
    private static readonly string[] RectKeys = ["anchorMin", "anchorMax", "pivot", "anchoredPosition", "sizeDelta", "rotation", "scale"];

    /// <summary>Builds the detached, inactive roots of a scene; they join a scene when it is activated.</summary>
    public static List<SceneObject> BuildScene(SceneRuntime runtime, JsonTree tree, string file)
    {
        var ctx = new BuildContext(runtime, file, template: false);
        if (tree.Kind != JsonKind.Array) throw ctx.Error(tree, $"a scene is an array of root objects, found {tree.KindName}");
        foreach (var node in tree.Items) ctx.Roots.Add(BuildObject(node, ctx, nameRequired: true, defaultName: null));
        // Runs after the loop so that objects from all roots, including later ones, have been
        // built by then.
        ctx.ResolveReferences();
        ctx.ResolveResources();
        return ctx.Roots;
    }

    /// <summary>Builds a template root; resource references are left to <see cref="BuildContext.ResolveResources"/> so templates may refer to each other.</summary>
    public static SceneObject BuildTemplate(SceneRuntime runtime, JsonTree tree, string file, string defaultName, out BuildContext ctx)
    {
        // The root's 'name' is optional here and falls back to defaultName; objects below it must
        // still have one.
        ctx = new BuildContext(runtime, file, template: true);
        var root = BuildObject(tree, ctx, nameRequired: false, defaultName);
        ctx.Roots.Add(root);
        ctx.ResolveReferences();
        return root;
    }

    /// <summary>
    /// Builds one object and everything below it. The shape is checked first, then the object is
    /// created or copied, and only then are active state, transform, components and children
    /// applied, in that order.
    /// </summary>
    private static SceneObject BuildObject(JsonTree node, BuildContext ctx, bool nameRequired, string? defaultName)
    {
        if (node.Kind != JsonKind.Object) throw ctx.Error(node, $"expected an object, found {node.KindName}");
        var templateNode = node["template"];
        CheckKeys(node, templateNode is null ? ObjectKeys : InstanceKeys, ctx, templateNode is null ? "object" : "template instance");
        if (node["transform"] is not null && node["rectTransform"] is not null)
            throw ctx.Error(node["rectTransform"]!, "an object has either 'transform' or 'rectTransform', not both");

        var nameNode = node["name"];
        // An explicit null also fails here, because it is a node of kind Null and not an absent
        // member.
        if (nameNode is not null && (nameNode.Kind != JsonKind.String || string.IsNullOrEmpty(nameNode.Text)))
            throw ctx.Error(nameNode, "'name' must be a non-empty string");

        SceneObject obj;
        if (templateNode is not null)
        {
            obj = Instance(templateNode, ctx);
            // Without a 'name', the instance keeps the name of the template's root.
            if (nameNode is not null) obj.Name = nameNode.Text!;
        }
        else
        {
            // When nameRequired is set, defaultName is ignored and a missing name ends in the
            // error below.
            string? name = nameNode?.Text ?? (nameRequired ? null : defaultName);
            if (name is null) throw ctx.Error(node, "missing 'name'");
            // The kind of transform is fixed at creation, so the presence of 'rectTransform' has
            // to be known here, before its content is read.
            obj = new SceneObject(ctx.Runtime, name, node["rectTransform"] is not null, ctx.Template);
        }

        var active = node["active"];
        // When 'active' is absent, a new object keeps its constructor's state and an instance
        // keeps the template's.
        if (active is not null)
        {
            if (active.Kind is not (JsonKind.True or JsonKind.False)) throw ctx.Error(active, "'active' must be true or false");
            obj.SetActiveSelfDetached(active.Kind == JsonKind.True);
        }

        if (node["transform"] is { } transform) ReadTransform(obj.Transform, transform, ctx, TransformKeys);
        if (node["rectTransform"] is { } rect)
        {
            // Only an instance can fail here, since its transform kind comes from the template and
            // not from this node. The reverse is accepted: 'transform' on an instance with a rect
            // transform sets position, rotation and scale.
            if (obj.Transform is not RectTransform rt) throw ctx.Error(rect, "the template's root has no rect transform");
            ReadTransform(rt, rect, ctx, RectKeys);
        }
        // An instance already has its components and children from the copy, and CheckKeys has
        // rejected any listed in the node.
        if (templateNode is not null) return obj;

        if (node["components"] is { } components)
        {
            if (components.Kind != JsonKind.Array) throw ctx.Error(components, "'components' must be an array");
            // Each component is complete, with its enabled state and fields applied, before it is
            // attached.
            foreach (var c in components.Items) obj.AttachComponent(BuildComponent(c, ctx));
        }
        if (node["children"] is { } children)
        {
            if (children.Kind != JsonKind.Array) throw ctx.Error(children, "'children' must be an array");
            foreach (var c in children.Items)
                obj.Transform.AttachChildRaw(BuildObject(c, ctx, nameRequired: true, defaultName: null).Transform);
        }
        return obj;
    }

    /// <summary>
    /// Loads the named template and returns a copy, so the overrides that BuildObject applies
    /// afterwards never reach the loaded source or its other instances.
    /// </summary>
    private static SceneObject Instance(JsonTree templateNode, BuildContext ctx)
    {
        if (templateNode.Kind != JsonKind.String) throw ctx.Error(templateNode, "'template' must be a resource path");
        var path = templateNode.Text!;
        var source = ctx.Runtime.Resources.LoadNestedTemplate(path, out var problem)
            ?? throw ctx.Error(templateNode, problem ?? $"template '{path}' not found");
        return ObjectCopier.Copy(source, ctx.Template);
    }

    /// <summary>
    /// Creates a component from its 'type', then applies 'enabled' and last 'fields'. It is not
    /// attached to an object yet while this runs.
    /// </summary>
    private static Component BuildComponent(JsonTree node, BuildContext ctx)
    {
        if (node.Kind != JsonKind.Object) throw ctx.Error(node, $"expected a component object, found {node.KindName}");
        CheckKeys(node, ComponentKeys, ctx, "component");
        var typeNode = node["type"];
        // Points at the 'type' value when it has the wrong kind, and at the whole component when
        // it is absent.
        if (typeNode is null || typeNode.Kind != JsonKind.String) throw ctx.Error(typeNode ?? node, "a component needs a 'type' name");
        var type = ComponentTypes.Find(typeNode.Text!, out var problem) ?? throw ctx.Error(node, problem!);
        // Covers RectTransform too, as it derives from Transform.
        if (typeof(Transform).IsAssignableFrom(type))
            throw ctx.Error(typeNode, "the transform is given by 'transform' or 'rectTransform', not as a component");
        var component = (Component)FieldReader.Create(type, node, ctx);
        if (node["enabled"] is { } enabled)
        {
            // The member itself is refused on a component that is not a Behaviour, even when its
            // value is true.
            if (component is not Behaviour behaviour) throw ctx.Error(enabled, $"{type.Name} cannot be disabled");
            if (enabled.Kind is not (JsonKind.True or JsonKind.False)) throw ctx.Error(enabled, "'enabled' must be true or false");
            behaviour.SetEnabledSilently(enabled.Kind == JsonKind.True);
        }
        if (node["fields"] is { } fields) FieldReader.ReadMembers(component, fields, ctx);
        return component;
    }

    /// <summary>
    /// Applies the members in file order. Passing RectKeys requires a RectTransform, because the
    /// default branch casts to it; with TransformKeys, CheckKeys stops any name that would get
    /// there.
    /// </summary>
    private static void ReadTransform(Transform transform, JsonTree node, BuildContext ctx, string[] keys)
    {
        if (node.Kind != JsonKind.Object) throw ctx.Error(node, $"expected an object, found {node.KindName}");
        CheckKeys(node, keys, ctx, "transform");
        foreach (var (name, value) in node.Members)
        {
            switch (name)
            {
                case "position":
                    // The type passed to Read must match the cast in the callback, which receives
                    // the value as an object.
                    FieldReader.Read(typeof(System.Numerics.Vector3), value, ctx, v => transform.LocalPosition = (System.Numerics.Vector3)v!);
                    break;
                case "rotation":
                    FieldReader.Read(typeof(System.Numerics.Quaternion), value, ctx, v => transform.LocalRotation = (System.Numerics.Quaternion)v!);
                    break;
                case "scale":
                    FieldReader.Read(typeof(System.Numerics.Vector3), value, ctx, v => transform.LocalScale = (System.Numerics.Vector3)v!);
                    break;
                default:
                    var rect = (RectTransform)transform;
                    FieldReader.Read(typeof(System.Numerics.Vector2), value, ctx, v =>
                    {
                        var vector = (System.Numerics.Vector2)v!;
                        switch (name)
                        {
                            case "anchorMin": rect.AnchorMin = vector; break;
                            case "anchorMax": rect.AnchorMax = vector; break;
                            case "pivot": rect.Pivot = vector; break;
                            case "anchoredPosition": rect.AnchoredPosition = vector; break;
                            // Only 'sizeDelta' is left at this point. A name added to RectKeys
                            // without a case of its own would overwrite SizeDelta.
                            default: rect.SizeDelta = vector; break;
                        }
                    });
                    break;
            }
        }
    }

    /// <summary>
    /// Rejects the first member, in file order, whose name is not allowed, so a misspelling is an
    /// error and not silently ignored. The comparison is case-sensitive: "Name" fails where "name"
    /// passes. Callers check the node's kind first, as a node that is not an object has no members
    /// and would pass.
    /// </summary>
    private static void CheckKeys(JsonTree node, string[] allowed, BuildContext ctx, string what)
    {
        foreach (var (name, value) in node.Members)
            if (Array.IndexOf(allowed, name) < 0)
                throw ctx.Error(value, $"unknown member '{name}' of a {what} (expected one of {string.Join(", ", allowed)})");
    }
}
