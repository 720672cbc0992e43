using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

/// <summary>
/// Cycles a body dynamic → kinematic → static → dynamic every <see cref="ChangeMotionType.TimeToSwap"/> seconds by
/// taking away its mass, then its velocity, then giving both back, and shows each state with the mesh of the entity
/// named for it. Runs on the main thread before the physics world is built, so the body changes in the same frame.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateBefore(typeof(BuildPhysicsWorldSystem))]
public sealed class ChangeMotionTypeSystem : SystemBase
{
    /// <summary>The upward speed a body is given when it turns dynamic again.</summary>
    public const float RelaunchSpeed = 5f;

    private EntityQuery query = null!;

    protected override void OnCreate() =>
        query = GetEntityQuery(ComponentType.ReadWrite<ChangeMotionType>(), ComponentType.ReadWrite<RenderMesh>());

    protected override void OnUpdate()
    {
        if (query.IsEmpty)
        {
            return;
        }

        var commands = new EntityCommandBuffer();
        try
        {
            var job = new SwapJob
            {
                DeltaTime = DeltaTime,
                Meshes = GetComponentLookup<RenderMesh>(isReadOnly: true),
                Commands = commands,
            };
            query.Run<SwapJob, ChangeMotionType, RenderMesh>(ref job);
            commands.Playback(EntityManager);
        }
        finally
        {
            commands.Dispose();
        }
    }

    private struct SwapJob : IJobEntity<ChangeMotionType, RenderMesh>
    {
        public float DeltaTime;
        public ComponentLookup<RenderMesh> Meshes;
        public EntityCommandBuffer Commands;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref ChangeMotionType change, ref RenderMesh mesh)
        {
            change.LocalTime -= DeltaTime;
            if (change.LocalTime > 0f)
            {
                return;
            }

            change.LocalTime = change.TimeToSwap;
            Entity shown;
            switch (change.MotionType)
            {
                case PhysicsMotionType.Dynamic:
                    Commands.RemoveComponent<PhysicsMass>(entity);
                    shown = change.EntityKinematic;
                    change.MotionType = PhysicsMotionType.Kinematic;
                    break;
                case PhysicsMotionType.Kinematic:
                    Commands.RemoveComponent<PhysicsVelocity>(entity);
                    shown = change.EntityStatic;
                    change.MotionType = PhysicsMotionType.Static;
                    break;
                case PhysicsMotionType.Static:
                    var linear = change.DynamicVelocity.Linear;
                    change.DynamicVelocity = change.DynamicVelocity with { Linear = linear with { Y = RelaunchSpeed } };
                    Commands.AddComponent(entity, change.DynamicVelocity);
                    Commands.AddComponent(entity, change.DynamicMass);
                    shown = change.EntityDynamic;
                    change.MotionType = PhysicsMotionType.Dynamic;
                    break;
                default:
                    return;
            }

            // A state without a mesh of its own keeps showing the last one.
            if (Meshes.TryGetComponent(shown, out var shownMesh) && shownMesh.Mesh is not null)
            {
                mesh.Mesh = shownMesh.Mesh;
            }
        }
    }
}
