using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game;

/// <summary>
/// Judges the falls of the hero and the viruses. Below the platforms an entity starts falling and its fall begins
/// (a virus then counts as killed); far below it is deactivated and has fallen, and a fallen virus is marked for
/// removal. Inactive entities far behind the last checkpoint are marked too. Switched with the gameplay systems.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(TransformSystemGroup))]
[UpdateBefore(typeof(RemoveSystem))]
public sealed class Fall_JudgeSystem : SystemBase
{
    /// <summary>At or below this height an entity is falling.</summary>
    public const float FallBeginHeight = -2f;

    /// <summary>At or below this height an entity has fallen.</summary>
    public const float FallenHeight = -35f;

    /// <summary>How far behind the last checkpoint an inactive entity is swept away.</summary>
    public const float BehindDistance = 20f;

    /// <summary>One fall report. <c>Value</c>: 0 the hero begins to fall, 1 a virus does, 10 the hero has fallen, 11 a virus has; <c>Type</c>: the virus's type parameter, 0 for the hero.</summary>
    public struct OnSomeOneFallEvent
    {
        public int Value;
        public int Type;
    }

    public const int PlayerFallBegin = 0;
    public const int VirusFallBegin = 1;
    public const int PlayerFall = 10;
    public const int VirusFall = 11;

    private BeginSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EcsEvents_SameFrame<OnSomeOneFallEvent> bridge = null!;
    private EntityQuery judgedQuery = null!;
    private EntityQuery heroQuery = null!;
    private EntityQuery gameStateQuery = null!;
    private Action<OnSomeOneFallEvent> relay = null!;

    public event EventHandler<Ecs_GameHandler.EcsParam_EventArgs>? OnVirusFallBegin;

    public event EventHandler<Ecs_GameHandler.EcsParam_EventArgs>? OnVirusFall;

    public event EventHandler<Ecs_GameHandler.EcsParam_EventArgs>? OnPlayerFallBegin;

    public event EventHandler<Ecs_GameHandler.EcsParam_EventArgs>? OnPlayerFall;

    /// <summary>The hero of the current update, for the events' senders and the job.</summary>
    public Entity PlayerEntity { get; private set; }

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<BeginSimulationEntityCommandBufferSystem>();
        bridge = new EcsEvents_SameFrame<OnSomeOneFallEvent>(World);
        judgedQuery = GetEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadOnly<Translation>(), ComponentType.ReadWrite<MovementInputData>()],
            Any = [ComponentType.ReadOnly<Tag_Virus>(), ComponentType.ReadOnly<Tag_Player>()],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        heroQuery = GetEntityQuery(ComponentType.ReadOnly<Tag_Player>());
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        relay = Deliver;
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1 || heroQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        PlayerEntity = heroQuery.GetSingletonEntity();
        var trigger = bridge.GetEventTrigger();
        var job = new JudgeJob
        {
            Player = PlayerEntity,
            BehindZ = gameStateQuery.GetSingleton<GameStateData>().curRolePos.Z + BehindDistance,
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
            Trigger = trigger,
        };
        var handle = judgedQuery.ScheduleParallel<JudgeJob, Translation, MovementInputData>(ref job);
        bufferSystem.AddJobHandleForProducer(handle);
        bridge.CaptureEvents(trigger, handle, relay);
        Dependency = handle;
    }

    private void Deliver(OnSomeOneFallEvent e)
    {
        switch (e.Value)
        {
            case PlayerFallBegin:
                OnPlayerFallBegin?.Invoke(this, new Ecs_GameHandler.EcsParam_EventArgs());
                break;
            case VirusFallBegin:
                CountKill();
                OnVirusFallBegin?.Invoke(this, new Ecs_GameHandler.EcsParam_EventArgs { IntParamA = e.Type });
                break;
            case PlayerFall:
                OnPlayerFall?.Invoke(this, new Ecs_GameHandler.EcsParam_EventArgs());
                break;
            case VirusFall:
                OnVirusFall?.Invoke(this, new Ecs_GameHandler.EcsParam_EventArgs { IntParamA = e.Type });
                break;
        }
    }

    // Read at the moment of the kill, not before the job: an earlier handler of this update (the hero's fall
    // setting Dead) must not be overwritten by an old copy.
    private void CountKill()
    {
        if (gameStateQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var gameState = gameStateQuery.GetSingleton<GameStateData>();
        gameState.curLevelVirusKilledCount += 1;
        gameStateQuery.SetSingleton(gameState);
    }

    private struct JudgeJob : IJobEntity<Translation, MovementInputData>
    {
        public Entity Player;
        public float BehindZ;
        public EntityCommandBuffer.ParallelWriter Commands;
        public EcsEvents_SameFrame<OnSomeOneFallEvent>.EventTrigger Trigger;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Translation position, ref MovementInputData movement)
        {
            if (!movement.IsActive)
            {
                if (position.Value.Z > BehindZ)
                {
                    Commands.AddComponent<Tag_Remove>(entityInQueryIndex, entity);
                }

                return;
            }

            if (position.Value.Y > FallBeginHeight)
            {
                return;
            }

            var isPlayer = entity == Player;
            var type = isPlayer ? 0 : movement.TypeParam;
            if (!movement.IsFalling)
            {
                movement.IsFalling = true;
                Trigger.TriggerEvent(entityInQueryIndex, new OnSomeOneFallEvent { Value = isPlayer ? PlayerFallBegin : VirusFallBegin, Type = type });
            }

            if (position.Value.Y <= FallenHeight)
            {
                movement.IsActive = false;
                if (!isPlayer)
                {
                    Commands.AddComponent<Tag_Remove>(entityInQueryIndex, entity);
                }

                Trigger.TriggerEvent(entityInQueryIndex, new OnSomeOneFallEvent { Value = isPlayer ? PlayerFall : VirusFall, Type = type });
            }
        }
    }
}
