/*
 * Checks the run report as a reader of its JSON sees it: which members exist, how percentiles are
 * picked, and what reaches the disk. The last test feeds RunStatistics frame by frame from a real
 * world, lets it fill a report and follows the timeline into the JSON.
 */
using System.Text.Json.Nodes;
using Kelvaron.Host;

namespace Kelvaron.Game.Tests.Host;

public class RunReportTests
{
    private static readonly string[] Members =
    [
        "frames", "simulatedSeconds", "scene", "state", "curLevel", "countLevel", "countKill", "countGold",
        "curGolden", "countLost", "entities", "entitiesPeak", "managedMemoryPeakBytes", "allocatedBytesPerFrame",
        "allocationFreeFrameShare", "simMs", "frameMs", "timeline",
    ];

    [Fact]
    public void Every_member_is_present_and_unknown_ones_are_null()
    {
        var json = new RunReport { Frames = 3, Scene = "Main" }.ToJson();
        // The indexer gives null both for a missing member and for a null value, so presence has
        // to be checked separately from the nulls below.
        foreach (var m in Members) Assert.True(json.ContainsKey(m), m);
        Assert.Equal(3, json["frames"]!.GetValue<long>());
        Assert.Null(json["countKill"]);
        Assert.Null(json["simMs"]);
    }

    [Fact]
    public void Percentiles_use_nearest_rank()
    {
        var p = new Percentiles();
        for (int i = 1; i <= 100; i++) p.Add(i);
        // Nearest rank picks a value that was added and doesn't interpolate: of 100 values, the
        // 95th percentile is the 95th smallest, here 95.
        Assert.Equal(new Percentiles.Summary(50, 95, 99), p.Summarize());
        Assert.Null(new Percentiles().Summarize());

        var json = new RunReport { SimMs = p.Summarize() }.ToJson();
        Assert.Equal(95, json["simMs"]!["p95"]!.GetValue<double>());
    }

    [Fact]
    public void Write_creates_the_folder_and_writes_parseable_json()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kelvaron-report-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Neither folder level exists yet, so Write has to create both.
            string path = Path.Combine(dir, "sub", "r.json");
            new RunReport { Frames = 1 }.Write(path);
            Assert.Equal(1, JsonNode.Parse(File.ReadAllText(path))!["frames"]!.GetValue<long>());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_timeline_keeps_each_simulated_minutes_entity_peak_and_the_report_carries_it()
    {
        using var world = new Kelvaron.Engine.Ecs.World("report");
        var stats = new RunStatistics(expectedFrames: 16);
        // Two entities through the first minute, five for a moment in the second, then three.
        for (int i = 0; i < 2; i++) world.EntityManager.CreateEntity();
        for (double t = 0; t < 60; t += 10) stats.AddFrame(1, 1, t, world);
        var burst = Enumerable.Range(0, 3).Select(_ => world.EntityManager.CreateEntity()).ToArray();
        stats.AddFrame(1, 1, 60, world);
        world.EntityManager.DestroyEntity(burst[0]);
        world.EntityManager.DestroyEntity(burst[1]);
        for (double t = 70; t <= 120; t += 10) stats.AddFrame(1, 1, t, world);

        var report = new RunReport();
        stats.FillReport(report, world);

        // A frame on a minute's boundary belongs to the minute it ends. The frame at 60 s, with
        // five entities, closes minute 1, and those from 70 to 120 s see three, so 120 s opens no
        // third row.
        Assert.Equal([(1, 5, 5), (2, 3, 3)], report.Timeline.Select(m => (m.Minute, m.Entities, m.EntitiesPeak)));
        Assert.Equal(5, report.EntitiesPeak);
        var timeline = report.ToJson()["timeline"]!.AsArray();
        Assert.Equal([1, 2], timeline.Select(m => m!["minute"]!.GetValue<int>()));
    }
}
