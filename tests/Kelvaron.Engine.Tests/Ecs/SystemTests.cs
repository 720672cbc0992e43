/*
 * Tests how a world orders, creates, updates and destroys its systems, and when the command
 * buffers of its groups take effect. Worlds are built from an explicit list of system types, or in
 * one test by scanning this assembly, and the outcome is read from the group lists or from
 * counters on the probe systems declared after the tests. All probes but the one meant to be
 * discovered carry DisableAutoCreation, which keeps them out of the scanned world; a new probe
 * needs it too unless discovery is its purpose.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Engine.Tests.Ecs;

public class SystemTests
{
    [Fact]
    public void Attributes_order_a_group_and_unordered_systems_fall_back_to_their_names()
    {
        // The types are passed out of order, so the sequence must come from the attributes: B, A,
        // C, D. By name alone OrderA would precede OrderB.
        using var world = World.Create("order", [typeof(OrderC), typeof(OrderA), typeof(OrderB), typeof(OrderD)]);

        var names = world.SimulationGroup.Systems.Select(s => s.GetType().Name).ToList();

        // The two buffer systems are not in the list passed in; the world adds them itself and
        // keeps them at the ends of the group, around everything else.
        Assert.Equal(nameof(BeginSimulationEntityCommandBufferSystem), names[0]);
        Assert.Equal(nameof(EndSimulationEntityCommandBufferSystem), names[^1]);
        Assert.True(names.IndexOf(nameof(OrderB)) < names.IndexOf(nameof(OrderA)));
        Assert.True(names.IndexOf(nameof(OrderA)) < names.IndexOf(nameof(OrderC)));
        Assert.True(names.IndexOf(nameof(OrderC)) < names.IndexOf(nameof(OrderD)));
        Assert.True(names.IndexOf(nameof(OrderD)) < names.IndexOf(nameof(TransformSystemGroup)));
    }

    [Fact]
    public void A_cycle_fails_at_creation_naming_its_systems()
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
            World.Create("cycle", [typeof(CycleX), typeof(CycleY), typeof(OrderA)]));

        Assert.Contains(nameof(CycleX), error.Message);
        Assert.Contains(nameof(CycleY), error.Message);
        // OrderA shares the world but is not part of the cycle, so the message must single out the
        // systems that cannot be ordered.
        Assert.DoesNotContain(nameof(OrderA), error.Message);
    }

    [Fact]
    public void The_default_world_finds_systems_by_reflection_and_skips_those_not_auto_created()
    {
        using var world = World.CreateDefault(typeof(SystemTests).Assembly);

        var probe = world.GetExistingSystem<AutoCreatedProbeSystem>();
        Assert.NotNull(probe);
        Assert.Contains(probe, world.PresentationGroup.Systems);
        Assert.Null(world.GetExistingSystem<OrderA>());
        // Asking again must return the existing instance; Created staying at 1 shows that OnCreate
        // did not run a second time.
        Assert.Same(probe, world.GetOrCreateSystem<AutoCreatedProbeSystem>());
        Assert.Equal(1, probe.Created);
        // Only the test assembly is passed in, yet the engine's own transform system has to be
        // present as well.
        Assert.NotNull(world.GetExistingSystem<TRSToLocalToWorldSystem>());
    }

    [Fact]
    public void A_disabled_system_is_not_updated_and_systems_are_destroyed_with_the_world()
    {
        // Not a using declaration, because the test disposes the world itself and then reads
        // Destroyed.
        var world = World.Create("enabled", [typeof(CountingSystem)]);
        var counting = world.GetExistingSystem<CountingSystem>()!;

        world.Update();
        counting.Enabled = false;
        world.Update();
        counting.Enabled = true;
        world.Update();
        world.Dispose();

        // Three updates, the middle one while disabled, leave 2.
        Assert.Equal(2, counting.Updates);
        Assert.Equal(1, counting.Destroyed);
    }

    [Fact]
    public void A_system_that_requires_a_singleton_waits_for_it()
    {
        using var world = World.Create("require", [typeof(RequiresHealthSystem)]);
        var system = world.GetExistingSystem<RequiresHealthSystem>()!;

        // No Health entity exists yet, so this update must skip the system; only the one after
        // CreateEntity counts.
        world.Update();
        world.EntityManager.CreateEntity(typeof(Health));
        world.Update();

        Assert.Equal(1, system.Updates);
    }

    [Fact]
    public void The_end_of_simulation_buffer_has_taken_effect_before_the_next_frame_begins()
    {
        using var world = World.Create("frame", [typeof(RecordsInEndBuffer), typeof(FirstInitializationProbe)]);
        var probe = world.GetExistingSystem<FirstInitializationProbe>()!;

        world.Update();
        world.Update();

        // In frame one the probe sees 0, then the simulation group records one TagA entity. In
        // frame two the probe sees 1, before another is recorded. Playback any later than the
        // start of frame two would give 0 and 0.
        Assert.Equal([0, 1], probe.SeenCounts);
        Assert.Equal(nameof(BeginInitializationEntityCommandBufferSystem), world.InitializationGroup.Systems[0].GetType().Name);
    }

    [Fact]
    public void A_buffer_whose_playback_fails_is_not_played_again_next_frame()
    {
        using var world = World.Create("failing", []);
        var lacking = world.EntityManager.CreateEntity();
        world.GetExistingSystem<EndSimulationEntityCommandBufferSystem>()!.CreateCommandBuffer()
            .SetComponent(lacking, new Health { Value = 1 });

        // SetComponent only overwrites, and `lacking` has no Health. Recording the command
        // succeeds; the failure surfaces when Update plays the buffer back.
        Assert.Throws<InvalidOperationException>(world.Update);
        // Has no assertion because an exception is the failure: a buffer still queued after the
        // first error would throw again here.
        world.Update();
    }

    [Fact]
    public void Time_set_by_the_host_reaches_systems()
    {
        using var world = World.Create("time", [typeof(CountingSystem)]);
        // Must be set before Update, since the system copies DeltaTime while it runs.
        world.Time = new TimeData(2.5, 0.02f);
        world.Update();

        Assert.Equal(0.02f, world.GetExistingSystem<CountingSystem>()!.LastDeltaTime);
    }
}

[DisableAutoCreation]
[UpdateAfter(typeof(OrderB))]
public sealed class OrderA : SystemBase
{
    protected override void OnUpdate()
    {
    }
}

[DisableAutoCreation]
public sealed class OrderB : SystemBase
{
    protected override void OnUpdate()
    {
    }
}

[DisableAutoCreation]
[UpdateAfter(typeof(OrderA))]
public sealed class OrderC : SystemBase
{
    protected override void OnUpdate()
    {
    }
}

[DisableAutoCreation]
[UpdateBefore(typeof(TransformSystemGroup))]
[UpdateAfter(typeof(OrderC))]
public sealed class OrderD : SystemBase
{
    protected override void OnUpdate()
    {
    }
}

/// <summary>
/// CycleX and CycleY each ask to run before the other, which no order can satisfy.
/// </summary>
[DisableAutoCreation]
[UpdateBefore(typeof(CycleY))]
public sealed class CycleX : SystemBase
{
    protected override void OnUpdate()
    {
    }
}

[DisableAutoCreation]
[UpdateBefore(typeof(CycleX))]
public sealed class CycleY : SystemBase
{
    protected override void OnUpdate()
    {
    }
}

[UpdateInGroup(typeof(PresentationSystemGroup))]
public sealed class AutoCreatedProbeSystem : SystemBase
{
    public int Created { get; private set; }

    protected override void OnCreate() => Created++;

    protected override void OnUpdate()
    {
    }
}

[DisableAutoCreation]
public sealed class CountingSystem : SystemBase
{
    public int Updates { get; private set; }

    public int Destroyed { get; private set; }

    public float LastDeltaTime { get; private set; }

    protected override void OnUpdate()
    {
        Updates++;
        LastDeltaTime = DeltaTime;
    }

    protected override void OnDestroy() => Destroyed++;
}

[DisableAutoCreation]
public sealed class RequiresHealthSystem : SystemBase
{
    public int Updates { get; private set; }

    /// <summary>
    /// Registered once here, the requirement is applied before each update, so OnUpdate needs no
    /// check of its own.
    /// </summary>
    protected override void OnCreate() => RequireSingletonForUpdate<Health>();

    protected override void OnUpdate() => Updates++;
}

[DisableAutoCreation]
public sealed class RecordsInEndBuffer : SystemBase
{
    private EndSimulationEntityCommandBufferSystem end = null!;

    /// <summary>
    /// GetOrCreateSystem works whether or not the buffer system has been created yet, so this does
    /// not depend on creation order.
    /// </summary>
    protected override void OnCreate() => end = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();

    protected override void OnUpdate() => end.CreateCommandBuffer().CreateEntity(EntityManager.CreateArchetype(typeof(TagA)));
}

[DisableAutoCreation]
[UpdateInGroup(typeof(InitializationSystemGroup))]
public sealed class FirstInitializationProbe : SystemBase
{
    public List<int> SeenCounts { get; } = [];

    protected override void OnUpdate() => SeenCounts.Add(EntityManager.CreateEntityQuery(typeof(TagA)).CalculateEntityCount());
}
