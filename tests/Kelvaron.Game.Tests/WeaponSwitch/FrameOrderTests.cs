/*
 * Checks the update order a world gives its systems by creating it, reading a group's system list
 * and comparing positions in it, without stepping a frame.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.WeaponSwitch;

public class FrameOrderTests
{
    [Fact]
    public void Weapons_spawn_before_the_red_viruses_shoot_and_the_effects_are_dispatched_after_both()
    {
        // The four systems are passed in the reverse of the expected order, so the assertions
        // cannot pass just because creation order was kept.
        using var world = World.Create("order", [typeof(VFXCheckSystem), typeof(BulletSpawnerSystem), typeof(WeaponSpawnerSystem), typeof(VirusSpawnerSystem)]);
        var order = world.InitializationGroup.Systems.Select(s => s.GetType()).ToList();
        // IndexOf gives -1 for an absent type. Each of the four listed systems stands once on the
        // right of a comparison, so a missing one fails there.
        int At<T>() => order.IndexOf(typeof(T));

        Assert.True(At<BeginInitializationEntityCommandBufferSystem>() < At<VirusSpawnerSystem>());
        Assert.True(At<VirusSpawnerSystem>() < At<WeaponSpawnerSystem>());
        Assert.True(At<WeaponSpawnerSystem>() < At<BulletSpawnerSystem>());
        Assert.True(At<BulletSpawnerSystem>() < At<VFXCheckSystem>());
    }

    [Fact]
    public void A_fog_system_created_explicitly_runs_after_the_physics_step_and_before_the_transforms()
    {
        using var world = World.Create("order", [typeof(FogFollowSystem)]);
        var order = world.SimulationGroup.Systems.Select(s => s.GetType()).ToList();

        Assert.True(order.IndexOf(typeof(ExportPhysicsWorldSystem)) < order.IndexOf(typeof(FogFollowSystem)));
        Assert.True(order.IndexOf(typeof(FogFollowSystem)) < order.IndexOf(typeof(TransformSystemGroup)));
    }
}
