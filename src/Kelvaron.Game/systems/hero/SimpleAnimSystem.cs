using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Game;

/// <summary>
/// Plays the baked clips that <see cref="SimpleAnim"/> asks for: restarts a clip on request, hands over to the queued
/// clip when the current one has run its length, and otherwise moves the clip time on at the requested speed. Runs
/// late in the simulation, after everything that writes requests, and is never switched off.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(TransformSystemGroup))]
[UpdateAfter(typeof(AnimRoleControlSystem))]
[UpdateAfter(typeof(VirusAnimControlSystem))]
[UpdateBefore(typeof(EndSimulationEntityCommandBufferSystem))]
public sealed class SimpleAnimSystem : SystemBase
{
    /// <summary>The latest start time a randomised first frame picks, in seconds.</summary>
    public const float MaxRandomStartTime = 10f;

    private EntityQuery query = null!;

    protected override void OnCreate() =>
        query = GetEntityQuery(ComponentType.ReadWrite<SimpleAnim>(), ComponentType.ReadWrite<ClipPlayback>());

    protected override void OnUpdate()
    {
        var job = new PlayJob { DeltaTime = DeltaTime };
        Dependency = query.ScheduleParallel<PlayJob, SimpleAnim, ClipPlayback>(ref job);
    }

    /// <summary>
    /// The first-frame randomness of the entity at <paramref name="entityInQueryIndex"/>: its own generator seeded
    /// with index + 1 and stepped once more, so neighbouring entities start out of step.
    /// </summary>
    public static XorShift32 FirstFrameRandom(int entityInQueryIndex)
    {
        var random = new XorShift32((uint)(entityInQueryIndex + 1));
        random.NextState();
        return random;
    }

    private struct PlayJob : IJobEntity<SimpleAnim, ClipPlayback>
    {
        public float DeltaTime;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref SimpleAnim anim, ref ClipPlayback state)
        {
            if (!state.HasValidClip)
            {
                return;
            }

            if (anim.IsChangeAnim)
            {
                anim.IsChangeAnim = false;
                state.Time = 0f;
                state.ClipIndex = anim.ClipIndex;
                return;
            }

            if (anim.NextClipIndex >= 0 && state.Time >= state.CurrentLength)
            {
                anim.ClipIndex = anim.NextClipIndex;
                anim.NextClipIndex = -1;
                state.Time = 0f;
                state.ClipIndex = anim.ClipIndex;
            }
            else if (anim.IsFirstFrame)
            {
                var random = FirstFrameRandom(entityInQueryIndex);
                state.Time = anim.RandomizeStartTime ? MaxRandomStartTime * random.NextFloat() : 0f;
                var (min, max) = (anim.RandomizeMinMaxSpeed.X, anim.RandomizeMinMaxSpeed.Y);
                anim.Speed = min + (max - min) * random.NextFloat();
                state.ClipIndex = anim.ClipIndex;
                anim.IsFirstFrame = false;
            }
            else
            {
                state.Time += anim.Speed * DeltaTime;
            }
        }
    }
}
