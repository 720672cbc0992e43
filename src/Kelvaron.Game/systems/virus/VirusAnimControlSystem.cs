/*
 * Runs a small state machine per virus, with its state held in SimpleAnim. Each update schedules
 * one parallel job that reads the movement and shooting state, tests the cases in order of
 * priority, and writes the clip, the speed and a change flag.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>
/// Picks each virus's clip and playback speed from its movement state: idle, chasing, knocked, getting up, and the
/// red shooter's firing clip. Never switched off.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(InputSystem))]
public sealed class VirusAnimControlSystem : SystemBase
{
    /// <summary>
    /// The order of the numbers matters: the job takes those above ClipChase as clips that idling
    /// and chasing must not interrupt.
    /// </summary>
    public const int ClipIdle = 0;
    public const int ClipChase = 1;
    public const int ClipKnocked = 2;
    public const int ClipGetUp = 3;
    public const int ClipShoot = 4;

    private EntityQuery virusQuery = null!;

    protected override void OnCreate()
    {
        virusQuery = GetEntityQuery(
            ComponentType.ReadOnly<Tag_Virus>(), ComponentType.ReadOnly<ShootInput>(), ComponentType.ReadWrite<SimpleAnim>());
    }

    protected override void OnUpdate()
    {
        if (virusQuery.IsEmpty)
        {
            return;
        }

        // The seed starts at 1 because a xorshift state of zero would stay zero.
        var job = new ChooseClipJob
        {
            Rng = new XorShift32((uint)RandomSource.Range(1, 100000)),
            Movements = GetComponentLookup<MovementInputData>(isReadOnly: true),
        };
        Dependency = virusQuery.ScheduleParallel<ChooseClipJob, SimpleAnim, ShootInput>(ref job);
    }

    private struct ChooseClipJob : IJobEntity<SimpleAnim, ShootInput>
    {
        // Each batch advances its own copy, so which virus gets which draw depends on the batching.
        public XorShift32 Rng;
        public ComponentLookup<MovementInputData> Movements;

        public void Execute(Entity entity, int entityInQueryIndex, ref SimpleAnim anim, ref ShootInput shoot)
        {
            if (!Movements.TryGetComponent(entity, out var movement))
            {
                return;
            }

            int clip;
            float speed;
            // Tested first, so a hit or a fall interrupts any other clip, even getting up or
            // firing.
            if (movement.CurRoleState == RoleState.BeHited || movement.IsFalling)
            {
                (clip, speed) = (ClipKnocked, 1.5f);
            }
            else if (movement.CurRoleState == RoleState.Controled && anim.ClipIndex == ClipKnocked)
            {
                (clip, speed) = (ClipGetUp, 0.6f + 0.6f * Rng.NextFloat());
                // Idle is named as the follow-up clip. The speed above varies with the draw: 0.5
                // gives 0.9.
                anim.NextClipIndex = ClipIdle;
            }
            else if (anim.ClipIndex > ClipChase)
            {
                // A knocked, getting-up or firing clip is left alone here. This job does not
                // return it to idle or chase itself; ClipIndex has to be set back to 0 or 1
                // elsewhere first.
                return;
            }
            else if (!movement.IsFollowing)
            {
                (clip, speed) = (ClipIdle, 1.5f);
            }
            else if (shoot.Type != BulletType.Virus_Red)
            {
                (clip, speed) = (ClipChase, 2f);
            }
            else if (!shoot.IsShootReady)
            {
                (clip, speed) = (anim.ClipIndex, 1.5f);
            }
            else
            {
                // ClipIndex is set here directly, so the comparison below finds no difference and
                // the change flag must be raised here too. On the next update the firing clip is
                // above ClipChase and is not restarted.
                anim.NextClipIndex = ClipIdle;
                anim.ClipIndex = ClipShoot;
                anim.IsChangeAnim = true;
                (clip, speed) = (ClipShoot, 2f);
            }

            // The flag is raised only on a real change, so a clip that goes on is not announced
            // again every frame.
            if (clip != anim.ClipIndex)
            {
                anim.ClipIndex = clip;
                anim.IsChangeAnim = true;
            }

            if (speed != anim.Speed)
            {
                anim.Speed = speed;
            }
        }
    }
}
