using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Handles each new point marker once: a level's exit marker becomes the newest exit (<see cref="GameStateData.curEndPos"/>)
/// and is destroyed; the start marker is kept only on the very first level; every other point is marked handled and
/// left to the bridge and item systems. Not switched by the game-state controller.
/// </summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
[UpdateAfter(typeof(VirusSpawnerSystem))]
public sealed class MapPointInitSystem : SystemBase
{
    public struct OnLevelCreatedEvent
    {
        public Vector3 Value;
    }

    private BeginInitializationEntityCommandBufferSystem bufferSystem = null!;
    private EcsEvents_SameFrame<OnLevelCreatedEvent> bridge = null!;
    private EntityQuery pointQuery = null!;
    private EntityQuery gameStateQuery = null!;
    private Action<OnLevelCreatedEvent> relay = null!;

    /// <summary>Raised on the main thread for each processed exit marker, after the exit has been written.</summary>
    public event EventHandler<Ecs_MapHandler.Pos_EventArgs>? OnEndPointUpdate;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<BeginInitializationEntityCommandBufferSystem>();
        bridge = new EcsEvents_SameFrame<OnLevelCreatedEvent>(World);
        pointQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadOnly<Tag_Point>(), ComponentType.ReadOnly<Translation>(), ComponentType.ReadOnly<ItemParam>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>(), ComponentType.ReadOnly<Tag_Inited>()],
        });
        gameStateQuery = GetEntityQuery(ComponentType.ReadWrite<GameStateData>());
        relay = Deliver;
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var trigger = bridge.GetEventTrigger();
        var job = new PointJob
        {
            CreatedLevelCount = gameStateQuery.GetSingleton<GameStateData>().createdLevelCount,
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
            Trigger = trigger,
        };
        var handle = pointQuery.ScheduleParallel<PointJob, Translation, ItemParam>(ref job);
        bufferSystem.AddJobHandleForProducer(handle);
        bridge.CaptureEvents(trigger, handle, relay);
        Dependency = handle;
    }

    private void Deliver(OnLevelCreatedEvent e)
    {
        // Read anew: an earlier exit of this same update has already been written.
        if (gameStateQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var gameState = gameStateQuery.GetSingleton<GameStateData>();
        gameState.createdLevelCount += 1;
        gameState.curEndPos = e.Value;
        gameStateQuery.SetSingleton(gameState);
        OnEndPointUpdate?.Invoke(this, new Ecs_MapHandler.Pos_EventArgs { Value = e.Value });
    }

    private struct PointJob : IJobEntity<Translation, ItemParam>
    {
        public int CreatedLevelCount;
        public EntityCommandBuffer.ParallelWriter Commands;
        public EcsEvents_SameFrame<OnLevelCreatedEvent>.EventTrigger Trigger;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Translation translation, ref ItemParam item)
        {
            switch (item.itemType)
            {
                case ItemType.EndPoint:
                    Trigger.TriggerEvent(entityInQueryIndex, new OnLevelCreatedEvent { Value = translation.Value });
                    Commands.DestroyEntity(entityInQueryIndex, entity);
                    break;
                case ItemType.StartPoint when CreatedLevelCount >= 1:
                    Commands.AddComponent<Tag_Remove>(entityInQueryIndex, entity);
                    break;
                default:
                    Commands.AddComponent<Tag_Inited>(entityInQueryIndex, entity);
                    break;
            }
        }
    }
}
