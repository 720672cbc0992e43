/*
 * Tests EcsEvents_SameFrame, which carries events recorded through a trigger to an action on the
 * caller's side. The order of use is fixed: take a trigger from the bridge, raise events on it
 * directly or from a job, then hand the same trigger to CaptureEvents, which delivers them before
 * it returns. The tests cover delivery order, separation by event type, the default action and a
 * throwing action. They also count entities afterwards, since events pass through the world as
 * entities and must not stay there.
 */
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game.Tests.Events;

public class EcsEvents_SameFrameTests
{
    public struct FallEvent
    {
        public int Value;
    }

    /// <summary>
    /// Has the same shape as FallEvent, so the type alone can keep the events of two bridges apart.
    /// </summary>
    public struct ShootEvent
    {
        public int Value;
    }

    public struct Raiser
    {
        public int Id;
    }

    /// <summary>
    /// Ids run from 0 in creation order, which lets a test work out the expected delivery order
    /// from them. The caller owns the world and must dispose it.
    /// </summary>
    private static World WorldWithRaisers(int count)
    {
        var world = new World("events");
        for (var i = 0; i < count; i++)
        {
            world.EntityManager.AddComponentData(world.EntityManager.CreateEntity(), new Raiser { Id = i });
        }

        return world;
    }

