/*
 * Collects allocation samples from the runtime's own event source while recording is switched on.
 * The listener subscribes when the runtime source is announced, but events are dropped until Start
 * and again after Stop. Events can arrive on other threads than the one that reads the totals, so
 * OnEventWritten and Top share a lock on the dictionary.
 */
using System.Diagnostics.Tracing;

namespace Kelvaron.Bench.Gameplay;

/// <summary>
/// Listens to the runtime's allocation ticks (one about every 100 KB allocated) and counts them by type, which
/// shows what a frame allocates without a profiler. Counts are samples, not exact bytes.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
    private const EventKeywords GcKeyword = (EventKeywords)0x1;

    private readonly Dictionary<string, (int Ticks, long Bytes)> byType = [];
    /// <summary>
    /// Volatile because Start and Stop may run on a different thread from the event callback.
    /// </summary>
    private volatile bool recording;

    public void Start() => recording = true;

    public void Stop() => recording = false;

    public IEnumerable<(string Type, int Ticks, long Bytes)> Top(int count)
    {
        lock (byType)
        {
            // ToList runs the query inside the lock; a lazy result would read the dictionary after
            // its release.
            return byType.OrderByDescending(p => p.Value.Bytes).Take(count).Select(p => (p.Key, p.Value.Ticks, p.Value.Bytes)).ToList();
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // Matches by prefix because the runtime adds a version suffix to the event name.
        if (!recording || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        var type = "?";
        long bytes = 0;
        for (var i = 0; i < e.Payload.Count; i++)
        {
            switch (e.PayloadNames?[i])
            {
                case "TypeName": type = e.Payload[i] as string ?? "?"; break;
                case "AllocationAmount64": bytes = Convert.ToInt64(e.Payload[i], System.Globalization.CultureInfo.InvariantCulture); break;
            }
        }

        lock (byType)
        {
            // A type's first sample starts at one tick; later ones add to both totals.
            byType[type] = byType.TryGetValue(type, out var seen) ? (seen.Ticks + 1, seen.Bytes + bytes) : (1, bytes);
        }
    }
}
