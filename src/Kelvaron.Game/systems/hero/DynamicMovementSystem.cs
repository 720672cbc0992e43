using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>
/// Drives the moving pieces of the levels through their bodies' velocities, so that they push whatever stands on
/// them: pieces that slide and turn on a loop, pieces that vanish and come back, pieces kicked once. A piece waits
/// until the hero's level reaches it, and stops for good once the hero has passed it. Acts only while the physics step
/// runs.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateBefore(typeof(BuildPhysicsWorldSystem))]
public sealed partial class DynamicMovementSystem : SystemBase
{
    /// <summary>How far along x a hidden piece is parked.</summary>
    public const float HideOffset = 1000f;

    /// <summary>Seconds before hiding during which the piece blinks.</summary>
    public const float BlinkTime = 0.6f;

    /// <summary>Share of one rotation a kicked piece is set spinning with.</summary>
    public const float KickRotationShare = 0.01667f;

    private EntityQuery query = null!;
    private EntityQuery gameStateQuery = null!;
    private StepPhysicsWorldSystem? step;

    protected override void OnCreate()
    {
        query = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadOnly<Tag_Map>(), ComponentType.ReadWrite<Rotation>(), ComponentType.ReadWrite<Translation>(),
                ComponentType.ReadWrite<PhysicsVelocity>(), ComponentType.ReadWrite<CompositeScale>(),
                ComponentType.ReadWrite<DynamicMovementData>(), ComponentType.ReadOnly<PhysicsMass>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        step = World.GetExistingSystem<StepPhysicsWorldSystem>();
    }

    protected override void OnUpdate()
    {
        step ??= World.GetExistingSystem<StepPhysicsWorldSystem>();
        var dt = DeltaTime;
        // Every velocity here is a displacement divided by the frame time.
        if (gameStateQuery.CalculateEntityCount() != 1 || step is not { Enabled: true } || !(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        var gameState = gameStateQuery.GetSingleton<GameStateData>();
        var job = new MoveJob { DeltaTime = dt, HeroZ = gameState.curRolePos.Z, LevelEndZ = gameState.curLevelEndPos.Z };
        Dependency = query.ScheduleParallel<MoveJob, DynamicMovementData, Translation, Rotation, PhysicsVelocity, CompositeScale>(ref job);
    }

    /// <summary>Sets the linear velocity that carries the body from <paramref name="position"/> to <paramref name="desiredPosition"/> in one step.</summary>
    public static void ApplyPos(ref PhysicsVelocity velocity, Vector3 position, Vector3 desiredPosition, float dt)
    {
        if (position == desiredPosition)
        {
            return;
        }

        velocity.Linear = (desiredPosition - position) / dt;
    }

    /// <summary>
    /// Sets the angular velocity that turns the body from <paramref name="rotation"/> to <paramref name="desiredRotation"/>
    /// in one step, given about the body's own axes, the frame of its inertia.
    /// </summary>
    public static void ApplyRot(ref PhysicsVelocity velocity, Quaternion rotation, Quaternion desiredRotation, float dt)
    {
        if (rotation == desiredRotation)
        {
            return;
        }

        var worldAngular = MUtils.EstimateAnglesBetween(rotation, desiredRotation) / dt;
        velocity.Angular = PhysicsVelocity.AngularToBody(worldAngular, rotation);
    }
}
