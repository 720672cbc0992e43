/*
 * Counts down each bullet's LifeTime, and tags the bullet for removal on the first update that
 * finds it at zero or below. OnUpdate reads the game state and the blast templates once and passes
 * them to AgeJob. The job edits lifetime and scale in place but records tags and blasts in a
 * command buffer, so these take effect only when the end-of-simulation system plays it back.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Ages every bullet and retires the spent ones (life out, or zeroed by a contact). A water projectile that ends
/// during play leaves a water blast. Runs in every game state, so bullets also run out while paused.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(TransformSystemGroup))]
[UpdateBefore(typeof(RemoveSystem))]
public sealed class BulletRemoveSystem : SystemBase
{
    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EntityQuery bulletQuery = null!;
    private EntityQuery gameStateQuery = null!;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        bulletQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadWrite<BulletInputData>(), ComponentType.ReadWrite<NonUniformScale>(),
                ComponentType.ReadOnly<Translation>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1 || bulletQuery.IsEmpty)
        {
            return;
        }

        var playing = gameStateQuery.GetSingleton<GameStateData>().state == GameStateData.State.Playing;
        // Without the template singleton the default value is used, so bullets still age and are
        // removed.
        var templates = HasSingleton<BulletPrefData>() ? GetSingleton<BulletPrefData>() : default;
        var job = new AgeJob
        {
            Dt = DeltaTime,
            Playing = playing,
            SmallBlast = templates.Boom_WaterGun,
            BigBlast = templates.Boom_WaterGunBig,
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
        };
        Dependency = bulletQuery.ScheduleParallel<AgeJob, BulletInputData, NonUniformScale, Translation>(ref job);
        // The buffer system must know this job, so that it waits for the recording to finish
        // before playback.
        bufferSystem.AddJobHandleForProducer(Dependency);
    }

    private struct AgeJob : IJobEntity<BulletInputData, NonUniformScale, Translation>
    {
        public float Dt;
        public bool Playing;
        public Entity SmallBlast;
        public Entity BigBlast;
        public EntityCommandBuffer.ParallelWriter Commands;

        public readonly void Execute(
            Entity entity,
            int entityInQueryIndex,
            ref BulletInputData bullet,
            ref NonUniformScale scale,
            ref Translation translation)
        {
            // The update that crosses zero still returns here: 0.01 left with a Dt of 0.02 becomes
            // -0.01, and the bullet is retired on the next update.
            if (bullet.LifeTime > 0f)
            {
                bullet.LifeTime -= Dt;
                if (!bullet.IsHero)
                {
                    // Bullets that are not the hero's grow with age, 400 units per second up to
                    // BaseScale: after 0.02 seconds the size is 8. Age is MaxTime minus LifeTime,
                    // so both must start equal.
                    var size = MathF.Min(bullet.BaseScale, 400f * (bullet.MaxTime - bullet.LifeTime));
                    scale.Value = new System.Numerics.Vector3(size);
                }

                return;
            }

            // The query leaves out tagged entities, so a bullet is not retired again once the tag
            // is played back.
            Commands.AddComponent<Tag_Remove>(entityInQueryIndex, entity);
            if (!Playing || !bullet.IsHero)
            {
                return;
            }

            // Types other than 1 and 2 end without a blast.
            var blast = bullet.type switch
            {
                1 => SmallBlast,
                2 => BigBlast,
                _ => Entity.Null,
            };
            if (blast.IsNull)
            {
                return;
            }

            var boom = Commands.Instantiate(entityInQueryIndex, blast);
            Commands.AddComponent(entityInQueryIndex, boom, translation);
            Commands.AddComponent(entityInQueryIndex, boom, new Tag_WaitInited { IsRemoveAble = false });
        }
    }
}
