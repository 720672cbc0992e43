/*
 * Builds one world from the gameplay systems and checks where its sorting puts them. No frame is
 * stepped: the test only reads the system lists of the groups, so it guards the declared order and
 * groups rather than what the systems do.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Virus;

public sealed class SystemOrderTests
{
    [Fact]
    public void Contact_and_push_systems_see_the_step_in_order_and_ageing_follows_the_transform_stage()
    {
        using var world = World.Create("order",
        [
            typeof(VirusSpawnerSystem), typeof(VirusMovementSystem), typeof(VirusPushSystem), typeof(VirusAnimControlSystem),
            typeof(WeaponControlSystem), typeof(BulletSpawnerSystem), typeof(BulletRemoveSystem),
            typeof(TriggerZoneFactorSystem), typeof(TriggerZoneRemoveSystem), typeof(InputSystem), typeof(RemoveSystem),
        ]);

        var simulation = world.SimulationGroup.Systems.Select(s => s.GetType()).ToList();
        // Position in the simulation group's own list. TransformSystemGroup counts as one entry
        // there, so a system nested in it has to be looked up through that group, as
        // WeaponControlSystem is below.
        int At<T>() => simulation.IndexOf(typeof(T));
        Assert.True(At<ExportPhysicsWorldSystem>() < At<VirusMovementSystem>());
        Assert.True(At<VirusMovementSystem>() < At<VirusPushSystem>());
        Assert.True(At<VirusPushSystem>() < At<TriggerZoneFactorSystem>());
        Assert.True(At<TriggerZoneFactorSystem>() < At<TransformSystemGroup>());
        // The two ageing systems have no required order between them; both must come after the
        // transforms and before RemoveSystem.
        Assert.True(At<TransformSystemGroup>() < At<BulletRemoveSystem>());
        Assert.True(At<TransformSystemGroup>() < At<TriggerZoneRemoveSystem>());
        Assert.True(At<BulletRemoveSystem>() < At<RemoveSystem>());
        Assert.True(At<TriggerZoneRemoveSystem>() < At<RemoveSystem>());
        Assert.True(At<InputSystem>() < At<VirusAnimControlSystem>());

        var initialization = world.InitializationGroup.Systems.Select(s => s.GetType()).ToList();
        Assert.Contains(typeof(VirusSpawnerSystem), initialization);
        Assert.Contains(typeof(BulletSpawnerSystem), initialization);
        Assert.Contains(typeof(WeaponControlSystem), world.GetOrCreateSystem<TransformSystemGroup>().Systems.Select(s => s.GetType()));
    }
}
