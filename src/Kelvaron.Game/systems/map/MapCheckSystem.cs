using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Asks for the next level while the hero is within <see cref="MinDis"/> of the newest level's exit. The request
/// repeats every frame in that range; the map controller lets only the first one through until the level is built.
/// Not switched by the game-state controller: it runs whenever a <see cref="GameStateData"/> exists.
/// </summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
[UpdateBefore(typeof(VirusSpawnerSystem))]
public sealed class MapCheckSystem : SystemBase
{
    /// <summary>How much level, along −z, is kept ahead of the hero.</summary>
    public const float MinDis = 80.0f;

    public struct OnNeedMoreLevelEvent
    {
        public int Value;
    }

    private EcsEvents_SameFrame<OnNeedMoreLevelEvent> bridge = null!;
    private EntityQuery heroQuery = null!;
    private EntityQuery gameStateQuery = null!;
    private Action<OnNeedMoreLevelEvent> relay = null!;

    /// <summary>Raised on the main thread, with empty arguments, once per hero in range per frame.</summary>
    public event EventHandler? OnNeedMoreLevel;

    protected override void OnCreate()
    {
        bridge = new EcsEvents_SameFrame<OnNeedMoreLevelEvent>(World);
        heroQuery = GetEntityQuery(ComponentType.ReadOnly<Tag_Player>(), ComponentType.ReadOnly<Translation>());
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        relay = _ => OnNeedMoreLevel?.Invoke(this, EventArgs.Empty);
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var trigger = bridge.GetEventTrigger();
        var job = new DistanceJob
        {
            EndZ = gameStateQuery.GetSingleton<GameStateData>().curEndPos.Z,
            Trigger = trigger,
        };
        var handle = heroQuery.ScheduleParallel<DistanceJob, Translation>(ref job);
        bridge.CaptureEvents(trigger, handle, relay);
        Dependency = handle;
    }

    private struct DistanceJob : IJobEntity<Translation>
    {
        public float EndZ;
        public EcsEvents_SameFrame<OnNeedMoreLevelEvent>.EventTrigger Trigger;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Translation translation)
        {
            if (translation.Value.Z - EndZ < MinDis)
            {
                Trigger.TriggerEvent(entityInQueryIndex, new OnNeedMoreLevelEvent { Value = 0 });
            }
        }
    }
}
