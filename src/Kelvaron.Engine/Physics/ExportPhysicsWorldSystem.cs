using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// Writes what the step did back into the components: pose and velocity of dynamic bodies, pose of kinematic ones
/// (their velocity is the game's input and stays as it was written). Writes nothing in a frame without a step.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(StepPhysicsWorldSystem))]
[UpdateBefore(typeof(TransformSystemGroup))]
public sealed class ExportPhysicsWorldSystem : SystemBase
{
    private BuildPhysicsWorldSystem _build = null!;
    private EntityQuery _moving = null!;

    protected override void OnCreate()
    {
        _build = World.GetOrCreateSystem<BuildPhysicsWorldSystem>();
        _moving = GetEntityQuery(BuildPhysicsWorldSystem.BodyQuery(ComponentType.ReadWrite<PhysicsVelocity>()));
    }

    protected override void OnUpdate()
    {
        if (!_build.PhysicsWorld.HasSteppedSinceSync)
        {
            return;
        }

        var job = new ExportJob { World = _build.PhysicsWorld, Rotations = GetComponentLookup<Rotation>() };
        _moving.Run<ExportJob, Translation, PhysicsVelocity>(ref job);
    }

    private struct ExportJob : IJobEntity<Translation, PhysicsVelocity>
    {
        public PhysicsWorld World;
        public ComponentLookup<Rotation> Rotations;

        public void Execute(Entity entity, int entityInQueryIndex, ref Translation translation, ref PhysicsVelocity velocity)
        {
            if (!World.TryGetState(entity, out var state) || state.MotionType == PhysicsMotionType.Static)
            {
                return;
            }

            translation.Value = state.Position;
            if (Rotations.HasComponent(entity))
            {
                Rotations.GetRef(entity).Value = state.Rotation;
            }

            if (state.MotionType == PhysicsMotionType.Dynamic)
            {
                velocity = state.Velocity;
            }
        }
    }
}
