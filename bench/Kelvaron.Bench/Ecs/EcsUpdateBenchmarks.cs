/*
 * Compares three ways of running one movement step: a job on one thread, the same job in parallel,
 * and a bare loop over arrays. Setup fills the entities and the velocity array from the same
 * formula, so all three do equal arithmetic. Positions are not reset between invocations and
 * simply keep growing, which leaves the amount of work unchanged.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Bench.Ecs;

public struct Velocity
{
    public Vector3 Value;
}

/// <summary>
/// Translation += Velocity × dt over 100,000 entities, one thread and parallel, with the same arithmetic over two
/// plain arrays as the floor the memory system allows on the machine at hand.
/// </summary>
[MemoryDiagnoser]
public class EcsUpdateBenchmarks
{
    private const int Count = 100_000;
    private World world = null!;
    private EntityQuery query = null!;
    private Vector3[] positions = null!;
    private Vector3[] velocities = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World("bench");
        var em = world.EntityManager;
        var archetype = em.CreateArchetype(typeof(Translation), typeof(Velocity));
        for (var i = 0; i < Count; i++)
        {
            var e = em.CreateEntity(archetype);
            // The remainders vary the velocities while staying reproducible: i = 9 gives (2, 1,
            // -4). The array below must use the same formula, or the comparison no longer covers
            // the same data.
            em.SetComponentData(e, new Velocity { Value = new Vector3(i % 7, 1, -(i % 5)) });
        }

        query = em.CreateEntityQuery(ComponentType.ReadWrite<Translation>(), ComponentType.ReadOnly<Velocity>());
        positions = new Vector3[Count];
        velocities = [.. Enumerable.Range(0, Count).Select(i => new Vector3(i % 7, 1, -(i % 5)))];
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public void OneThread()
    {
        var job = new Move { DeltaTime = 1f / 60 };
        query.Run<Move, Translation, Velocity>(ref job);
    }

    [Benchmark]
    public void PlainArrays()
    {
        var dt = 1f / 60;
        var p = positions;
        var v = velocities;
        // Testing both lengths on local copies lets the just-in-time compiler see that both
        // indexes are in range.
        for (var i = 0; i < p.Length && i < v.Length; i++)
        {
            p[i] += v[i] * dt;
        }
    }

    [Benchmark]
    public void Parallel()
    {
        var job = new Move { DeltaTime = 1f / 60 };
        // Waits for the job, so the measured time covers the work and not just its scheduling.
        query.ScheduleParallel<Move, Translation, Velocity>(ref job).Complete();
    }

    private struct Move : IJobEntity<Translation, Velocity>
    {
        public float DeltaTime;

        /// <summary>
        /// Velocity arrives by reference but must only be read, as the query declares it read-only.
        /// </summary>
        public readonly void Execute(Entity entity, int entityInQueryIndex, ref Translation translation, ref Velocity velocity) =>
            translation.Value += velocity.Value * DeltaTime;
    }
}