    /// <summary>
    /// Raises an event for each entity whose Id is a multiple of Every, which must not be zero; Id
    /// 0 therefore raises for any other value. The query index serves as the sort key, so delivery
    /// order does not depend on which worker ran first.
    /// </summary>
    private struct RaiseEveryNth : IJobEntity<Raiser>
    {
        public EcsEvents_SameFrame<FallEvent>.EventTrigger Trigger;
        public int Every;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Raiser raiser)
        {
            if (raiser.Id % Every == 0)
            {
                Trigger.TriggerEvent(entityInQueryIndex, new FallEvent { Value = raiser.Id });
            }
        }
    }

    /// <summary>
    /// The trigger is taken before scheduling because the job carries it. The job's handle goes to
    /// CaptureEvents, since the recording must be finished before events can be delivered. The
    /// callers compare the returned list at once, which works because delivery ends within the
    /// call.
    /// </summary>
    private static List<int> RaiseInParallel(World world, EcsEvents_SameFrame<FallEvent> bridge, int every)
    {
        var delivered = new List<int>();
        var trigger = bridge.GetEventTrigger();
        var job = new RaiseEveryNth { Trigger = trigger, Every = every };
        var handle = world.EntityManager.CreateEntityQuery(typeof(Raiser)).ScheduleParallel<RaiseEveryNth, Raiser>(ref job);
        bridge.CaptureEvents(trigger, handle, e => delivered.Add(e.Value));
        return delivered;
    }

    [Fact]
    public void Events_recorded_out_of_order_are_delivered_by_sort_key_and_none_remain()
    {
        using var world = new World("events");
        var bridge = new EcsEvents_SameFrame<FallEvent>(world);
        var delivered = new List<int>();

        var trigger = bridge.GetEventTrigger();
        trigger.TriggerEvent(5, new FallEvent { Value = 50 });
        trigger.TriggerEvent(2, new FallEvent { Value = 20 });
        bridge.CaptureEvents(trigger, default, e => delivered.Add(e.Value));

        // Key 2 comes before key 5, although it was recorded second.
        Assert.Equal([20, 50], delivered);
        Assert.True(bridge.eventEntityQuery.IsEmpty);
        Assert.Equal(0, world.EntityManager.EntityCount);
    }

    [Fact]
    public void The_single_threaded_trigger_delivers_in_recording_order_and_payload_free_events_arrive_as_defaults()
    {
        using var world = new World("events");
        var bridge = new EcsEvents_SameFrame<FallEvent>(world);
        var delivered = new List<int>();

        var trigger = bridge.GetEventTriggerNotConcurrent();
        trigger.TriggerEvent(new FallEvent { Value = 3 });
        // Raised without a payload, it arrives as a default FallEvent, the 0 in the middle of [3,
        // 0, 1]. This trigger takes no sort key, so 3 stays ahead of 1.
        trigger.TriggerEvent();
        trigger.TriggerEvent(new FallEvent { Value = 1 });
        bridge.CaptureEvents(trigger, default, e => delivered.Add(e.Value));

        Assert.Equal([3, 0, 1], delivered);
        Assert.Equal(0, world.EntityManager.EntityCount);
    }

    [Fact]
    public void A_trigger_taken_but_never_raised_delivers_nothing_and_changes_nothing()
    {
        using var world = WorldWithRaisers(10);
        var calls = 0;
        var bridge = new EcsEvents_SameFrame<FallEvent>(world, _ => calls++);
        // The entities themselves are kept for comparison, because a count alone would miss one
        // being replaced by another.
        var before = world.EntityManager.CreateEntityQuery(typeof(Raiser)).ToEntityArray();

        // Passing null selects the constructor's action, so any delivery would raise calls above
        // 0.
        bridge.CaptureEvents(bridge.GetEventTrigger(), default, null);
        bridge.CaptureEvents(bridge.GetEventTriggerNotConcurrent(), default, null);

        Assert.Equal(0, calls);
        Assert.Equal(before, world.EntityManager.CreateEntityQuery(typeof(Raiser)).ToEntityArray());
        Assert.Equal(10, world.EntityManager.EntityCount);
    }

    [Fact]
    public void The_default_action_serves_when_none_is_passed()
    {
        using var world = new World("events");
        var delivered = new List<int>();
        var bridge = new EcsEvents_SameFrame<FallEvent>(world, e => delivered.Add(e.Value));

        var trigger = bridge.GetEventTriggerNotConcurrent();
        trigger.TriggerEvent(new FallEvent { Value = 7 });
        bridge.CaptureEvents(trigger, default, null);

        Assert.Equal([7], delivered);
    }

    [Fact]
    public void Bridges_of_different_types_in_one_frame_see_only_their_own_events()
    {
        using var world = new World("events");
        var falls = new EcsEvents_SameFrame<FallEvent>(world);
        var shots = new EcsEvents_SameFrame<ShootEvent>(world);
        var fallsSeen = new List<int>();
        var shotsSeen = new List<int>();

        var fallTrigger = falls.GetEventTrigger();
        var shotTrigger = shots.GetEventTrigger();
        fallTrigger.TriggerEvent(0, new FallEvent { Value = 1 });
        shotTrigger.TriggerEvent(0, new ShootEvent { Value = 2 });
        shotTrigger.TriggerEvent(1, new ShootEvent { Value = 3 });

        falls.CaptureEvents(fallTrigger, default, e => fallsSeen.Add(e.Value));
        // The shots are recorded but not yet captured, and the world is already empty: they are
        // not entities until their own bridge captures them.
        Assert.Equal(0, world.EntityManager.EntityCount);
        shots.CaptureEvents(shotTrigger, default, e => shotsSeen.Add(e.Value));

        Assert.Equal([1], fallsSeen);
        Assert.Equal([2, 3], shotsSeen);
        Assert.Equal(0, world.EntityManager.EntityCount);
    }

    [Fact]
    public void Parallel_raising_from_many_entities_arrives_in_query_order_on_every_run()
    {
        using var world = WorldWithRaisers(40_000);
        var bridge = new EcsEvents_SameFrame<FallEvent>(world);
        // Multiples of 7 from 0 to 39,998, which makes 5,715 events.
        var expected = Enumerable.Range(0, 40_000).Where(i => i % 7 == 0).ToList();

        // An order that depended on thread timing could be right once by luck, so the run is
        // repeated. All runs share one bridge, so events left over from one would show up in the
        // next.
        for (var run = 0; run < 20; run++)
        {
            Assert.Equal(expected, RaiseInParallel(world, bridge, 7));
        }

        Assert.Equal(40_000, world.EntityManager.EntityCount);
    }

    [Fact]
    public void An_action_that_throws_propagates_and_leaves_no_event_to_be_delivered_again()
    {
        using var world = WorldWithRaisers(100);
        var bridge = new EcsEvents_SameFrame<FallEvent>(world);
        var seen = new List<int>();

        var trigger = bridge.GetEventTrigger();
        var job = new RaiseEveryNth { Trigger = trigger, Every = 10 };
        // Run does the work on the calling thread, so there is no job to wait for and
        // CaptureEvents gets a default handle.
        world.EntityManager.CreateEntityQuery(typeof(Raiser)).Run<RaiseEveryNth, Raiser>(ref job);
        var error = Assert.Throws<InvalidOperationException>(() => bridge.CaptureEvents(trigger, default, e =>
        {
            seen.Add(e.Value);
            throw new InvalidOperationException("handler failed");
        }));

        Assert.Equal("handler failed", error.Message);
        // Ten events were raised, with Ids 0 to 90, but the first delivery throws. The other nine
        // are discarded, not delivered.
        Assert.Equal([0], seen);
        Assert.True(bridge.eventEntityQuery.IsEmpty);
        Assert.Equal(100, world.EntityManager.EntityCount);
        // With Ids up to 99, Every = 1000 raises for Id 0 alone. A leftover such as 10 would
        // appear in the list, so this also shows that the bridge still works after the exception.
        Assert.Equal([0], RaiseInParallel(world, bridge, 1000));
    }
}
