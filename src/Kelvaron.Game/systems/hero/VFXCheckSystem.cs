using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Dresses entities that are created with an effect request and <see cref="Tag_WaitInited"/>: each is reported
/// once to the main thread, where its effect appears (<see cref="Appear"/>), and loses the marker. Switched with
/// the gameplay systems, so carriers made before play starts are dressed in its first frame.
/// </summary>
[UpdateInGroup(typeof(InitializationSystemGroup))]
[UpdateAfter(typeof(BulletSpawnerSystem))]
[UpdateAfter(typeof(WeaponSpawnerSystem))]
public sealed partial class VFXCheckSystem : SystemBase
{
    /// <summary>An entity to dress: its effect type, pose and scale at the moment it was found.</summary>
    public struct OnVFXEvent
    {
        public Entity entity;
        public VFXType vfxType;
        public Vector3 pos;
        public Quaternion rot;
        public float scale;
    }

    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EcsEvents_SameFrame<OnVFXEvent> bridge = null!;
    private EntityQuery carrierQuery = null!;
    private Action<OnVFXEvent> relay = null!;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        bridge = new EcsEvents_SameFrame<OnVFXEvent>(World);
        carrierQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadOnly<Tag_WaitInited>(), ComponentType.ReadWrite<VFXInputData>(),
                ComponentType.ReadOnly<Translation>(), ComponentType.ReadOnly<Rotation>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        relay = Appear;
    }

    protected override void OnUpdate()
    {
        if (carrierQuery.IsEmpty)
        {
            return;
        }

        var trigger = bridge.GetEventTrigger();
        var job = new CheckJob
        {
            Trigger = trigger,
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
        };
        var handle = carrierQuery.ScheduleParallel<CheckJob, VFXInputData, Translation, Rotation>(ref job);
        bufferSystem.AddJobHandleForProducer(handle);
        bridge.CaptureEvents(trigger, handle, relay);
        Dependency = handle;
    }

    private struct CheckJob : IJobEntity<VFXInputData, Translation, Rotation>
    {
        public EcsEvents_SameFrame<OnVFXEvent>.EventTrigger Trigger;
        public EntityCommandBuffer.ParallelWriter Commands;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref VFXInputData vfx, ref Translation translation, ref Rotation rotation)
        {
            if (!vfx.IsInited)
            {
                Trigger.TriggerEvent(entityInQueryIndex, new OnVFXEvent
                {
                    entity = entity,
                    vfxType = vfx.type,
                    pos = translation.Value,
                    rot = rotation.Value,
                    scale = vfx.scale,
                });
                vfx.IsInited = true;
            }

            Commands.RemoveComponent<Tag_WaitInited>(entityInQueryIndex, entity);
        }
    }
}
