using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// Keeps one physics body per root entity with a <see cref="PhysicsCollider"/> and a <see cref="Translation"/>.
/// The components present choose the motion: a collider alone is static; with <see cref="PhysicsVelocity"/> it is
/// kinematic, and dynamic once a <see cref="PhysicsMass"/> with a positive inverse mass is added too. Entities with a
/// <see cref="Parent"/> get no body: their pose is relative to the parent, which owns the body if anything does.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateBefore(typeof(StepPhysicsWorldSystem))]
public sealed class BuildPhysicsWorldSystem : SystemBase
{
    private EntityQuery _bodies = null!;

    /// <summary>The world the bodies live in: raycasts go here, and its <see cref="PhysicsWorld.Settings"/> may be changed at any time.</summary>
    public PhysicsWorld PhysicsWorld { get; private set; } = null!;

    internal static EntityQueryDesc BodyQuery(params ComponentType[] extra) => new()
    {
        All = [ComponentType.ReadOnly<PhysicsCollider>(), ComponentType.ReadOnly<Translation>(), .. extra],
        None = [ComponentType.ReadOnly<Parent>()],
    };

    protected override void OnCreate()
    {
        PhysicsWorld = new PhysicsWorld();
        _bodies = GetEntityQuery(BodyQuery());
    }

    protected override void OnUpdate()
    {
        PhysicsWorld.BeginSync();
        var job = new SyncJob
        {
            World = PhysicsWorld,
            Rotations = GetComponentLookup<Rotation>(isReadOnly: true),
            Velocities = GetComponentLookup<PhysicsVelocity>(isReadOnly: true),
            Masses = GetComponentLookup<PhysicsMass>(isReadOnly: true),
            GravityFactors = GetComponentLookup<PhysicsGravityFactor>(isReadOnly: true),
            Dampings = GetComponentLookup<PhysicsDamping>(isReadOnly: true),
        };
        _bodies.Run<SyncJob, PhysicsCollider, Translation>(ref job);
        PhysicsWorld.EndSync();
    }

    protected override void OnDestroy() => PhysicsWorld.Dispose();

    /// <summary>The motion the present components ask for.</summary>
    public static PhysicsMotionType MotionTypeOf(bool hasVelocity, bool hasMass, float inverseMass) =>
        !hasVelocity ? PhysicsMotionType.Static
        : hasMass && inverseMass > 0f ? PhysicsMotionType.Dynamic
        : PhysicsMotionType.Kinematic;

    private struct SyncJob : IJobEntity<PhysicsCollider, Translation>
    {
        public PhysicsWorld World;
        public ComponentLookup<Rotation> Rotations;
        public ComponentLookup<PhysicsVelocity> Velocities;
        public ComponentLookup<PhysicsMass> Masses;
        public ComponentLookup<PhysicsGravityFactor> GravityFactors;
        public ComponentLookup<PhysicsDamping> Dampings;

        public void Execute(Entity entity, int entityInQueryIndex, ref PhysicsCollider collider, ref Translation translation)
        {
            var hasVelocity = Velocities.TryGetComponent(entity, out var velocity);
            var hasMass = Masses.TryGetComponent(entity, out var mass);
            var description = new PhysicsBodyDescription
            {
                MotionType = MotionTypeOf(hasVelocity, hasMass, mass.InverseMass),
                Collider = collider,
                Position = translation.Value,
                // Without a Rotation component nothing can write the rotation, so the body keeps its own.
                Rotation = Rotations.TryGetComponent(entity, out var rotation) ? rotation.Value : World.RotationOf(entity),
                Velocity = velocity,
                Mass = mass,
                GravityFactor = GravityFactors.TryGetComponent(entity, out var gravity) ? gravity.Value : 1f,
                Damping = Dampings.TryGetComponent(entity, out var damping) ? damping : PhysicsDamping.Default,
            };
            World.SetBody(entity, description);
        }
    }
}
