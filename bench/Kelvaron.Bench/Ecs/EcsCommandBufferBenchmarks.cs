/*
 * Measures a full round trip of structural changes: a parallel job records tag additions, playback
 * applies them, and a second job records the removals. Both jobs only write to a command buffer;
 * the world changes when Playback runs on the entity manager. The first playback must come before
 * the second job, because the marked query finds its entities only once the tags exist. Each
 * invocation leaves the entities untagged again, so the next one starts from the same state.
 */
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Bench.Ecs;

/// <summary>
/// Has no fields: its presence on an entity is the whole information, and the marked query selects
/// by it.
/// </summary>
public struct Marked
{
}

/// <summary>Tags 1,000 of 10,000 entities through a parallel command buffer, then untags them the same way.</summary>
[MemoryDiagnoser]
public class EcsCommandBufferBenchmarks
{
    private const int Count = 10_000;
    private World world = null!;
    private EntityQuery all = null!;
    private EntityQuery marked = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World("bench");
        var em = world.EntityManager;
        for (var i = 0; i < Count; i++)
        {
            em.CreateEntity(typeof(Translation));
        }

        all = em.CreateEntityQuery(typeof(Translation));
        // Matches nothing yet; entities enter this query only between the two playbacks of a
        // benchmark call.
        marked = em.CreateEntityQuery(typeof(Marked));
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void AddThenRemoveTags()
    {
        var em = world.EntityManager;
        using (var add = new EntityCommandBuffer())
        {
            var job = new MarkEveryTenth { Writer = add.AsParallelWriter() };
            all.ScheduleParallel<MarkEveryTenth, Translation>(ref job);
            add.Playback(em);
        }

        using var remove = new EntityCommandBuffer();
        var unmark = new Unmark { Writer = remove.AsParallelWriter() };
        marked.ScheduleParallel<Unmark, Marked>(ref unmark);
        remove.Playback(em);
    }

    private struct MarkEveryTenth : IJobEntity<Translation>
    {
        public EntityCommandBuffer.ParallelWriter Writer;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Translation translation)
        {
            // Chooses by the entity's own index, not its position in the query, so the choice does
            // not depend on the order of the visit. Of 10,000 consecutive indices exactly 1,000
            // are multiples of ten.
            if (entity.Index % 10 == 0)
            {
                Writer.AddComponent<Marked>(entityInQueryIndex, entity);
            }
        }
    }

    private struct Unmark : IJobEntity<Marked>
    {
        public EntityCommandBuffer.ParallelWriter Writer;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Marked tag) =>
            Writer.RemoveComponent<Marked>(entityInQueryIndex, entity);
    }
}
