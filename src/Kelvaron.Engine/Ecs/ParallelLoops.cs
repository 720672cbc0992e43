/*
 * Runs one job over an entity list in the base class's batches, on a loop object that Rent takes
 * from a one-slot cache per job type and Run offers back.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaron.Engine.Ecs;

// The loops over one to five component types are written at compile time by JobLoopsGenerator.
internal sealed class ParallelLoop<TJob> : ParallelLoopBase
    where TJob : struct, IJobEntity
{
    private static ParallelLoop<TJob>? cached;
    private TJob job;

    public static ParallelLoop<TJob> Rent() => Interlocked.Exchange(ref cached, null) ?? new();

    public void Run(ref TJob value, Entity[] entities, int count)
    {
        job = value;
        try
        {
            Execute(entities, count);
        }
        finally
        {
            // Cleared before the loop goes back, because another thread may rent it at once and
            // store its own job.
            job = default;
            Interlocked.CompareExchange(ref cached, this, null);
        }
    }

    protected override void RunBatch(Entity[] entities, int start, int end)
    {
        // Batches can run at the same time, so each works on its own copy and a job's field
        // changes end with the batch.
        var local = job;
        var context = JobContext.Current;
        try
        {
            for (var i = start; i < end; i++)
            {
                var entity = entities[i];
                context.LoopPosition = i + 1;
                local.Execute(entity, i);
            }
        }
        finally
        {
            context.LoopPosition = 0;
        }
    }
}
