/*
 * Holds the closing figures of a run as plain settable properties and writes them to disk as
 * indented JSON. RunStatistics.FillReport sets the timing, memory, entity and timeline members;
 * scene, level and score members are left to other callers. Write calls ToJson, which reads the
 * properties afresh and sends percentile triples through Stats, so the members have to be filled
 * before Write runs.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelvaron.Host;

/// <summary>
/// The JSON object written at exit with --report. Every member is always present; one that the
/// run could not know is null.
/// </summary>
public sealed class RunReport
{
    public long Frames { get; set; }
    public double SimulatedSeconds { get; set; }
    public string? Scene { get; set; }
    public string? State { get; set; }
    public int? CurLevel { get; set; }
    public int? CountLevel { get; set; }
    public int? CountKill { get; set; }
    public int? CountGold { get; set; }
    public int? CurGolden { get; set; }
    public int? CountLost { get; set; }
    public int? Entities { get; set; }
    public int? EntitiesPeak { get; set; }
    public long? ManagedMemoryPeakBytes { get; set; }
    /// <summary>
    /// RunStatistics leaves this and the share below null when no frame was counted after its
    /// warm-up, so a short run shows null rather than a misleading 0.
    /// </summary>
    public double? AllocatedBytesPerFrame { get; set; }
    public double? AllocationFreeFrameShare { get; set; }
    public double? FirstFrameMs { get; set; }
    public Percentiles.Summary? SimMs { get; set; }
    public Percentiles.Summary? FrameMs { get; set; }
    public IReadOnlyList<MinuteFigures> Timeline { get; set; } = [];

    /// <summary>
    /// Assigning null through the indexer stores a JSON null under the key instead of dropping it,
    /// which keeps the set of keys the same for every run.
    /// </summary>
    public JsonObject ToJson() => new()
    {
        ["frames"] = Frames,
        ["simulatedSeconds"] = Math.Round(SimulatedSeconds, 3),
        ["scene"] = Scene,
        ["state"] = State,
        ["curLevel"] = CurLevel,
        ["countLevel"] = CountLevel,
        ["countKill"] = CountKill,
        ["countGold"] = CountGold,
        ["curGolden"] = CurGolden,
        ["countLost"] = CountLost,
        ["entities"] = Entities,
        ["entitiesPeak"] = EntitiesPeak,
        ["managedMemoryPeakBytes"] = ManagedMemoryPeakBytes,
        ["allocatedBytesPerFrame"] = AllocatedBytesPerFrame is { } a ? Math.Round(a, 1) : null,
        ["allocationFreeFrameShare"] = AllocationFreeFrameShare is { } z ? Math.Round(z, 4) : null,
        ["firstFrameMs"] = FirstFrameMs is { } f ? Math.Round(f, 1) : null,
        ["simMs"] = Stats(SimMs),
        ["frameMs"] = Stats(FrameMs),
        ["timeline"] = new JsonArray([.. Timeline.Select(m => (JsonNode)new JsonObject
        {
            ["minute"] = m.Minute,
            ["entities"] = m.Entities,
            ["entitiesPeak"] = m.EntitiesPeak,
            ["managedMemoryPeakBytes"] = m.ManagedMemoryPeakBytes,
            ["heapAfterLastCollectionBytes"] = m.HeapAfterLastCollectionBytes,
            ["allocatedBytesPerFrame"] = Math.Round(m.AllocatedBytesPerFrame, 1),
        })]),
    };

    public void Write(string path)
    {
        // The path is made absolute first because a bare name such as "report.json" has an empty
        // directory part; a root has none at all, hence the check before creating it.
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, ToJson().ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>
    /// A null summary means no sample was added, and it stays null here. Three decimals keep the
    /// times to a microsecond.
    /// </summary>
    private static JsonObject? Stats(Percentiles.Summary? s) => s is { } v
        ? new JsonObject { ["p50"] = Math.Round(v.P50, 3), ["p95"] = Math.Round(v.P95, 3), ["p99"] = Math.Round(v.P99, 3) }
        : null;
}
