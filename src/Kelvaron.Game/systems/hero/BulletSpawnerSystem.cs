/*
 * Runs a firing timer for each shooter and spawns its bullets. OnUpdate lets ShootJob run only
 * during play; the job either adds to CurTime until the gap is filled or, once IsShootReady is
 * set, fires and resets both. Bullets are recorded in a command buffer with their full starting
 * state, and BulletRemoveSystem then grows, ages and retires them.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>
/// Red viruses that chase the hero fire a bullet every <see cref="ShootInput.ShootGap"/> seconds: the gap first
/// makes the gun ready, and the next update fires it. Only while playing.
/// </summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
public sealed class BulletSpawnerSystem : SystemBase
{
    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EntityQuery shooterQuery = null!;
    private EntityQuery gameStateQuery = null!;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        shooterQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadWrite<ShootInput>(), ComponentType.ReadOnly<VirusParam>(), ComponentType.ReadOnly<MovementInputData>(),
                ComponentType.ReadOnly<Translation>(), ComponentType.ReadOnly<Rotation>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1
            || gameStateQuery.GetSingleton<GameStateData>().state != GameStateData.State.Playing
            || shooterQuery.IsEmpty)
        {
            return;
        }

        // A missing template singleton gives a null entity, which the job tests, so the timers run
        // on without spawning anything.
        var job = new ShootJob
        {
            Dt = DeltaTime,
            Bullet = HasSingleton<BulletPrefData>() ? GetSingleton<BulletPrefData>().Bullet_Red : Entity.Null,
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
        };
        Dependency = shooterQuery.ScheduleParallel<ShootJob, ShootInput, VirusParam, MovementInputData, Translation, Rotation>(ref job);
        bufferSystem.AddJobHandleForProducer(Dependency);
    }

    private struct ShootJob : IJobEntity<ShootInput, VirusParam, MovementInputData, Translation, Rotation>
    {
        public float Dt;
        public Entity Bullet;
        public EntityCommandBuffer.ParallelWriter Commands;

        public readonly void Execute(
            Entity entity,
            int entityInQueryIndex,
            ref ShootInput shoot,
            ref VirusParam virus,
            ref MovementInputData movement,
            ref Translation translation,
            ref Rotation rotation)
        {
            // A shooter that fails this test keeps CurTime and IsShootReady. Its timer pauses
            // rather than restarts, and one that was already ready fires on the first update it
            // qualifies again.
            if (!movement.IsActive || virus.Type != VirusType.Red || movement.CurRoleState != RoleState.Controled || !movement.IsFollowing)
            {
                return;
            }

            if (!shoot.IsShootReady)
            {
                // With a gap of 1 and a Dt of 0.25, four updates fill the timer and the fifth
                // fires. The firing update adds no time.
                shoot.CurTime += Dt;
                if (shoot.CurTime >= shoot.ShootGap)
                {
                    shoot.IsShootReady = true;
                }

                return;
            }

            // The reset comes before the template check, so a shot without a template is used up
            // and the timer starts over. Time beyond the gap is dropped, not carried into the next
            // one.
            shoot.CurTime = 0f;
            shoot.IsShootReady = false;
            if (Bullet.IsNull)
            {
                return;
            }

            var key = entityInQueryIndex;
            var bullet = Commands.Instantiate(key, Bullet);
            // Offset is added along the world axes; it does not turn with the shooter.
            Commands.AddComponent(key, bullet, new Translation { Value = translation.Value + shoot.Offset });
            Commands.AddComponent(key, bullet, rotation);
            // The shooter's rotation turns the forward vector into the flight direction,
            // BulletSpeed scales it, and the bullet gets no spin.
            Commands.AddComponent(key, bullet, new PhysicsVelocity(Vector3.Transform(Rotations.Forward, rotation.Value) * shoot.BulletSpeed, Vector3.Zero));
            // Zero is the size that the growth in BulletRemoveSystem starts from.
            Commands.AddComponent(key, bullet, new NonUniformScale { Value = Vector3.Zero });
            // MaxTime and LifeTime start equal so that the bullet's age begins at zero. IsHero
            // false selects growth and rules out a water blast.
            Commands.AddComponent(key, bullet, new BulletInputData
            {
                IsHero = false,
                type = 0,
                MaxTime = shoot.BulletLife,
                LifeTime = shoot.BulletLife,
                HitPower = shoot.BulletHitPower,
                BaseScale = shoot.BaseScale,
            });
            Commands.AddComponent(key, bullet, new Tag_WaitInited { IsRemoveAble = false });
        }
    }
}
