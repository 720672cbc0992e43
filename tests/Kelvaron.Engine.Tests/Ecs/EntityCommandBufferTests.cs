/*
 * Tests the command buffer that records entity changes and applies them to a world later, in
 * Playback. Commands run by sort key and, within a key, in recording order, and this must hold
 * even when a parallel job did the recording. Entities created in a buffer are placeholders until
 * playback puts real ones in their place, also inside component values. The remaining tests cover
 * commands on entities that are gone, and the life of a buffer: one playback, then disposal, after
 * which its storage may serve another buffer.
 */
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Tests.Ecs;

public class EntityCommandBufferTests
{
    [Fact]
    public void Playback_orders_by_sort_key_then_by_recording_order()
    {
        using var w = new TestWorld();
        using var buffer = new EntityCommandBuffer();
        var writer = buffer.AsParallelWriter();
        foreach (var (key, value) in new[] { (2, 20), (0, 1), (2, 21), (1, 10), (0, 2) })
        {
            var e = writer.CreateEntity(key);
            // Create and add share a key, so recording order keeps the create ahead of the add
            // that needs its entity.
            writer.AddComponent(key, e, new Health { Value = value });
        }

        buffer.Playback(w.Em);

        var values = w.Em.CreateEntityQuery(typeof(Health)).ToComponentDataArray<Health>().Select(h => h.Value);
        // Key 0 gives 1 and 2, key 1 gives 10, and key 2 gives 20 and 21, though 20 was recorded
        // first of all.
        Assert.Equal([1, 2, 10, 20, 21], values);
    }

    [Fact]
    public void Parallel_recording_plays_back_identically_on_every_run()
    {
        string? first = null;
        // Thread timing differs from run to run, so many runs over a large query give an ordering
        // mistake a chance to show.
        for (var run = 0; run < 50; run++)
        {
            using var w = new TestWorld();
            for (var i = 0; i < 40_000; i++)
            {
                w.Em.AddComponentData(w.Em.CreateEntity(), new Health { Value = i });
            }

            using var buffer = new EntityCommandBuffer();
            var job = new SpawnTwo { Writer = buffer.AsParallelWriter() };
            w.Em.CreateEntityQuery(typeof(Health)).ScheduleParallel<SpawnTwo, Health>(ref job);
            buffer.Playback(w.Em);

            var spawned = new List<Entity>();
            w.Em.CreateEntityQuery(typeof(Speed)).ToEntityArray(spawned);
            // The index is compared along with the value, so the entities must also be created in
            // the same order. A new world per run makes the indices comparable.
            var text = string.Join(",", spawned.Select(e => $"{e.Index}:{w.Em.GetComponentData<Speed>(e).Value}"));
            first ??= text;
            Assert.Equal(first, text);
        }
    }

    [Fact]
    public void Equal_sort_keys_from_a_parallel_loop_keep_the_query_order()
    {
        using var w = new TestWorld();
        for (var i = 0; i < 40_000; i++)
        {
            w.Em.AddComponentData(w.Em.CreateEntity(), new Health { Value = i });
        }

        using var buffer = new EntityCommandBuffer();
        // With one key for everything, the sort key cannot settle the order; the position in the
        // query has to.
        var job = new SpawnTwo { Writer = buffer.AsParallelWriter(), ConstantKey = true };
        w.Em.CreateEntityQuery(typeof(Health)).ScheduleParallel<SpawnTwo, Health>(ref job);
        buffer.Playback(w.Em);

        var values = w.Em.CreateEntityQuery(typeof(Speed)).ToComponentDataArray<Speed>().Select(s => s.Value).ToArray();
        // Entity i spawns 2i and 2i + 1, so 3 gives 6 and 7, and the whole sequence counts up from
        // 0 to 79999. Floats hold these numbers exactly.
        var expected = Enumerable.Range(0, 40_000).SelectMany(i => new[] { i * 2f, i * 2f + 1 });
        Assert.Equal(expected, values);
    }

    [Fact]
    public void Entities_created_in_a_buffer_are_remapped_in_later_commands_and_inside_values()
    {
        using var w = new TestWorld();
        using var buffer = new EntityCommandBuffer();
        var target = buffer.CreateEntity();
        buffer.AddComponent(target, new Health { Value = 7 });
        var holder = buffer.CreateEntity();
        buffer.AddComponent(holder, new Target { Value = target });
        buffer.AddComponent(holder, new Link { Slot = 1, Inner = new Target { Value = target } });
        // This one is real already, so the buffer must leave its identity alone and replace just
        // the placeholder in the value.
        var existing = w.Em.CreateEntity();
        buffer.AddComponent(existing, new Target { Value = holder });

        buffer.Playback(w.Em);

        var realTarget = w.Em.CreateEntityQuery(typeof(Health)).GetSingletonEntity();
        // Link sits on the holder alone, whereas Target is on two entities and could not single it
        // out.
        var realHolder = w.Em.CreateEntityQuery(typeof(Link)).GetSingletonEntity();
        Assert.Equal(7, w.Em.GetComponentData<Health>(realTarget).Value);
        Assert.Equal(realTarget, w.Em.GetComponentData<Target>(realHolder).Value);
        Assert.Equal(realTarget, w.Em.GetComponentData<Link>(realHolder).Inner.Value);
        Assert.Equal(realHolder, w.Em.GetComponentData<Target>(existing).Value);
    }

