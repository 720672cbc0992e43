using System.Diagnostics;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Bench.Gameplay;

/// <summary>
/// Updates a group the way the group itself does, but times each system in it; nested groups are walked, so each
/// time belongs to one leaf system. The times of every frame are kept, for percentiles per system.
/// </summary>
public sealed class SystemTimings
{
    private readonly Dictionary<SystemBase, int> slots = [];
    private readonly List<string> names = [];
    private readonly List<double[]> samples = [];
    private readonly List<long> allocated = [];
    private readonly int capacity;
    private int frame = -1;

    public SystemTimings(int frames) => capacity = frames;

    public IReadOnlyList<string> Names => names;

    public int Frames => frame + 1;

    /// <summary>Starts the next frame's row of times.</summary>
    public void BeginFrame() => frame++;

    public void Update(ComponentSystemGroup group)
    {
        if (!group.ShouldRun()) return;
        var systems = group.Systems;
        for (var i = 0; i < systems.Count; i++)
        {
            if (systems[i] is ComponentSystemGroup inner)
            {
                Update(inner);
                continue;
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            systems[i].Update();
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            if (frame >= 0 && frame < capacity)
            {
                var slot = Slot(systems[i]);
                samples[slot][frame] += ms;
                allocated[slot] += bytes;
            }
        }
    }

    /// <summary>The times of one system, one per measured frame.</summary>
    public double[] Of(int index) => samples[index].AsSpan(0, Math.Min(Frames, capacity)).ToArray();

    /// <summary>Bytes one system allocated on the calling thread over the measured frames.</summary>
    public long AllocatedBy(int index) => allocated[index];

    private int Slot(SystemBase system)
    {
        if (!slots.TryGetValue(system, out var slot))
        {
            slot = names.Count;
            slots.Add(system, slot);
            names.Add(system.GetType().Name);
            samples.Add(new double[capacity]);
            allocated.Add(0);
        }

        return slot;
    }
}
