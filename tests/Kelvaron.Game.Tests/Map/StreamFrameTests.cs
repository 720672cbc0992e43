/*
 * Checks two things about the level streaming systems in a running world: the order in which they
 * sit in their update groups, and that an idle stretch of frames costs no managed memory. The
 * order test reads the group lists without stepping the world. The allocation test builds a scene
 * in which no level is due and no coin is in reach, warms it up, and then compares this thread's
 * allocation counter before and after.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Map;

// Alone: tests running beside it register component types and grow shared tables, which this thread then pays
// for once and would count as a steady-frame allocation.
[CollectionDefinition(nameof(StreamFrameTests), DisableParallelization = true)]
[Collection(nameof(StreamFrameTests))]
public sealed class StreamFrameTests
{
    [Fact]
    public void Level_requests_come_first_and_the_exit_markers_are_read_after_the_spawners()
    {
        using var world = World.Create("order", [.. MapWorld.StreamSystems, typeof(ItemCollisionSystem)]);

        var initialization = world.InitializationGroup.Systems.Select(s => s.GetType()).ToList();
        // IndexOf gives -1 for a type that is not in the list, so the check for 0 also proves that
        // the command buffer system is present.
        int At<T>() => initialization.IndexOf(typeof(T));
        Assert.Equal(0, At<BeginInitializationEntityCommandBufferSystem>());
        Assert.True(At<MapCheckSystem>() < At<VirusSpawnerSystem>());
        Assert.True(At<MapCheckSystem>() < At<BridgeCheckSystem>());
        Assert.True(At<BridgeCheckSystem>() < At<BridgeCheckSystemPartB>());
        Assert.True(At<VirusSpawnerSystem>() < At<MapPointInitSystem>());

        var simulation = world.SimulationGroup.Systems.Select(s => s.GetType()).ToList();
        Assert.True(simulation.IndexOf(typeof(ExportPhysicsWorldSystem)) < simulation.IndexOf(typeof(ItemCollisionSystem)));
    }

    [Fact]
    public void The_stream_and_the_pickups_allocate_nothing_while_no_level_is_due()
    {
        using var map = new MapWorld(typeof(ItemCollisionSystem));
        map.PointTemplates();
        // The stretch already built ends 500 units ahead of the hero at the origin, far beyond the
        // 80 that would call for another level.
        map.GameState(curEndPos: new Vector3(0f, 0f, -500f), state: GameStateData.State.Playing);
        var hero = map.Hero(Vector3.Zero);
        map.Em.AddComponentData(hero, new Rotation { Value = Quaternion.Identity });
        var collider = PhysicsCollider.Sphere(0.5f);
        map.Em.AddComponentData(hero, collider);
        map.Em.AddComponentData(hero, new PhysicsVelocity());
        map.Em.AddComponentData(hero, PhysicsMass.ForCollider(collider, 1f));
        // Without gravity the hero stays where it was put during all 720 frames.
        map.Em.AddComponentData(hero, new PhysicsGravityFactor(0f));
        map.Bridge(new BridgeParam { isCheckPoint = true, BaseSize = new Vector2(4f, 10f) }, new Vector3(0f, 0f, -400f));
        // The coins stand at x 5 to 54 and z -20. The nearest is over 20 units from the hero while
        // the radii add up to 0.9, so the pickup system has work to look at but nothing to
        // collect.
        for (var i = 0; i < 50; i++)
        {
            var coin = map.Point(ItemType.Coin, new Vector3(5f + i, 0f, -20f));
            map.Em.AddComponent<Tag_Item>(coin);
            map.Em.AddComponentData(coin, new Rotation { Value = Quaternion.Identity });
            map.Em.AddComponentData(coin, PhysicsCollider.Sphere(0.4f).AsTrigger());
        }

        // The physics step still allocates now and then over its first few hundred steps.
        map.Run(600);
        var before = GC.GetAllocatedBytesForCurrentThread();
        map.Run(120);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // These two guard against an empty pass: the bridge was registered, so the stream did run,
        // and no level was being created.
        Assert.Single(map.Handler.BridgeItems);
        Assert.False(map.State.isOnCreateLevel);
    }
}
