using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Announces each new checkpoint or final point to the main thread once, so the map controller can queue it in
/// <see cref="Ecs_MapHandler.BridgeItems"/>. Not switched by the game-state controller.
/// </summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
[UpdateAfter(typeof(BridgeCheckSystem))]
public sealed class BridgeCheckSystemPartB : SystemBase
{
    public struct OnBridgeCreateEvent
    {
        public ItemParam itemParam;
    }

    /// <summary>A queued point of a level ahead and how often its near barrier has been opened.</summary>
    public class ItemParam_EventArgs : EventArgs
    {
        public ItemParam itemParam;
        public int changeTimes;
    }

    private BeginInitializationEntityCommandBufferSystem bufferSystem = null!;
    private EcsEvents_SameFrame<OnBridgeCreateEvent> bridge = null!;
    private EntityQuery pointQuery = null!;
    private EntityQuery gameStateQuery = null!;
    private Action<OnBridgeCreateEvent> relay = null!;

    /// <summary>Raised on the main thread once per announced point, with a fresh argument (<c>changeTimes</c> 0).</summary>
    public event EventHandler<ItemParam_EventArgs>? OnBridgeCreateFinsh;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<BeginInitializationEntityCommandBufferSystem>();
        bridge = new EcsEvents_SameFrame<OnBridgeCreateEvent>(World);
        pointQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadOnly<Tag_Point>(), ComponentType.ReadOnly<Tag_WaitInited>(), ComponentType.ReadOnly<ItemParam>(),
                ComponentType.ReadOnly<Translation>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>(), ComponentType.ReadOnly<Tag_Inited>()],
        });
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        relay = e => OnBridgeCreateFinsh?.Invoke(this, new ItemParam_EventArgs { itemParam = e.itemParam, changeTimes = 0 });
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var trigger = bridge.GetEventTrigger();
        var job = new AnnounceJob
        {
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
            Trigger = trigger,
        };
        var handle = pointQuery.ScheduleParallel<AnnounceJob, ItemParam>(ref job);
        bufferSystem.AddJobHandleForProducer(handle);
        bridge.CaptureEvents(trigger, handle, relay);
        Dependency = handle;
    }

    private struct AnnounceJob : IJobEntity<ItemParam>
    {
        public EntityCommandBuffer.ParallelWriter Commands;
        public EcsEvents_SameFrame<OnBridgeCreateEvent>.EventTrigger Trigger;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref ItemParam item)
        {
            Commands.RemoveComponent<Tag_WaitInited>(entityInQueryIndex, entity);
            Commands.AddComponent<Tag_Inited>(entityInQueryIndex, entity);
            Trigger.TriggerEvent(entityInQueryIndex, new OnBridgeCreateEvent { itemParam = item });
        }
    }
}
