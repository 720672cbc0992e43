using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>
/// The contacts of the physics step that matter to the game: a virus or an enemy bullet knocks the hero back, a
/// skill throws a virus up, and a bullet that touches anything else is spent. Runs after the step and before the
/// bullet remove system, which retires the spent bullets.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(ExportPhysicsWorldSystem))]
[UpdateAfter(typeof(VirusMovementSystem))]
[UpdateBefore(typeof(TransformSystemGroup))]
[UpdateBefore(typeof(BulletRemoveSystem))]
public sealed partial class VirusPushSystem : SystemBase
{
    public struct OnVirusHitPlayerEvent
    {
        public int Value;
    }

    private EcsEvents_SameFrame<OnVirusHitPlayerEvent> bridge = null!;
    private StepPhysicsWorldSystem stepPhysicsWorld = null!;
    private EntityQuery gameStateQuery = null!;
    private Action<OnVirusHitPlayerEvent> relay = null!;

    /// <summary>Raised on the main thread once per knock of the hero, with empty arguments.</summary>
    public event EventHandler? OnVirusPushPlayer;

    protected override void OnCreate()
    {
        bridge = new EcsEvents_SameFrame<OnVirusHitPlayerEvent>(World);
        stepPhysicsWorld = World.GetOrCreateSystem<StepPhysicsWorldSystem>();
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        relay = _ => OnVirusPushPlayer?.Invoke(this, EventArgs.Empty);
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1
            || gameStateQuery.GetSingleton<GameStateData>().state != GameStateData.State.Playing)
        {
            return;
        }

        var trigger = bridge.GetEventTriggerNotConcurrent();
        var commands = new EntityCommandBuffer();
        try
        {
            var job = new HitTrigger
            {
                Players = GetComponentLookup<Tag_Player>(isReadOnly: true),
                Viruses = GetComponentLookup<Tag_Virus>(isReadOnly: true),
                Weapons = GetComponentLookup<Tag_Weapon>(isReadOnly: true),
                Skills = GetComponentLookup<Tag_Skill>(isReadOnly: true),
                VirusParams = GetComponentLookup<VirusParam>(isReadOnly: true),
                Translations = GetComponentLookup<Translation>(isReadOnly: true),
                Bullets = GetComponentLookup<BulletInputData>(),
                Velocities = GetComponentLookup<PhysicsVelocity>(),
                Movements = GetComponentLookup<MovementInputData>(),
                Trigger = trigger,
                Commands = commands,
            };
            foreach (var collision in stepPhysicsWorld.CollisionEvents)
            {
                job.Execute(collision);
            }

            bridge.CaptureEvents(trigger, default, relay);
            commands.Playback(EntityManager);
        }
        finally
        {
            commands.Dispose();
        }
    }
}
