/*
 * Runs a parallel countdown over the zones that do not yet carry Tag_Remove. An expired zone is
 * shut down in two stages: the job clears isActive directly, which is the flag
 * TriggerZoneFactorSystem checks before pushing, and records the tag in a command buffer for later
 * playback. The countdown does not depend on the play state, only on there being exactly one
 * GameStateData.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>Ages the active blast and fog zones and retires them when their life is out; forever zones never age.</summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(TransformSystemGroup))]
[UpdateBefore(typeof(RemoveSystem))]
public sealed class TriggerZoneRemoveSystem : SystemBase
{
    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EntityQuery zoneQuery = null!;
    private EntityQuery gameStateQuery = null!;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        zoneQuery = GetEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadWrite<TriggerZoneParam>()],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1 || zoneQuery.IsEmpty)
        {
            return;
        }

        var job = new AgeJob { Dt = DeltaTime, Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter() };
        Dependency = zoneQuery.ScheduleParallel<AgeJob, TriggerZoneParam>(ref job);
        // Makes the buffer system wait for the job, which is still recording commands when
        // OnUpdate returns.
        bufferSystem.AddJobHandleForProducer(Dependency);
    }

    private struct AgeJob : IJobEntity<TriggerZoneParam>
    {
        public float Dt;
        public EntityCommandBuffer.ParallelWriter Commands;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref TriggerZoneParam zone)
        {
            if (!zone.isActive || zone.isForever)
            {
                return;
            }

            // Tested before subtracting, so a zone retires on the update after its time runs out:
            // 0.03 s at 0.02 s a frame goes to 0.01, then -0.01, and the third update retires it.
            if (zone.lifeTime > 0f)
            {
                zone.lifeTime -= Dt;
                return;
            }

            zone.isActive = false;
            Commands.AddComponent<Tag_Remove>(entityInQueryIndex, entity);
        }
    }
}
