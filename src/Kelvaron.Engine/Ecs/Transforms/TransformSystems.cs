using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Ecs.Transforms;

/// <summary>The transform stage: late in the Simulation group, before its closing command buffer.</summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateBefore(typeof(EndSimulationEntityCommandBufferSystem))]
[SortLate]
public sealed class TransformSystemGroup : ComponentSystemGroup
{
}

/// <summary>
/// Local matrices from Translation, Rotation and scale (CompositeScale if present, else NonUniformScale; a missing
/// one counts as identity): LocalToWorld of roots, LocalToParent of children. Entities with none of the four keep
/// the matrix they have.
/// </summary>
[UpdateInGroup(typeof(TransformSystemGroup))]
public sealed class TRSToLocalToWorldSystem : SystemBase
{
    private EntityQuery roots = null!;
    private EntityQuery children = null!;

    protected override void OnCreate()
    {
        // An entity without any TRS component keeps the matrix someone else wrote.
        ComponentType[] trs =
        [
            ComponentType.ReadOnly<Translation>(),
            ComponentType.ReadOnly<Rotation>(),
            ComponentType.ReadOnly<NonUniformScale>(),
            ComponentType.ReadOnly<CompositeScale>(),
        ];
        roots = GetEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadWrite<LocalToWorld>()],
            Any = trs,
            None = [ComponentType.ReadOnly<Parent>()],
        });
        children = GetEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadOnly<Parent>(), ComponentType.ReadWrite<LocalToParent>()],
            Any = trs,
        });
    }

    protected override void OnUpdate()
    {
        var job = new LocalJob { Lookups = new TrsLookups(EntityManager) };
        roots.ScheduleParallel<LocalJob, LocalToWorld>(ref job);
        var childJob = new LocalToParentJob { Lookups = job.Lookups };
        children.ScheduleParallel<LocalToParentJob, LocalToParent>(ref childJob);
    }

    private struct LocalJob : IJobEntity<LocalToWorld>
    {
        public TrsLookups Lookups;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref LocalToWorld localToWorld) =>
            localToWorld.Value = Lookups.Local(entity);
    }

    private struct LocalToParentJob : IJobEntity<LocalToParent>
    {
        public TrsLookups Lookups;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref LocalToParent localToParent) =>
            localToParent.Value = Lookups.Local(entity);
    }
}

/// <summary>
/// World matrices of children at any depth, parents before children: LocalToWorld = LocalToParent × the parent's
/// LocalToWorld (a child without LocalToParent uses its own TRS). A child whose parent is gone, lacks LocalToWorld, or
/// sits in a parent cycle keeps its last LocalToWorld, so it stays where it was until it is removed.
/// </summary>
[UpdateInGroup(typeof(TransformSystemGroup))]
[UpdateAfter(typeof(TRSToLocalToWorldSystem))]
public sealed class LocalToParentSystem : SystemBase
{
    private const int Unvisited = 0;
    private const int Visiting = -2;
    private const int Orphan = -1;

    private readonly List<Entity> children = [];
    private readonly List<int> chain = [];
    private int[] depth = [];
    private int[] order = [];
    private int[] depthCounts = [];
    private EntityQuery query = null!;

    protected override void OnCreate() =>
        query = GetEntityQuery(ComponentType.ReadOnly<Parent>(), ComponentType.ReadWrite<LocalToWorld>());

    protected override void OnUpdate()
    {
        query.ToEntityArray(children);
        if (children.Count == 0)
        {
            return;
        }

        var em = EntityManager;
        var parents = em.GetComponentLookup<Parent>(isReadOnly: true);
        var worlds = em.GetComponentLookup<LocalToWorld>();
        var locals = em.GetComponentLookup<LocalToParent>(isReadOnly: true);
        var trs = new TrsLookups(em);

        if (depth.Length <= em.HighestIndex)
        {
            depth = new int[em.HighestIndex + 1];
        }

        foreach (var child in children)
        {
            depth[child.Index] = Unvisited;
        }

        var maxDepth = 0;
        foreach (var child in children)
        {
            maxDepth = Math.Max(maxDepth, DepthOf(child, parents, worlds));
        }

        // Counting sort by depth keeps query order within one depth.
        if (depthCounts.Length < maxDepth + 2)
        {
            depthCounts = new int[maxDepth + 2];
        }

        Array.Clear(depthCounts);
        foreach (var child in children)
        {
            var d = depth[child.Index];
            if (d > 0)
            {
                depthCounts[d + 1]++;
            }
        }

        for (var d = 1; d < depthCounts.Length; d++)
        {
            depthCounts[d] += depthCounts[d - 1];
        }

        if (order.Length < children.Count)
        {
            order = new int[children.Count];
        }

        var placed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            var d = depth[children[i].Index];
            if (d > 0)
            {
                order[depthCounts[d]++] = i;
                placed++;
            }
        }

        for (var k = 0; k < placed; k++)
        {
            var child = children[order[k]];
            var local = locals.TryGetComponent(child, out var toParent) ? toParent.Value : trs.Local(child);
            var parentWorld = worlds[parents[child].Value].Value;
            worlds[child] = new LocalToWorld { Value = local * parentWorld };
        }
    }

    /// <summary>1 for a child of a root, one more per level; <see cref="Orphan"/> when the chain is broken.</summary>
    private int DepthOf(Entity child, ComponentLookup<Parent> parents, ComponentLookup<LocalToWorld> worlds)
    {
        chain.Clear();
        var current = child;
        var result = 0;
        while (true)
        {
            var known = depth[current.Index];
            if (known > 0 || known == Orphan)
            {
                result = known;
                break;
            }

            if (known == Visiting)
            {
                result = Orphan;
                break;
            }

            depth[current.Index] = Visiting;
            chain.Add(current.Index);
            var parent = parents[current].Value;
            if (!worlds.HasComponent(parent))
            {
                result = Orphan;
                break;
            }

            if (!parents.HasComponent(parent))
            {
                result = 0;
                break;
            }

            current = parent;
        }

        for (var i = chain.Count - 1; i >= 0; i--)
        {
            result = result == Orphan ? Orphan : result + 1;
            depth[chain[i]] = result;
        }

        return depth[child.Index];
    }
}

/// <summary>Reads the TRS components of one entity; missing ones are identity.</summary>
internal readonly struct TrsLookups(EntityManager entityManager)
{
    private readonly ComponentLookup<Translation> translations = entityManager.GetComponentLookup<Translation>(true);
    private readonly ComponentLookup<Rotation> rotations = entityManager.GetComponentLookup<Rotation>(true);
    private readonly ComponentLookup<NonUniformScale> scales = entityManager.GetComponentLookup<NonUniformScale>(true);
    private readonly ComponentLookup<CompositeScale> composites = entityManager.GetComponentLookup<CompositeScale>(true);

    public Matrix4x4 Local(Entity entity)
    {
        var position = translations.TryGetComponent(entity, out var t) ? t.Value : Vector3.Zero;
        var rotation = rotations.TryGetComponent(entity, out var r) ? r.Value : Quaternion.Identity;
        if (composites.TryGetComponent(entity, out var composite))
        {
            return composite.Value * Affine.TR(position, rotation);
        }

        var scale = scales.TryGetComponent(entity, out var s) ? s.Value : Vector3.One;
        return Affine.TRS(position, rotation, scale);
    }
}
