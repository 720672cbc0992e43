using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Turns every virus spawner of the streamed-in levels into its group of viruses, destroys the spawner and reports
/// the size of each group through <see cref="OnVirusAdd"/>. The viruses appear when the begin-initialization buffer
/// plays back at the start of the next frame. Not switched by the game-state controller: it runs whenever a
/// <see cref="GameStateData"/> exists, so levels made before play starts are populated at once.
/// </summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
public sealed partial class VirusSpawnerSystem : SystemBase
{
    /// <summary>The number of viruses one spawner made.</summary>
    public struct OnVirusAddEvent
    {
        public int Value;
    }

    public class VirusAdded_EventArgs : EventArgs
    {
        public int count;
    }

    private BeginInitializationEntityCommandBufferSystem bufferSystem = null!;
    private EcsEvents_SameFrame<OnVirusAddEvent> bridge = null!;
    private EntityQuery spawnerQuery = null!;
    private EntityQuery gameStateQuery = null!;
    private Action<OnVirusAddEvent> relay = null!;

    /// <summary>Raised on the main thread once per processed spawner, in the frame it was processed.</summary>
    public event EventHandler<VirusAdded_EventArgs>? OnVirusAdd;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<BeginInitializationEntityCommandBufferSystem>();
        bridge = new EcsEvents_SameFrame<OnVirusAddEvent>(World);
        spawnerQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadOnly<VirusSpawnerData>(), ComponentType.ReadOnly<Translation>(),
                ComponentType.ReadOnly<Rotation>(), ComponentType.ReadOnly<NonUniformScale>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        relay = e => OnVirusAdd?.Invoke(this, new VirusAdded_EventArgs { count = e.Value });
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1 || !HasSingleton<VirusAuthoring>())
        {
            return;
        }

        var trigger = bridge.GetEventTrigger();
        var job = new SpawnJob
        {
            Templates = GetSingleton<VirusAuthoring>(),
            Origin = GetSingleton<GameStateData>().curEndPos,
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
            Trigger = trigger,
        };
        var handle = spawnerQuery.ScheduleParallel<SpawnJob, VirusSpawnerData, Translation, Rotation, NonUniformScale>(ref job);
        bufferSystem.AddJobHandleForProducer(handle);
        bridge.CaptureEvents(trigger, handle, relay);
        Dependency = handle;
    }

    /// <summary>
    /// Euler angles in radians of <paramref name="q"/> = (x, y, z, w); only y, the yaw, is used. The pitch-like y
    /// term saturates at ±π/2, so a spawner turned 180° about the vertical reads a yaw of 0.
    /// </summary>
    public static Vector3 ToEulerAngles(Quaternion q)
    {
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        var s = 2f * (w * y - z * x);
        return new Vector3(
            (float)Math.Atan2(2f * (y * z + w * x), 1f - 2f * (x * x + y * y)),
            MathF.Abs(s) >= 1f ? MathF.CopySign((float)1.5707963705062866, s) : (float)Math.Asin(s),
            (float)Math.Atan2(2f * (x * y + w * z), 1f - 2f * (y * y + z * z)));
    }
}
