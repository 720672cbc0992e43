using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Host;

/// <summary>Per-frame figures of a run: simulation and frame times, entity and heap peaks, allocations in steady play.</summary>
public sealed class RunStatistics
{
    /// <summary>Frames before this many seconds of game time are start-up, not steady play.</summary>
    public const double WarmUpSeconds = 20;

    private readonly Percentiles simMs;
    private readonly Percentiles frameMs;
    private long steadyAllocated;
    private long steadyFrames;
    private long steadyFramesWithoutAllocation;
    private long lastAllocated = -1;
    private readonly List<MinuteFigures> timeline = [];
    private MinuteFigures minute = new(1, 0, 0, 0);
    private long minuteAllocated;
    private int minuteFrames;

    /// <param name="expectedFrames">Frames the run will have, so the samples are held without growing.</param>
    public RunStatistics(int expectedFrames = 1 << 14)
    {
        simMs = new Percentiles(expectedFrames);
        frameMs = new Percentiles(expectedFrames);
    }

    public int EntitiesPeak { get; private set; }

    public long ManagedMemoryPeakBytes { get; private set; }

    public double? FirstFrameMs { get; set; }

    public void AddFrame(double simulationMs, double wholeFrameMs, double simulatedSeconds, World world)
    {
        simMs.Add(simulationMs);
        frameMs.Add(wholeFrameMs);
        int entities = world.EntityManager.EntityCount;
        long heap = GC.GetTotalMemory(false);
        EntitiesPeak = Math.Max(EntitiesPeak, entities);
        ManagedMemoryPeakBytes = Math.Max(ManagedMemoryPeakBytes, heap);
        minute = minute with { EntitiesPeak = Math.Max(minute.EntitiesPeak, entities), ManagedMemoryPeakBytes = Math.Max(minute.ManagedMemoryPeakBytes, heap) };

        // Precise, so that a frame that allocated nothing reads 0 rather than a share of a thread's allocation block.
        long allocated = GC.GetTotalAllocatedBytes(true);
        if (lastAllocated >= 0)
        {
            var frameAllocated = allocated - lastAllocated;
            minuteAllocated += frameAllocated;
            minuteFrames++;
            if (simulatedSeconds >= WarmUpSeconds)
            {
                steadyAllocated += frameAllocated;
                steadyFrames++;
                if (frameAllocated == 0) steadyFramesWithoutAllocation++;
            }
        }
        lastAllocated = allocated;
        if (simulatedSeconds >= minute.Minute * 60.0) CloseMinute(entities);
    }

    /// <summary>Peaks of each simulated minute, so a report shows whether they stay flat over a long run.</summary>
    public IReadOnlyList<MinuteFigures> Timeline => timeline;

    private void CloseMinute(int entities)
    {
        // What the last collection left: the live heap, without the garbage a young generation gathers between two.
        var done = minute with
        {
            Entities = entities,
            HeapAfterLastCollectionBytes = GC.GetGCMemoryInfo().HeapSizeBytes,
            AllocatedBytesPerFrame = minuteFrames > 0 ? (double)minuteAllocated / minuteFrames : 0,
        };
        timeline.Add(done);
        Log.Info($"run: {done.Minute} min: {done.Entities} entities (peak {done.EntitiesPeak}), managed heap peak {done.ManagedMemoryPeakBytes / 1048576.0:F1} MiB, "
            + (GC.CollectionCount(0) == 0 ? "no collection yet" : $"{done.HeapAfterLastCollectionBytes / 1048576.0:F1} MiB after the last collection")
            + $", {done.AllocatedBytesPerFrame:F0} B allocated per frame");
        minute = new MinuteFigures(done.Minute + 1, 0, 0, 0);
        minuteAllocated = 0;
        minuteFrames = 0;
    }

    public void FillReport(RunReport report, World world)
    {
        report.SimMs = simMs.Summarize();
        report.FrameMs = frameMs.Summarize();
        report.Entities = world.IsCreated ? world.EntityManager.EntityCount : null;
        report.EntitiesPeak = EntitiesPeak;
        report.ManagedMemoryPeakBytes = ManagedMemoryPeakBytes;
        report.AllocatedBytesPerFrame = steadyFrames > 0 ? (double)steadyAllocated / steadyFrames : null;
        report.AllocationFreeFrameShare = steadyFrames > 0 ? (double)steadyFramesWithoutAllocation / steadyFrames : null;
        report.FirstFrameMs = FirstFrameMs;
        report.Timeline = timeline;
    }
}

/// <param name="Minute">The simulated minute, from 1.</param>
/// <param name="Entities">Entities at its end.</param>
/// <param name="EntitiesPeak">Most entities in one of its frames.</param>
/// <param name="ManagedMemoryPeakBytes">Largest managed heap seen at the end of one of its frames, garbage included.</param>
/// <param name="HeapAfterLastCollectionBytes">The heap as the last collection before the minute's end left it.</param>
/// <param name="AllocatedBytesPerFrame">Managed bytes allocated in its frames, on average.</param>
public readonly record struct MinuteFigures(int Minute, int Entities, int EntitiesPeak, long ManagedMemoryPeakBytes, long HeapAfterLastCollectionBytes = 0,
    double AllocatedBytesPerFrame = 0);
