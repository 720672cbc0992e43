using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>
/// Reads the trigger events of the physics step and turns the touches of items into pick-ups: ordinary items are
/// picked up by the hero or the weapon and removed at the end of the simulation phase, points only by the hero and
/// they stay. A collected item is never reported again. Works only while playing.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(ExportPhysicsWorldSystem))]
public sealed partial class ItemCollisionSystem : SystemBase
{
    public struct OnItemHitPlayerEvent
    {
        public ItemParam Value;
        public Vector3 Pos;
        public int EntityIndex;
    }

    /// <summary>One pick-up. The game-state controller fills the float and the two integers at a level pass.</summary>
    public class ItemCollision_EventArgs : EventArgs
    {
        public ItemType itemType;
        public bool isPoint;
        public Vector3 pos;
        public int EntityIndex;
        public Entity[] controlChild = [];
        public float FloatParam;
        public int IntParamA;
        public int IntParamB;
    }

    private BuildPhysicsWorldSystem buildPhysicsWorld = null!;
    private StepPhysicsWorldSystem stepPhysicsWorld = null!;
    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EcsEvents_SameFrame<OnItemHitPlayerEvent> bridge = null!;
    private EntityQuery gameStateQuery = null!;
    private Action<OnItemHitPlayerEvent> relay = null!;

    /// <summary>Raised on the main thread once per pick-up, in the frame of the touch.</summary>
    public event EventHandler<ItemCollision_EventArgs>? OnItemCollision;

    /// <summary>The physics world whose steps this system reads.</summary>
    public BuildPhysicsWorldSystem BuildPhysicsWorld => buildPhysicsWorld;

    protected override void OnCreate()
    {
        buildPhysicsWorld = World.GetOrCreateSystem<BuildPhysicsWorldSystem>();
        stepPhysicsWorld = World.GetOrCreateSystem<StepPhysicsWorldSystem>();
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        bridge = new EcsEvents_SameFrame<OnItemHitPlayerEvent>(World);
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        relay = Deliver;
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1
            || gameStateQuery.GetSingleton<GameStateData>().state != GameStateData.State.Playing)
        {
            return;
        }

        var trigger = bridge.GetEventTriggerNotConcurrent();
        var job = new ItemHitTrigger
        {
            Players = GetComponentLookup<Tag_Player>(isReadOnly: true),
            Weapons = GetComponentLookup<Tag_Weapon>(isReadOnly: true),
            Items = GetComponentLookup<Tag_Item>(isReadOnly: true),
            Translations = GetComponentLookup<Translation>(isReadOnly: true),
            ItemParams = GetComponentLookup<ItemParam>(),
            Velocities = GetComponentLookup<PhysicsVelocity>(isReadOnly: true),
            Trigger = trigger,
            Commands = bufferSystem.CreateCommandBuffer(),
        };
        foreach (var triggerEvent in stepPhysicsWorld.TriggerEvents)
        {
            job.Execute(triggerEvent);
        }

        bufferSystem.AddJobHandleForProducer(default);
        bridge.CaptureEvents(trigger, default, relay);
    }

    private void Deliver(OnItemHitPlayerEvent e)
    {
        if (OnItemCollision is not { } handlers)
        {
            return;
        }

        handlers.Invoke(this, new ItemCollision_EventArgs
        {
            itemType = e.Value.itemType,
            isPoint = e.Value.isPoint,
            pos = e.Pos,
            EntityIndex = e.EntityIndex,
            controlChild = [e.Value.controlChildEntity_A, e.Value.controlChildEntity_B],
            FloatParam = 0f,
            IntParamA = 0,
            IntParamB = 0,
        });
    }
}
