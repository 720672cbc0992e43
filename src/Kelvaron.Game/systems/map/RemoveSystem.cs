/*
 * Carries out the removals that other systems request by adding Tag_Remove. A parallel job records
 * one destroy command per marked entity, and the end-of-simulation buffer applies them. A mark
 * recorded into that same buffer becomes visible only after playback, so its entity is destroyed
 * one frame later.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>Destroys every entity marked with <see cref="Tag_Remove"/> at the end of the frame. Never switched off.</summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(TransformSystemGroup))]
[UpdateBefore(typeof(EndSimulationEntityCommandBufferSystem))]
public sealed class RemoveSystem : SystemBase
{
    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EntityQuery markedQuery = null!;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        markedQuery = GetEntityQuery(ComponentType.ReadOnly<Tag_Remove>());
    }

    protected override void OnUpdate()
    {
        if (markedQuery.IsEmpty)
        {
            return;
        }

        var job = new DestroyJob { Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter() };
        Dependency = markedQuery.ScheduleParallel(ref job);
        // The buffer must not be played back while the job is still recording, so the job's handle
        // is registered here.
        bufferSystem.AddJobHandleForProducer(Dependency);
    }

    private struct DestroyJob : IJobEntity
    {
        public EntityCommandBuffer.ParallelWriter Commands;

        public readonly void Execute(Entity entity, int entityInQueryIndex) =>
            Commands.DestroyEntity(entityInQueryIndex, entity);
    }
}
