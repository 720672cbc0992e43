using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>
/// Steers the hero while playing: turns it toward the drag and sets its body's velocity from the drag length. Slows
/// a falling hero, lets a knocked-back hero recover, and holds the hero still while paused. Switched with the other
/// gameplay systems by the game-state controller.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(InputSystem))]
[UpdateBefore(typeof(BuildPhysicsWorldSystem))]
public sealed class RoleControlSystem : SystemBase
{
    /// <summary>Below this speed a knocked-back hero is back under control.</summary>
    public const float RecoverSpeed = 0.2f;

    /// <summary>Share of the horizontal velocity kept each frame while falling and on the release frame.</summary>
    public const float Brake = 0.05f;

    private EntityQuery heroQuery = null!;
    private EntityQuery pauseQuery = null!;
    private EntityQuery gameStateQuery = null!;

    protected override void OnCreate()
    {
        heroQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadOnly<Tag_Player>(), ComponentType.ReadOnly<TouchInputData>(),
                ComponentType.ReadWrite<MovementInputData>(), ComponentType.ReadOnly<MovementParam>(),
                ComponentType.ReadWrite<Rotation>(), ComponentType.ReadWrite<PhysicsVelocity>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        pauseQuery = GetEntityQuery(ComponentType.ReadOnly<Tag_Player>(), ComponentType.ReadWrite<PhysicsVelocity>());
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        switch (gameStateQuery.GetSingleton<GameStateData>().state)
        {
            case GameStateData.State.Playing:
                var steer = new SteerJob { DeltaTime = DeltaTime };
                Dependency = heroQuery.ScheduleParallel<SteerJob, TouchInputData, MovementInputData, MovementParam, Rotation, PhysicsVelocity>(ref steer);
                break;
            case GameStateData.State.Pause:
                var hold = new HoldJob();
                Dependency = pauseQuery.ScheduleParallel<HoldJob, PhysicsVelocity>(ref hold);
                break;
        }
    }

    /// <summary>
    /// The drag from the current pointer toward the press point, in the world's x–z plane. Screen x maps to world x
    /// and screen y to world z.
    /// </summary>
    public static Vector3 DragVector(in TouchInputData touch) => touch.beginPos - touch.curPos;

    /// <summary>The drag used for speed: a sideways wobble under the threshold does not count.</summary>
    public static Vector3 SpeedDrag(Vector3 drag)
    {
        if (MathF.Abs(drag.X) < InputSystem.DragThreshold)
        {
            drag.X = 0f;
        }

        return drag;
    }

    /// <summary>
    /// One step toward <paramref name="target"/> by <paramref name="t"/>, unclamped, so a large step overshoots before
    /// it is normalised.
    /// </summary>
    public static Quaternion Turn(Quaternion current, Quaternion target, float t)
    {
        if (Quaternion.Dot(current, target) < 0f)
        {
            target = -target;
        }

        var turned = current + (target - current) * t;
        var lengthSquared = turned.LengthSquared();
        return lengthSquared > 1e-12f && float.IsFinite(lengthSquared) ? Quaternion.Normalize(turned) : target;
    }

    /// <summary>A tenth of the drag length in pixels, capped at <paramref name="maxSpeed"/>; the cap when the length is not a number.</summary>
    public static float Speed(Vector3 speedDrag, float maxSpeed)
    {
        var speed = 0.1f * speedDrag.Length();
        return float.IsNaN(speed) ? maxSpeed : MathF.Max(-maxSpeed, MathF.Min(speed, maxSpeed));
    }

    private struct SteerJob : IJobEntity<TouchInputData, MovementInputData, MovementParam, Rotation, PhysicsVelocity>
    {
        public float DeltaTime;

        public readonly void Execute(
            Entity entity,
            int entityInQueryIndex,
            ref TouchInputData touch,
            ref MovementInputData movement,
            ref MovementParam param,
            ref Rotation rotation,
            ref PhysicsVelocity velocity)
        {
            if (movement.IsFalling)
            {
                velocity.Linear = new Vector3(velocity.Linear.X * Brake, velocity.Linear.Y, velocity.Linear.Z * Brake);
                return;
            }

            if (movement.CurRoleState == RoleState.BeHited)
            {
                if (velocity.Linear.Length() < RecoverSpeed)
                {
                    movement.CurRoleState = RoleState.Controled;
                }

                return;
            }

            if (movement.CurRoleState != RoleState.Controled)
            {
                return;
            }

            if (movement.InvincibleTime > 0f)
            {
                movement.InvincibleTime -= DeltaTime;
            }

            if (touch.touchType == 2)
            {
                velocity.Linear = new Vector3(velocity.Linear.X * Brake, velocity.Linear.Y, velocity.Linear.Z * Brake);
                return;
            }

            var drag = DragVector(touch);
            // A pointer position that is not a number would poison the heading for good.
            if (touch.touchType != 1 || !float.IsFinite(drag.X) || !float.IsFinite(drag.Z))
            {
                return;
            }

            // A drag of no length has no direction: keep the heading rather than turn to face +z.
            if (drag.LengthSquared() > 1e-12f)
            {
                var target = Rotations.LookRotation(drag, Rotations.Up);
                rotation.Value = Turn(rotation.Value, target, param.RotationSpeed * DeltaTime);
            }

            var speed = Speed(SpeedDrag(drag), param.MaxMovementSpeed);
            var forward = Vector3.Transform(Rotations.Forward, rotation.Value);
            velocity.Linear = forward * speed * (60f * DeltaTime);
        }
    }

    private struct HoldJob : IJobEntity<PhysicsVelocity>
    {
        public readonly void Execute(Entity entity, int entityInQueryIndex, ref PhysicsVelocity velocity) =>
            velocity.Linear = Vector3.Zero;
    }
}
