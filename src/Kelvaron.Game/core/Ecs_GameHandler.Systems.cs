using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

public sealed partial class Ecs_GameHandler
{
    /// <summary>
    /// Switches the gameplay systems and the physics step, and the controller's subscriptions to their events,
    /// on or off together. Each handler is removed before it is added, so it is never subscribed twice.
    /// </summary>
    public void SetSystemsEnabled(bool enabled)
    {
        Switch<RoleControlSystem>(enabled);
        var weaponControl = Switch<WeaponControlSystem>(enabled);
        Switch<VirusPushSystem>(enabled);
        Switch<VFXCheckSystem>(enabled);
        var virusMovement = Switch<VirusMovementSystem>(enabled);

        virusMovement.OnVirusBePushed -= OnVirusBePushedHandler;
        if (enabled)
        {
            virusMovement.OnVirusBePushed += OnVirusBePushedHandler;
        }

        var fallJudge = Switch<Fall_JudgeSystem>(enabled);
        fallJudge.OnPlayerFall -= OnPlayerFallHandler;
        fallJudge.OnVirusFall -= OnVirusFallHandler;
        fallJudge.OnPlayerFallBegin -= OnPlayerFallBeginHandler;
        fallJudge.OnVirusFallBegin -= OnVirusFallBeginHandler;
        weaponControl.OnWeaponShoot -= OnWeaponShootHandler;
        if (enabled)
        {
            fallJudge.OnPlayerFall += OnPlayerFallHandler;
            fallJudge.OnVirusFall += OnVirusFallHandler;
            fallJudge.OnPlayerFallBegin += OnPlayerFallBeginHandler;
            fallJudge.OnVirusFallBegin += OnVirusFallBeginHandler;
            weaponControl.OnWeaponShoot += OnWeaponShootHandler;
        }

        var itemCollision = Switch<ItemCollisionSystem>(enabled);
        itemCollision.OnItemCollision -= OnItemCollisionHandler;
        if (enabled)
        {
            itemCollision.OnItemCollision += OnItemCollisionHandler;
        }

        Switch<StepPhysicsWorldSystem>(enabled);
    }

    private T Switch<T>(bool enabled)
        where T : SystemBase
    {
        // Get or create: at the controller's own creation the systems after it in the world's order do not exist yet.
        var system = World.GetOrCreateSystem<T>();
        system.Enabled = enabled;
        return system;
    }

    // A main-scene load begins: the next scene converts its objects into fresh entities.
    private void Loader_OnSceneUnLoaded(object? sender, EventArgs e)
    {
        SetSystemsEnabled(false);
        KillPendingCalls();
        playerFallRaised = false;
        DstManager.DestroyEntity(everyEntityQuery);
    }
}