    [Fact]
    public void Every_command_kind_takes_effect_and_commands_on_vanished_entities_are_skipped()
    {
        using var w = new TestWorld();
        var prefab = w.Create(typeof(Prefab), typeof(TagA));
        w.Em.AddComponentData(prefab, new Health { Value = 3 });
        var doomed = w.Create(typeof(Health));
        var changed = w.Create(typeof(Health), typeof(TagB));
        var archetype = w.Em.CreateArchetype(typeof(Speed), typeof(TagA));

        using var buffer = new EntityCommandBuffer();
        var copy = buffer.Instantiate(prefab);
        buffer.SetComponent(copy, new Health { Value = 4 });
        buffer.CreateEntity(archetype);
        buffer.DestroyEntity(doomed);
        // Recorded after the destroy under the same ordering, so its entity is gone by then and
        // the command must be skipped without an exception.
        buffer.SetComponent(doomed, new Health { Value = 99 });
        buffer.AddComponent<TagA>(changed);
        buffer.RemoveComponent<TagB>(changed);
        buffer.SetComponent(changed, new Health { Value = 5 });
        buffer.Playback(w.Em);

        var copies = w.Em.CreateEntityQuery(typeof(TagA), typeof(Health)).ToEntityArray();
        // The copy and the changed entity match. The prefab has both components too but is hidden
        // from queries, and the archetype's entity lacks Health.
        Assert.Equal(2, copies.Length);
        Assert.Contains(copies, e => w.Em.GetComponentData<Health>(e).Value == 4);
        Assert.False(w.Em.Exists(doomed));
        Assert.True(w.Em.HasComponent<TagA>(changed));
        Assert.False(w.Em.HasComponent<TagB>(changed));
        Assert.Equal(5, w.Em.GetComponentData<Health>(changed).Value);
        Assert.Equal(1, w.Em.CreateEntityQuery(typeof(Speed), typeof(TagA)).CalculateEntityCount());
    }

    [Fact]
    public void A_buffer_plays_back_once_and_refuses_use_after_dispose()
    {
        using var w = new TestWorld();
        // There is no using here because the test disposes the buffer itself, to tell a
        // played-back buffer from a disposed one by the exception type.
        var buffer = new EntityCommandBuffer();
        buffer.CreateEntity();
        buffer.Playback(w.Em);

        Assert.Throws<InvalidOperationException>(() => buffer.Playback(w.Em));
        Assert.Throws<InvalidOperationException>(() => buffer.CreateEntity());
        Assert.Throws<InvalidOperationException>(() => buffer.AsParallelWriter());
        buffer.Dispose();
        Assert.Throws<ObjectDisposedException>(() => buffer.Playback(w.Em));
        // The refused second playback and late create must leave no trace.
        Assert.Equal(1, w.Em.EntityCount);
    }

    [Fact]
    public void A_stale_copy_of_a_pooled_buffer_cannot_record_into_its_next_owner()
    {
        using var w = new TestWorld();
        var stale = new EntityCommandBuffer();
        var staleWriter = stale.AsParallelWriter();
        stale.Dispose();
        // Made after the disposal, so that it can take over the storage just returned to the pool
        // while the old handles still refer to it.
        using var next = new EntityCommandBuffer();

        Assert.Throws<ObjectDisposedException>(() => stale.CreateEntity());
        Assert.Throws<InvalidOperationException>(() => staleWriter.CreateEntity(0));
        // Playing back the new owner shows that nothing slipped into it from the old handles.
        next.Playback(w.Em);
        Assert.Equal(0, w.Em.EntityCount);
    }

    /// <summary>
    /// Spawns two entities for each one visited and encodes the source in their Speed, so that the
    /// tests can read the playback order from the values.
    /// </summary>
    private struct SpawnTwo : IJobEntity<Health>
    {
        public EntityCommandBuffer.ParallelWriter Writer;
        public bool ConstantKey;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Health c1)
        {
            // The query index gives every visited entity its own key whatever thread runs it; its
            // two spawns share that key and rely on recording order.
            var key = ConstantKey ? 0 : entityInQueryIndex;
            for (var k = 0; k < 2; k++)
            {
                var e = Writer.CreateEntity(key);
                Writer.AddComponent(key, e, new Speed { Value = c1.Value * 2 + k });
            }
        }
    }
}
