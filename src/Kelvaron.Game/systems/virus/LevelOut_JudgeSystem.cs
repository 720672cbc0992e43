using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Sweeps away what the hero has left far behind, or what has dropped out of the world: viruses, items and level
/// pieces are marked for removal at the end of the frame. Never switched off.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(TransformSystemGroup))]
[UpdateBefore(typeof(EndSimulationEntityCommandBufferSystem))]
public sealed class LevelOut_JudgeSystem : SystemBase
{
    /// <summary>Entities this far or farther behind the last checkpoint are swept.</summary>
    public const float BehindDistance = 100f;

    /// <summary>Entities below this height are swept wherever they are.</summary>
    public const float OutOfWorldHeight = -500f;

    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EntityQuery sweptQuery = null!;
    private EntityQuery gameStateQuery = null!;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        sweptQuery = GetEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadOnly<LocalToWorld>()],
            Any =
            [
                ComponentType.ReadOnly<Tag_Virus>(), ComponentType.ReadOnly<Tag_Item>(),
                ComponentType.ReadOnly<Tag_Map>(), ComponentType.ReadOnly<ItemParam>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var job = new SweepJob
        {
            BehindZ = gameStateQuery.GetSingleton<GameStateData>().curRolePos.Z + BehindDistance,
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
        };
        Dependency = sweptQuery.ScheduleParallel<SweepJob, LocalToWorld>(ref job);
        bufferSystem.AddJobHandleForProducer(Dependency);
    }

    private struct SweepJob : IJobEntity<LocalToWorld>
    {
        public float BehindZ;
        public EntityCommandBuffer.ParallelWriter Commands;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref LocalToWorld world)
        {
            var p = world.Value.Translation;
            if (p.Z >= BehindZ || p.Y < OutOfWorldHeight)
            {
                Commands.AddComponent<Tag_Remove>(entityInQueryIndex, entity);
            }
        }
    }
}
