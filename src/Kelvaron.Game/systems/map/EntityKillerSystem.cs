/*
 * Gives entities a remaining lifetime counted in frames. Each update schedules one countdown job
 * over the entities with an EntityKiller. The job only records commands, so both the lowered count
 * and the destruction take effect when the end-of-simulation buffer is played back, and an entity
 * whose time has run out still exists for the rest of that frame.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Counts down <see cref="EntityKiller.TimeToDie"/> by one per frame and destroys the entity at the end of the frame
/// that finds it at zero. Never switched off.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(TransformSystemGroup))]
[UpdateBefore(typeof(EndSimulationEntityCommandBufferSystem))]
public sealed class EntityKillerSystem : SystemBase
{
    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EntityQuery query = null!;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        query = GetEntityQuery(ComponentType.ReadOnly<EntityKiller>());
    }

    protected override void OnUpdate()
    {
        if (query.IsEmpty)
        {
            return;
        }

        var job = new CountdownJob { Commands = bufferSystem.CreateCommandBuffer() };
        Dependency = query.Schedule<CountdownJob, EntityKiller>(ref job);
        bufferSystem.AddJobHandleForProducer(Dependency);
    }

    private struct CountdownJob : IJobEntity<EntityKiller>
    {
        public EntityCommandBuffer Commands;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref EntityKiller killer)
        {
            // A TimeToDie of 2 is written back as 1, then as 0, and the third update destroys the
            // entity; a negative value destroys it just as zero does.
            if (killer.TimeToDie >= 1)
            {
                Commands.SetComponent(entity, new EntityKiller { TimeToDie = killer.TimeToDie - 1 });
            }
            else
            {
                Commands.DestroyEntity(entity);
            }
        }
    }
}
