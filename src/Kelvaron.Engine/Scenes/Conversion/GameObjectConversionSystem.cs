using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>One object of a conversion and its primary entity.</summary>
/// <param name="IsPrefab">The object belongs to an entity template: a referenced object, or a template converted as such.</param>
/// <param name="IsActive">The object is active within its hierarchy; an inactive one's entity carries <see cref="Disabled"/>.</param>
public readonly record struct ConvertedObject(SceneObject Object, Entity Entity, bool IsPrefab, bool IsActive);

/// <summary>
/// One conversion of scene objects into entities of a world. For every object of the given hierarchies it makes a
/// primary entity with the object's pose (children get a <see cref="Parent"/> and their local pose, roots their
/// world pose); referenced objects become entity templates; then every authoring component converts, object by
/// object in hierarchy order and component by component in the object's order, and after them the
/// <see cref="ConversionSettings.Steps"/> run. Main thread only, like the scene objects it reads.
/// </summary>
public sealed class GameObjectConversionSystem
{
    private readonly Dictionary<SceneObject, int> indexByObject = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<SceneObject, Entity> cachedPrefabs = new(ReferenceEqualityComparer.Instance);
    private readonly List<ConvertedObject> objects = [];
    private readonly List<SceneObject> newTemplatePrefabs = [];
    private readonly List<SceneObject> declared = [];
    private readonly HashSet<SceneObject> unknownReported = new(ReferenceEqualityComparer.Instance);
    private bool declaring;

    internal GameObjectConversionSystem(World world, ConversionSettings settings)
    {
        DstWorld = world;
        DstEntityManager = world.EntityManager;
        Settings = settings;
    }

    public World DstWorld { get; }

    public EntityManager DstEntityManager { get; }

    public ConversionSettings Settings { get; }

    /// <summary>Every converted object in conversion order: the given hierarchies, then the referenced ones.</summary>
    public IReadOnlyList<ConvertedObject> ConvertedObjects => objects;

    /// <summary>
    /// The entity made for <paramref name="sceneObject"/>: its primary entity, or the entity template of a referenced
    /// object. A null or destroyed object, or one this conversion does not know, gives <see cref="Entity.Null"/>.
    /// </summary>
    public Entity GetPrimaryEntity(SceneObject? sceneObject)
    {
        if (sceneObject.IsNullOrDestroyed())
        {
            return Entity.Null;
        }

        if (indexByObject.TryGetValue(sceneObject, out var index))
        {
            return objects[index].Entity;
        }

        if (cachedPrefabs.TryGetValue(sceneObject, out var prefab))
        {
            return prefab;
        }

        if (unknownReported.Add(sceneObject))
        {
            Log.Warning($"conversion: '{PathOf(sceneObject)}' is referenced but not converted; declare it as a referenced template");
        }

        return Entity.Null;
    }

    public Entity GetPrimaryEntity(Component? component) =>
        component.IsNullOrDestroyed() ? Entity.Null : GetPrimaryEntity(component.SceneObject);

    public bool HasPrimaryEntity(SceneObject? sceneObject) =>
        !sceneObject.IsNullOrDestroyed() && (indexByObject.ContainsKey(sceneObject) || cachedPrefabs.ContainsKey(sceneObject));

    /// <summary>
    /// Makes <paramref name="sceneObject"/> and its hierarchy an entity template unless it is converted anyway. Only
    /// while references are being declared; a template converted by an earlier conversion into the same world is
    /// reused.
    /// </summary>
    public void DeclareReferencedPrefab(SceneObject? sceneObject)
    {
        if (!declaring)
        {
            throw new InvalidOperationException("referenced templates are declared before the authoring components convert");
        }

        if (sceneObject.IsNullOrDestroyed() || HasPrimaryEntity(sceneObject))
        {
            return;
        }

        if (sceneObject.IsTemplate && PrefabCache.TryGet(DstEntityManager, sceneObject, out var cached))
        {
            cachedPrefabs.Add(sceneObject, cached);
            return;
        }

        AddHierarchy(sceneObject, asPrefab: true);
    }

