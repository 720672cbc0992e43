using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaron.Engine.Ecs;

/// <summary>
/// Job loops. <c>Run</c> and <c>Schedule</c> run on the calling thread; <c>ScheduleParallel</c> splits the query into
/// batches over the thread pool and returns when all are done. No structural change is allowed while they run.
/// The loops over one to five component types are written at compile time by Kelvaron.Engine.Generators
/// (<c>JobLoopsGenerator</c>); this part holds the loop without components and what they all share.
/// </summary>
public sealed partial class EntityQuery
{
    private Entity[] jobGathered = new Entity[16];

    public void Run<TJob>(ref TJob job)
        where TJob : struct, IJobEntity
    {
        EntityManager.BeginIteration();
        try
        {
            var count = GatherForJob();
            var entities = jobGathered;
            for (var i = 0; i < count; i++)
            {
                job.Execute(entities[i], i);
            }
        }
        finally
        {
            EntityManager.EndIteration();
        }
    }

    public JobHandle Schedule<TJob>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity
    {
        Run(ref job);
        return default;
    }

    public JobHandle ScheduleParallel<TJob>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity
    {
        EntityManager.BeginIteration();
        try
        {
            var count = GatherForJob();
            if (count > 0)
            {
                ParallelLoop<TJob>.Rent().Run(ref job, jobGathered, count);
            }
        }
        finally
        {
            EntityManager.EndIteration();
        }

        return default;
    }

    private interface ISlot
    {
        static abstract int Value { get; }
    }

    private interface IFlag
    {
        static abstract bool Value { get; }
    }

    private struct Yes : IFlag
    {
        public static bool Value => true;
    }

    private struct No : IFlag
    {
        public static bool Value => false;
    }

    private bool NeedsFilter => (requiredCount | excludedCount) != 0 || anyActive;

    private int SmallestRequiredCount()
    {
        var smallest = int.MaxValue;
        foreach (var pool in all)
        {
            smallest = Math.Min(smallest, pool.Count);
        }

        return smallest == int.MaxValue ? EntityManager.EntityCount : smallest;
    }

    private ComponentPool<T> RequireInAll<T>(ComponentPool<T> pool)
    {
        if (Array.IndexOf(all, pool) < 0)
        {
            throw new InvalidOperationException(
                $"A job over {Describe()} uses {typeof(T).Name}, which is not among the query's All types.");
        }

        return pool;
    }

    private int GatherForJob()
    {
        Gather(ref jobGathered, out var count);
        return count;
    }
}
