/*
 * Clones a template entity, along with the members of its linked group, in three passes: collect
 * the living sources, create an empty copy for each, then fill the copies pool by pool. The copies
 * all exist before any component is copied, so a reference between members can be redirected
 * whichever pool or member comes first. The source list and the remap table are kept between calls
 * and cleared at the start of each use.
 */
namespace Kelvaron.Engine.Ecs;

public sealed partial class EntityManager
{
    private readonly GroupRemap groupRemap = new();
    private readonly List<Entity> groupSources = [];

    /// <summary>
    /// Copies every component of <paramref name="prefab"/> except <see cref="Prefab"/>. With a
    /// <see cref="LinkedEntityGroup"/> the members are copied too, and Entity fields of the copies that point at a
    /// member (a child's Parent, for one) are pointed at that member's copy.
    /// </summary>
    public Entity Instantiate(Entity prefab)
    {
        EnsureStructuralChangeAllowed();
        RequireExists(prefab);

        groupSources.Clear();
        groupSources.Add(prefab);
        LinkedEntityGroup? sourceGroup = null;
        if (TryGetPool<LinkedEntityGroup>(out var groups) && groups.IndexOf(prefab.Index) is var at and >= 0)
        {
            sourceGroup = groups.ValueAt(at);
            foreach (var member in sourceGroup?.Entities ?? [])
            {
                // The prefab is already first in the list, so a group that lists its own root, or
                // a member twice, still yields one copy each: root, A, A gives the sources root,
                // A.
                if (Exists(member) && !groupSources.Contains(member))
                {
                    groupSources.Add(member);
                }
            }
        }

        groupRemap.Clear();
        foreach (var source in groupSources)
        {
            groupRemap.Add(source, CreateEntity());
        }

        var prefabType = TypeManager.GetTypeIndex<Prefab>();
        var groupType = TypeManager.GetTypeIndex<LinkedEntityGroup>();
        foreach (var pool in poolList)
        {
            var typeIndex = pool.Info.TypeIndex;
            // The group component is skipped because it is rebuilt below with a list of its own.
            if (pool.Count == 0 || typeIndex == prefabType || typeIndex == groupType)
            {
                continue;
            }

            foreach (var source in groupSources)
            {
                if (pool.Has(source.Index))
                {
                    var copy = groupRemap.Remap(source);
                    pool.CopyTo(source.Index, copy);
                    pool.RemapEntities(copy.Index, groupRemap);
                }
            }
        }

        var root = groupRemap.Remap(prefab);
        if (sourceGroup is not null)
        {
            var copyGroup = new LinkedEntityGroup();
            // Walks the source group rather than the distinct sources, so the copied group keeps
            // the order and any repeats.
            foreach (var member in sourceGroup.Entities)
            {
                if (Exists(member))
                {
                    copyGroup.Entities.Add(groupRemap.Remap(member));
                }
            }

            GetPool<LinkedEntityGroup>().Set(root, copyGroup);
        }

        return root;
    }

    private sealed class GroupRemap : EntityRemap
    {
        private readonly Dictionary<Entity, Entity> map = [];

        public void Clear() => map.Clear();

        public void Add(Entity source, Entity copy) => map[source] = copy;

        /// <summary>
        /// An entity outside the group maps to itself, so copies keep pointing at the same outside
        /// entity as their source.
        /// </summary>
        public override Entity Remap(Entity entity) => map.TryGetValue(entity, out var copy) ? copy : entity;
    }
}