    /// <summary>Calls <paramref name="action"/> for every live component of type T of the converted objects, in conversion order.</summary>
    public void ForEach<T>(Action<T, ConvertedObject> action)
        where T : class
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var converted = objects[i];
            var components = converted.Object.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component is T target && !component.IsDestroyed)
                {
                    try
                    {
                        action(target, converted);
                    }
                    catch (Exception e)
                    {
                        ReportFailure(converted.Object, component, e);
                    }
                }
            }
        }
    }

    internal static string PathOf(SceneObject sceneObject)
    {
        var path = sceneObject.Name;
        for (var t = sceneObject.Transform.Parent; t is not null; t = t.Parent)
        {
            path = t.SceneObject.Name + "/" + path;
        }

        return path;
    }

    /// <summary>Converts the hierarchies of <paramref name="roots"/>; a template root becomes an entity template.</summary>
    internal void Run(IEnumerable<SceneObject> roots)
    {
        var list = roots.ToList();
        var given = new HashSet<SceneObject>(list.Where(r => !r.IsNullOrDestroyed()), ReferenceEqualityComparer.Instance);
        foreach (var root in list)
        {
            // A root below another given root converts as part of that one's hierarchy.
            if (!root.IsNullOrDestroyed() && !HasPrimaryEntity(root) && !HasAncestorIn(root, given))
            {
                AddHierarchy(root, asPrefab: root.IsTemplate);
            }
        }

        DeclareReferences();
        ConvertAuthoring();
        foreach (var step in Settings.Steps)
        {
            try
            {
                step.Run(this);
            }
            catch (Exception e)
            {
                Log.Error($"conversion step {step} failed: {e}");
            }
        }

        foreach (var template in newTemplatePrefabs)
        {
            PrefabCache.Store(DstEntityManager, template, objects[indexByObject[template]].Entity);
        }

        NotifyReceivers();
    }

    private void AddHierarchy(SceneObject root, bool asPrefab)
    {
        var first = objects.Count;
        var rootActive = root.IsTemplate || root.Scene is null ? root.ActiveSelf : root.ActiveInHierarchy;
        AddObject(root, Entity.Null, rootActive, asPrefab);
        if (!asPrefab)
        {
            return;
        }

        var group = new LinkedEntityGroup();
        for (var i = first; i < objects.Count; i++)
        {
            group.Entities.Add(objects[i].Entity);
        }

        DstEntityManager.AddComponentObject(objects[first].Entity, group);
        if (root.IsTemplate)
        {
            newTemplatePrefabs.Add(root);
        }
    }

    private void AddObject(SceneObject sceneObject, Entity parent, bool active, bool asPrefab)
    {
        var em = DstEntityManager;
        var entity = em.CreateEntity();
        indexByObject.Add(sceneObject, objects.Count);
        objects.Add(new ConvertedObject(sceneObject, entity, asPrefab, active));

        var transform = sceneObject.Transform;
        if (parent.IsNull)
        {
            em.AddComponentData(entity, new Translation { Value = transform.Position });
            em.AddComponentData(entity, new Rotation { Value = transform.Rotation });
            em.AddComponentData(entity, new NonUniformScale { Value = transform.LossyScale });
        }
        else
        {
            em.AddComponentData(entity, new Translation { Value = transform.LocalPosition });
            em.AddComponentData(entity, new Rotation { Value = transform.LocalRotation });
            em.AddComponentData(entity, new NonUniformScale { Value = transform.LocalScale });
            em.AddComponentData(entity, new Parent { Value = parent });
            em.AddComponentData(entity, new LocalToParent
            {
                Value = Mathematics.Affine.TRS(transform.LocalPosition, transform.LocalRotation, transform.LocalScale),
            });
        }

        em.AddComponentData(entity, new LocalToWorld { Value = transform.LocalToWorldMatrix });
        if (asPrefab)
        {
            em.AddComponent<Prefab>(entity);
        }

        if (!active)
        {
            em.AddComponent<Disabled>(entity);
        }

        for (var i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i).SceneObject;
            if (!child.IsDestroyed && !indexByObject.ContainsKey(child))
            {
                AddObject(child, entity, active && child.ActiveSelf, asPrefab);
            }
        }
    }

    private static bool HasAncestorIn(SceneObject sceneObject, HashSet<SceneObject> set)
    {
        for (var t = sceneObject.Transform.Parent; t is not null; t = t.Parent)
        {
            if (set.Contains(t.SceneObject))
            {
                return true;
            }
        }

        return false;
    }

    // Referenced objects join the list as they are declared, so their own references are declared in turn.
    private void DeclareReferences()
    {
        declaring = true;
        try
        {
            for (var i = 0; i < objects.Count; i++)
            {
                var sceneObject = objects[i].Object;
                var components = sceneObject.Components;
                for (var c = 0; c < components.Count; c++)
                {
                    var component = components[c];
                    if (component is not IDeclareReferencedPrefabs declarer || component.IsDestroyed)
                    {
                        continue;
                    }

                    declared.Clear();
                    try
                    {
                        declarer.DeclareReferencedPrefabs(declared);
                    }
                    catch (Exception e)
                    {
                        ReportFailure(sceneObject, component, e);
                    }

                    foreach (var reference in declared)
                    {
                        DeclareReferencedPrefab(reference);
                    }
                }
            }
        }
        finally
        {
            declaring = false;
        }
    }

    private void ConvertAuthoring()
    {
        var em = DstEntityManager;
        for (var i = 0; i < objects.Count; i++)
        {
            var converted = objects[i];
            var components = converted.Object.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component is IConvertGameObjectToEntity authoring && !component.IsDestroyed)
                {
                    try
                    {
                        authoring.Convert(converted.Entity, em, this);
                    }
                    catch (Exception e)
                    {
                        ReportFailure(converted.Object, component, e);
                    }
                }
            }
        }
    }

    private void NotifyReceivers()
    {
        var em = DstEntityManager;
        for (var i = 0; i < objects.Count; i++)
        {
            var converted = objects[i];
            if (converted.IsPrefab)
            {
                continue;
            }

            var components = converted.Object.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component is IConvertedEntityReceiver receiver && !component.IsDestroyed)
                {
                    try
                    {
                        receiver.OnEntityConverted(converted.Object, converted.Entity, em);
                    }
                    catch (Exception e)
                    {
                        ReportFailure(converted.Object, component, e);
                    }
                }
            }
        }
    }

    // One broken authoring component must not stop the rest of a level from converting.
    private static void ReportFailure(SceneObject sceneObject, Component component, Exception e) =>
        Log.Error($"conversion of '{PathOf(sceneObject)}' ({component.GetType().Name}) failed: {e}");
}
