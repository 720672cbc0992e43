using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Game;

/// <summary>
/// Runs the hero's weapon: it rests beside the hero, fires when the finger is lifted, and comes back. A full power
/// gauge makes the next shot strong. The start and the end of every shot reach the main thread as
/// <see cref="OnWeaponShoot"/> in the same frame. Runs in the transform stage, before world transforms are built.
/// </summary>
[UpdateInGroup(typeof(TransformSystemGroup))]
[UpdateBefore(typeof(TRSToLocalToWorldSystem))]
public sealed partial class WeaponControlSystem : SystemBase
{
    /// <summary><c>state</c> 0: a shot starts (<c>value</c>: it is strong); 1: a shot ends (<c>value</c>: it was strong).</summary>
    public struct OnWeaponShootEvent
    {
        public bool value;
        public int state;
        public Entity WeaponEntity;
    }

    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EcsEvents_SameFrame<OnWeaponShootEvent> bridge = null!;
    private EntityQuery weaponQuery = null!;
    private EntityQuery heroQuery = null!;
    private EntityQuery gameStateQuery = null!;
    private Action<OnWeaponShootEvent> relay = null!;

    /// <summary>Main-thread event: <c>IntParamA</c> the shot phase, <c>BoolParam</c> strong, <c>entity</c> the weapon.</summary>
    public event EventHandler<Ecs_GameHandler.EcsParam_EventArgs>? OnWeaponShoot;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        bridge = new EcsEvents_SameFrame<OnWeaponShootEvent>(World);
        weaponQuery = GetEntityQuery(new EntityQueryDesc
        {
            All =
            [
                ComponentType.ReadOnly<Tag_Weapon>(), ComponentType.ReadWrite<Translation>(), ComponentType.ReadWrite<Rotation>(),
                ComponentType.ReadWrite<CompositeScale>(), ComponentType.ReadWrite<WeaponInputData>(), ComponentType.ReadOnly<WeaponParam>(),
            ],
            None = [ComponentType.ReadOnly<Tag_Remove>()],
        });
        heroQuery = GetEntityQuery(
            ComponentType.ReadOnly<Tag_Player>(), ComponentType.ReadOnly<Translation>(), ComponentType.ReadOnly<Rotation>());
        gameStateQuery = GetEntityQuery(ComponentType.ReadOnly<GameStateData>());
        relay = Relay;
    }

    protected override void OnUpdate()
    {
        if (gameStateQuery.CalculateEntityCount() != 1
            || gameStateQuery.GetSingleton<GameStateData>().state != GameStateData.State.Playing
            || heroQuery.CalculateEntityCount() != 1)
        {
            return;
        }

        var hero = heroQuery.GetSingletonEntity();
        var templates = HasSingleton<BulletPrefData>() ? GetSingleton<BulletPrefData>() : default;
        var trigger = bridge.GetEventTrigger();
        var job = new WeaponStep
        {
            Dt = DeltaTime,
            HeroPosition = EntityManager.GetComponentData<Translation>(hero).Value,
            HeroRotation = EntityManager.GetComponentData<Rotation>(hero).Value,
            HeroState = EntityManager.HasComponent<MovementInputData>(hero)
                ? EntityManager.GetComponentData<MovementInputData>(hero).CurRoleState
                : RoleState.Controled,
            TouchType = EntityManager.HasComponent<TouchInputData>(hero) ? EntityManager.GetComponentData<TouchInputData>(hero).touchType : -1,
            Fog = templates.TriggerZone_DisinfectFog,
            StrongFog = templates.TriggerZone_DisinfectFogB,
            Commands = bufferSystem.CreateCommandBuffer().AsParallelWriter(),
            Trigger = trigger,
        };
        var handle = weaponQuery.ScheduleParallel<WeaponStep, WeaponInputData, Translation, Rotation, CompositeScale, WeaponParam>(ref job);
        bufferSystem.AddJobHandleForProducer(handle);
        bridge.CaptureEvents(trigger, handle, relay);
        Dependency = handle;
    }

    private void Relay(OnWeaponShootEvent e)
    {
        OnWeaponShoot?.Invoke(this, new Ecs_GameHandler.EcsParam_EventArgs
        {
            IntParamA = e.state,
            BoolParam = e.value,
            entity = e.WeaponEntity,
        });
    }

    /// <summary>The rotation facing <paramref name="forward"/> with y up; identity when it is zero or vertical.</summary>
    internal static Quaternion LookAt(Vector3 forward) =>
        Vector3.Cross(Rotations.Up, forward).LengthSquared() < 1e-12f ? Quaternion.Identity : Rotations.LookRotation(forward, Rotations.Up);
}
