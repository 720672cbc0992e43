/*
 * Steers each virus by overwriting its physics velocity after the step. OnUpdate copies the hero
 * position, checkpoint z, frame time and level factor into a ChaseJob, which runs over the virus
 * query in parallel. Execute is a chain of early returns whose order matters: frozen, falling,
 * knocked, animation, range, and only then turn and move. A virus carries its state between frames
 * in MovementInputData (IsActive, IsFollowing, CurRoleState), and VirusPushSystem later reads the
 * Direction stored there to knock the hero.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>
/// Chases the hero with every active virus that has it in range, scaled up with the level number; notices knocked
/// viruses and lets them fly until they slow down; freezes for good the viruses left behind the last checkpoint.
/// Runs after the physics step so that it sees the step's velocities.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(ExportPhysicsWorldSystem))]
[UpdateBefore(typeof(TransformSystemGroup))]
public sealed class VirusMovementSystem : SystemBase
{
    public struct OnVirusBePushedEvent
    {
        public int Value;
    }

    private EntityQuery virusQuery = null!;
    private EntityQuery heroQuery = null!;
    private EntityQuery gameStateQuery = null!;

    /// <summary>Relayed by the game-state controller. Its bridge exists, but no rule of the chase raises it.</summary>
    public event EventHandler? OnVirusBePushed;

    public EcsEvents_SameFrame<OnVirusBePushedEvent> VirusBePushedEvents { get; private set; } = null!;

    /// <summary>0.9 at level 0, rising to 1.62 from level 200 on.</summary>
    public static float LevelFactor(int curMapIndex) => 0.9f + 0.6f * MathF.Min(0.006f * curMapIndex, 1.2f);

    protected override void OnCreate()
    {
        VirusBePushedEvents = new EcsEvents_SameFrame<OnVirusBePushedEvent>(World, _ => OnVirusBePushed?.Invoke(this, EventArgs.Empty));
        // MovementParam, VirusParam and SimpleAnim are demanded here although the job fetches them
        // through lookups; that is what lets Execute index those lookups by entity without
        // checking for a missing component.
        virusQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadOnly<Tag_Virus>(), ComponentType.ReadWrite<Rotation>(), ComponentType.ReadWrite<PhysicsVelocity>(),
                ComponentType.ReadWrite<ShootInput>(), ComponentType.ReadWrite<MovementInputData>(), ComponentType.ReadOnly<Translation>(),
                ComponentType.ReadOnly<MovementParam>(), ComponentType.ReadOnly<VirusParam>(), ComponentType.ReadOnly<SimpleAnim>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        heroQuery = GetEntityQuery(ComponentType.ReadOnly<Tag_Player>(), ComponentType.ReadOnly<Translation>());
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
    }

    protected override void OnUpdate()
    {
        // Both singletons are counted first because the reads below need exactly one match. With
        // no hero or several, the frame is skipped and velocities stay as physics left them.
        if (gameStateQuery.CalculateEntityCount() != 1 || heroQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var state = gameStateQuery.GetSingleton<GameStateData>();
        if (state.state != GameStateData.State.Playing)
        {
            return;
        }

        // Values shared by all viruses are read once on the main thread, so each virus in a frame
        // chases the same hero position with the same factor.
        var job = new ChaseJob
        {
            Hero = EntityManager.GetComponentData<Translation>(heroQuery.GetSingletonEntity()).Value,
            Dt = DeltaTime,
            RolePosZ = state.curRolePos.Z,
            Factor = LevelFactor(state.curMapIndex),
            MovementParams = GetComponentLookup<MovementParam>(isReadOnly: true),
            VirusParams = GetComponentLookup<VirusParam>(isReadOnly: true),
            Anims = GetComponentLookup<SimpleAnim>(isReadOnly: true),
        };
        Dependency = virusQuery.ScheduleParallel<ChaseJob, Rotation, PhysicsVelocity, ShootInput, MovementInputData, Translation>(ref job);
    }

    /// <summary>The rotation facing <paramref name="forward"/> with y up; identity when it is zero or vertical.</summary>
    internal static Quaternion LookRotationOrIdentity(Vector3 forward)
    {
        // The squared length of this cross product is x² + z² of the direction, so the test
        // catches a horizontal part shorter than about 0.000001. Without it LookRotation would get
        // a forward with no usable right axis, for example when a virus stands exactly above the
        // hero.
        if (Vector3.Cross(Rotations.Up, forward).LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }

        return Rotations.LookRotation(forward, Rotations.Up);
    }

    /// <summary>
    /// Runs on several threads at once, so it writes only the components of its own virus, passed
    /// by ref, and uses the lookups for reading alone.
    /// </summary>
    private struct ChaseJob : IJobEntity<Rotation, PhysicsVelocity, ShootInput, MovementInputData, Translation>
    {
        public Vector3 Hero;
        public float Dt;
        public float RolePosZ;
        public float Factor;
        public ComponentLookup<MovementParam> MovementParams;
        public ComponentLookup<VirusParam> VirusParams;
        public ComponentLookup<SimpleAnim> Anims;

        public readonly void Execute(
            Entity entity,
            int entityInQueryIndex,
            ref Rotation rotation,
            ref PhysicsVelocity velocity,
            ref ShootInput shoot,
            ref MovementInputData movement,
            ref Translation translation)
        {
            var position = translation.Value;
            // With the checkpoint at z 40, a virus at z 45 or more is switched off. Nothing in
            // this job sets IsActive back to true, which makes the freeze permanent; the spawner
            // sets it once at creation.
            if (RolePosZ + 5f <= position.Z)
            {
                movement.IsActive = false;
                return;
            }

            if (!movement.IsActive)
            {
                return;
            }

            // Sideways speed drops to a tenth on each update, 5 to 0.5 to 0.05, whatever the frame
            // time, while the vertical part is left to physics. Returning here also keeps a fast
            // fall from counting as a knock below.
            if (movement.IsFalling)
            {
                velocity.Linear = new Vector3(velocity.Linear.X * 0.1f, velocity.Linear.Y, velocity.Linear.Z * 0.1f);
                return;
            }

            var param = MovementParams[entity];
            var dist = (position - Hero).Length();
            var speed = velocity.Linear.Length();
            // A knock is recognised purely by speed, vertical part included, so a skill's throw
            // needs no message to this system. The threshold grows with the same factor as the
            // chase speed. The chase can reach 1.5 times MovementSpeed, so BeHitSpeed has to stay
            // above that or a virus would take its own movement for a knock.
            if (speed >= Factor * param.BeHitSpeed)
            {
                movement.CurRoleState = RoleState.BeHited;
                shoot.CurTime = 0f;
            }

            // Control returns only below 0.2, well after the speed has left the knock threshold. A
            // virus that recovers goes on to the checks below in the same update; one still flying
            // returns with its velocity untouched.
            if (speed < 0.2f && movement.CurRoleState == RoleState.BeHited)
            {
                movement.CurRoleState = RoleState.Controled;
            }
            else if (movement.CurRoleState == RoleState.BeHited)
            {
                return;
            }

            if (Anims[entity].ClipIndex > 1)
            {
                return;
            }

            var virus = VirusParams[entity];
            // Two radii keep a virus from flickering at the edge. With Range 10 and FollowRange 15
            // it starts at distance 10, still follows at 12 and gives up at 16. The update that
            // switches following on or off returns without steering, so the chase starts one
            // update later.
            if (movement.IsFollowing)
            {
                if (dist > virus.FollowRange)
                {
                    movement.IsFollowing = false;
                    return;
                }
            }
            else
            {
                movement.IsFollowing = dist <= virus.Range;
                return;
            }

            var q = rotation.Value;
            var target = LookRotationOrIdentity(Hero - position);
            // A quaternion and its negation are the same rotation; flipping the target when the
            // dot product is negative makes the blend take the shorter way round.
            if (Quaternion.Dot(q, target) < 0f)
            {
                target = -target;
            }

            // Moves a fraction of the way to the target and normalises afterwards. With Dt 0.02
            // and RotationSpeed 5 that is a tenth of the remaining difference per update, so the
            // turn slows as it nears the hero.
            var blended = q + (target - q) * (Dt * param.RotationSpeed);
            // A zero rotation (never set) blended by a zero turn rate would normalise to NaN.
            var turned = blended.LengthSquared() > 1e-12f ? Quaternion.Normalize(blended) : target;
            rotation.Value = turned;
            movement.Direction = turned;

            var forward = Vector3.Transform(Rotations.Forward, turned);
            // Replaces the whole velocity, vertical part included. The last factor is 1 at 60
            // frames a second, 0.5 at 120, and is capped at 1.5 from 40 downwards, so a long frame
            // cannot launch the virus.
            velocity.Linear = forward * (Factor * param.MovementSpeed * MathF.Min(60f * Dt, 1.5f));
        }
    }
}
