using Kelvaron.Engine.Ecs;

namespace Kelvaron.Host;

/// <summary>Per-frame figures of a run: simulation and frame times, entity and heap peaks, allocations in steady play.</summary>
public sealed class RunStatistics
{
    /// <summary>Frames before this many seconds of game time are start-up, not steady play.</summary>
    public const double WarmUpSeconds = 20;

    private readonly Percentiles simMs = new(1 << 14);
    private readonly Percentiles frameMs = new(1 << 14);
    private long steadyAllocated;
    private long steadyFrames;
    private long lastAllocated = -1;

    public int EntitiesPeak { get; private set; }

    public long ManagedMemoryPeakBytes { get; private set; }

    public double? FirstFrameMs { get; set; }

    public void AddFrame(double simulationMs, double wholeFrameMs, double simulatedSeconds, World world)
    {
        simMs.Add(simulationMs);
        frameMs.Add(wholeFrameMs);
        EntitiesPeak = Math.Max(EntitiesPeak, world.EntityManager.EntityCount);
        ManagedMemoryPeakBytes = Math.Max(ManagedMemoryPeakBytes, GC.GetTotalMemory(false));

        long allocated = GC.GetTotalAllocatedBytes(false);
        if (lastAllocated >= 0 && simulatedSeconds >= WarmUpSeconds)
        {
            steadyAllocated += allocated - lastAllocated;
            steadyFrames++;
        }
        lastAllocated = allocated;
    }

    public void FillReport(RunReport report, World world)
    {
        report.SimMs = simMs.Summarize();
        report.FrameMs = frameMs.Summarize();
        report.Entities = world.IsCreated ? world.EntityManager.EntityCount : null;
        report.EntitiesPeak = EntitiesPeak;
        report.ManagedMemoryPeakBytes = ManagedMemoryPeakBytes;
        report.AllocatedBytesPerFrame = steadyFrames > 0 ? (double)steadyAllocated / steadyFrames : null;
        report.FirstFrameMs = FirstFrameMs;
    }
}
