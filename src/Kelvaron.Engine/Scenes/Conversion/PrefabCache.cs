using System.Runtime.CompilerServices;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// The entity templates made from template objects, per world, so that a level stream that references the same
/// templates level after level makes each of them once. An entry lapses when its entity is gone, as it is after the
/// world's entities are destroyed at a scene load.
/// </summary>
internal static class PrefabCache
{
    private static readonly ConditionalWeakTable<EntityManager, ConditionalWeakTable<SceneObject, StrongBox<Entity>>> Tables = new();

    public static bool TryGet(EntityManager entityManager, SceneObject template, out Entity prefab)
    {
        prefab = Entity.Null;
        if (!Tables.TryGetValue(entityManager, out var table) || !table.TryGetValue(template, out var box))
        {
            return false;
        }

        if (!entityManager.HasComponent<Prefab>(box.Value))
        {
            table.Remove(template);
            return false;
        }

        prefab = box.Value;
        return true;
    }

    public static void Store(EntityManager entityManager, SceneObject template, Entity prefab) =>
        Tables.GetOrCreateValue(entityManager).AddOrUpdate(template, new StrongBox<Entity>(prefab));
}
