/*
 * Turns the game state, the hero's role state and the touch input into a clip index and a speed.
 * OnUpdate checks the singletons on the main thread, works out the first clip of the weapon's
 * block and hands it to AnimJob. The job starts from the clip and speed already requested, so a
 * case that sets nothing leaves the animation as it is. NextClipIndex is set to the idle clip on
 * start, release and recovery, and to -1 while running.
 */
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game;

/// <summary>
/// Chooses the hero's clip and playback speed from the pointer phase, the hero's state and the weapon it holds. It
/// only writes the request in <see cref="SimpleAnim"/>; <see cref="SimpleAnimSystem"/> plays it. Never switched off.
/// </summary>
/// <remarks>
/// The hero's clip set holds five clips per weapon from b = 5 × (weapon type − 1): idle b, run b + 1, release b + 2.
/// The hit and recover clips are the absolute clips 3 and 4, whatever the weapon.
/// </remarks>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(InputSystem))]
public sealed class AnimRoleControlSystem : SystemBase
{
    public const int ClipsPerWeapon = 5;
    public const int BeHitClip = 3;
    public const int RecoverClip = 4;

    private EntityQuery heroQuery = null!;
    private EntityQuery gameStateQuery = null!;
    private EntityQuery weaponInputQuery = null!;
    private EntityQuery weaponParamQuery = null!;

    protected override void OnCreate()
    {
        heroQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadOnly<Tag_Player>(), ComponentType.ReadWrite<SimpleAnim>(),
                ComponentType.ReadOnly<MovementInputData>(), ComponentType.ReadOnly<TouchInputData>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        weaponInputQuery = GetEntityQuery(ComponentType.ReadOnly<WeaponInputData>());
        weaponParamQuery = GetEntityQuery(ComponentType.ReadOnly<WeaponParam>());
    }

    protected override void OnUpdate()
    {
        // The count is tested first so that GetSingleton is reached only with exactly one game
        // state. Dead is the one state that stops the update; the last request then stays in
        // place.
        if (gameStateQuery.CalculateEntityCount() != 1
            || gameStateQuery.GetSingleton<GameStateData>().state == GameStateData.State.Dead)
        {
            return;
        }

        // Without exactly one WeaponInputData the hero uses the first block of clips. Otherwise
        // the type, counted from 1, picks the block: type 3 gives index 2 and base clip 10, so run
        // is 11 and release 12. Type 0 would give -1, and the update is skipped.
        var weaponIndex = 0;
        if (weaponInputQuery.CalculateEntityCount() == 1)
        {
            if (weaponParamQuery.CalculateEntityCount() != 1)
            {
                return;
            }

            weaponIndex = (int)weaponParamQuery.GetSingleton<WeaponParam>().Type - 1;
            if (weaponIndex < 0)
            {
                return;
            }
        }

        var job = new AnimJob { BaseClip = ClipsPerWeapon * weaponIndex, DeltaTime = DeltaTime };
        Dependency = heroQuery.ScheduleParallel<AnimJob, SimpleAnim, MovementInputData, TouchInputData>(ref job);
    }

    private struct AnimJob : IJobEntity<SimpleAnim, MovementInputData, TouchInputData>
    {
        public int BaseClip;
        public float DeltaTime;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref SimpleAnim anim, ref MovementInputData movement, ref TouchInputData touch)
        {
            var speed = anim.Speed;
            int clip;
            if (anim.IsInited)
            {
                clip = anim.ClipIndex;
            }
            else
            {
                anim.IsInited = true;
                clip = BaseClip;
                anim.NextClipIndex = BaseClip;
            }

            if (movement.CurRoleState == RoleState.BeHited)
            {
                // The speed is set only on entering the hit clip; later updates of the same hit
                // keep it.
                if (clip != BeHitClip)
                {
                    speed = 1.5f;
                }

                clip = BeHitClip;
            }
            else if (movement.CurRoleState == RoleState.Controled)
            {
                // A hit is left through the recover clip. While ClipIndex stays at RecoverClip,
                // touch input is ignored, so this job leaves that clip only for another hit.
                if (clip == BeHitClip)
                {
                    clip = RecoverClip;
                    speed = 2.5f;
                    anim.NextClipIndex = BaseClip;
                }
                else if (clip != RecoverClip)
                {
                    switch (touch.touchType)
                    {
                        case 0:
                            speed = 1f;
                            break;
                        case 1:
                            var length = RoleControlSystem.SpeedDrag(RoleControlSystem.DragVector(touch)).Length();
                            // A drag without length changes neither clip nor speed.
                            if (length > 0f)
                            {
                                anim.NextClipIndex = -1;
                                clip = BaseClip + 1;
                                // Speed follows the drag length and is capped: at a DeltaTime of
                                // 0.02, length 20 gives 1.2, while length 30 gives 1.8 and is cut
                                // to 1.5.
                                speed = MathF.Min(3f * length * DeltaTime, 1.5f);
                            }

                            break;
                        case 2:
                            speed = 1.75f;
                            anim.NextClipIndex = BaseClip;
                            clip = BaseClip + 2;
                            break;
                    }
                }
            }

            // The flag is raised only when the index differs, so holding a clip over many updates
            // does not request it again. This job never clears the flag.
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
