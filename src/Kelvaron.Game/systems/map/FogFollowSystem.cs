using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>
/// Keeps each fog entity at its <see cref="MapFogParam.baseDis"/> from the hero: the offset's x and z follow the
/// hero, its y is the fog's own height. The default world does not create it; a world that wants a travelling fog
/// creates it explicitly.
/// </summary>
[DisableAutoCreation]
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(ExportPhysicsWorldSystem))]
[UpdateBefore(typeof(TransformSystemGroup))]
public sealed class FogFollowSystem : SystemBase
{
    private EntityManager manager = null!;
    private EntityQuery heroQuery = null!;
    private EntityQuery fogQuery = null!;
    private EntityQuery gameStateQuery = null!;

    protected override void OnCreate()
    {
        manager = World.EntityManager;
        heroQuery = GetEntityQuery(ComponentType.ReadOnly<Tag_Player>());
        fogQuery = GetEntityQuery(ComponentType.ReadWrite<Translation>(), ComponentType.ReadOnly<MapFogParam>());
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.IsEmpty || heroQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var hero = heroQuery.GetSingletonEntity();
        if (!manager.HasComponent<Translation>(hero))
        {
            return;
        }

        var job = new FollowJob { Hero = manager.GetComponentData<Translation>(hero).Value };
        Dependency = fogQuery.ScheduleParallel<FollowJob, Translation, MapFogParam>(ref job);
    }

    private struct FollowJob : IJobEntity<Translation, MapFogParam>
    {
        public Vector3 Hero;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Translation translation, ref MapFogParam fog) =>
            translation.Value = new Vector3(Hero.X + fog.baseDis.X, fog.baseDis.Y, Hero.Z + fog.baseDis.Z);
    }
}
