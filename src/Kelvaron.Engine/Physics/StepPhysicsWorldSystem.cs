using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// Advances the physics world by the frame's time. <see cref="SystemBase.Enabled"/> is the simulation's on/off
/// switch. Systems that read <see cref="CollisionEvents"/> or <see cref="TriggerEvents"/> update after
/// <see cref="ExportPhysicsWorldSystem"/>; in a frame without a step both are empty.
/// </summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateAfter(typeof(BuildPhysicsWorldSystem))]
[UpdateBefore(typeof(ExportPhysicsWorldSystem))]
public sealed class StepPhysicsWorldSystem : SystemBase
{
    private BuildPhysicsWorldSystem _build = null!;

    public ReadOnlySpan<CollisionEvent> CollisionEvents => _build.PhysicsWorld.CollisionEvents;

    public ReadOnlySpan<TriggerEvent> TriggerEvents => _build.PhysicsWorld.TriggerEvents;

    protected override void OnCreate() => _build = World.GetOrCreateSystem<BuildPhysicsWorldSystem>();

    protected override void OnUpdate() => _build.PhysicsWorld.Step(DeltaTime);
}
