using System.Runtime.ExceptionServices;

namespace Kelvaron.Engine.Ecs;

/// <summary>
/// Splits a gathered entity list into batches that the calling thread and thread-pool workers take in turn. Workers
/// that start after the caller has closed the loop leave at once, so the caller waits only for workers that joined;
/// the loop is complete when <see cref="Execute"/> returns.
/// </summary>
internal abstract class ParallelLoopBase : IThreadPoolWorkItem
{
    private const int MinBatchSize = 256;

    // Waking a pool thread costs about as much as a few thousand simple entity updates.
    private const int EntitiesPerWorker = 16_384;

    private Entity[] entities = [];
    private int count;
    private int batchSize;
    private int batchCount;
    private int nextBatch;
    private int active;
    private int spawnsLeft;
    private int closed = 1;
    private ExceptionDispatchInfo? failure;

    /// <summary>Whether a loop of this size gains from workers; smaller ones run on the calling thread.</summary>
    public static bool WorthSplitting(int total) => Environment.ProcessorCount > 1 && total >= 2 * EntitiesPerWorker;

    protected void Execute(Entity[] gathered, int total)
    {
        var processors = Environment.ProcessorCount;
        entities = gathered;
        count = total;
        batchSize = Math.Max(MinBatchSize, total / (processors * 4));
        batchCount = (total + batchSize - 1) / batchSize;
        nextBatch = 0;
        failure = null;
        var workers = Math.Min(Math.Min(batchCount - 1, processors - 1), total / EntitiesPerWorker);
        // Each worker wakes the next, so the caller pays for one wake-up and starts on its own batches at once.
        spawnsLeft = workers - 1;
        Volatile.Write(ref closed, 0);
        try
        {
            if (workers > 0)
            {
                ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            }

            TakeBatches();
        }
        finally
        {
            Interlocked.Exchange(ref closed, 1);
            var wait = new SpinWait();
            while (Volatile.Read(ref active) != 0)
            {
                wait.SpinOnce(sleep1Threshold: -1);
            }

            entities = [];
        }

        var error = failure;
        failure = null;
        error?.Throw();
    }

    protected abstract void RunBatch(Entity[] gathered, int start, int end);

    void IThreadPoolWorkItem.Execute()
    {
        Interlocked.Increment(ref active);
        try
        {
            if (Volatile.Read(ref closed) == 0)
            {
                if (Interlocked.Decrement(ref spawnsLeft) >= 0)
                {
                    ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
                }

                TakeBatches();
            }
        }
        finally
        {
            Interlocked.Decrement(ref active);
        }
    }

    private void TakeBatches()
    {
        try
        {
            int batch;
            while ((batch = Interlocked.Increment(ref nextBatch) - 1) < batchCount)
            {
                var start = batch * batchSize;
                RunBatch(entities, start, Math.Min(start + batchSize, count));
            }
        }
        catch (Exception ex)
        {
            Interlocked.CompareExchange(ref failure, ExceptionDispatchInfo.Capture(ex), null);
            Volatile.Write(ref nextBatch, int.MaxValue / 2);
        }
    }
}

/// <summary>What the running parallel loop is doing on this thread; command buffers read it to order their commands.</summary>
internal sealed class JobContext
{
    [ThreadStatic]
    private static JobContext? current;

    /// <summary>The entity's position in the loop plus one; 0 outside a parallel loop.</summary>
    public int LoopPosition;

    public static JobContext Current => current ??= new JobContext();

    public static int CurrentLoopPosition => current?.LoopPosition ?? 0;
}

/// <summary>
/// Kept so systems keep the familiar shape of scheduling with dependencies: every job here has finished by the time
/// its handle is returned, so <see cref="Complete"/> has nothing to wait for.
/// </summary>
public readonly struct JobHandle
{
    public bool IsCompleted => true;

    public void Complete()
    {
    }

    public static JobHandle CombineDependencies(JobHandle a, JobHandle b) => default;

    public static JobHandle CombineDependencies(JobHandle a, JobHandle b, JobHandle c) => default;

    public static JobHandle CombineDependencies(ReadOnlySpan<JobHandle> handles) => default;
}
