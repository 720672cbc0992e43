using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Passes the removal mark down the hierarchy: a child whose parent is marked is marked at the end of the frame, so
/// each level of a marked hierarchy goes one frame after the level above it. Never switched off.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(TransformSystemGroup))]
[UpdateBefore(typeof(RemoveSystem))]
public sealed class RemoveChildrenSystem : SystemBase
{
    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EntityQuery markedQuery = null!;
    private EntityQuery childQuery = null!;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        markedQuery = GetEntityQuery(ComponentType.ReadOnly<Tag_Remove>());
        childQuery = GetEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadOnly<Parent>()],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
    }

    protected override void OnUpdate()
    {
        if (markedQuery.IsEmpty)
        {
            return;
        }

        // The mark of the parent is looked up by the whole entity, so a child left pointing at a destroyed parent
        // whose index has been reused is not taken for the new entity's child.
        var job = new MarkChildrenJob
        {
            Marked = GetComponentLookup<Tag_Remove>(isReadOnly: true),
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
        };
        Dependency = childQuery.ScheduleParallel<MarkChildrenJob, Parent>(ref job);
        bufferSystem.AddJobHandleForProducer(Dependency);
    }

    private struct MarkChildrenJob : IJobEntity<Parent>
    {
        public ComponentLookup<Tag_Remove> Marked;
        public EntityCommandBuffer.ParallelWriter Commands;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Parent parent)
        {
            if (Marked.HasComponent(parent.Value))
            {
                Commands.AddComponent<Tag_Remove>(entityInQueryIndex, entity);
            }
        }
    }
}
