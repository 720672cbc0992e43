using System.Text.Json.Nodes;
using Kelvaron.Host;

namespace Kelvaron.Game.Tests.Host;

public class RunReportTests
{
    private static readonly string[] Members =
    [
        "frames", "simulatedSeconds", "scene", "state", "curLevel", "countLevel", "countKill", "countGold",
        "curGolden", "countLost", "entities", "entitiesPeak", "managedMemoryPeakBytes", "allocatedBytesPerFrame",
        "simMs", "frameMs",
    ];

    [Fact]
    public void Every_member_is_present_and_unknown_ones_are_null()
    {
        var json = new RunReport { Frames = 3, Scene = "Main" }.ToJson();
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
            string path = Path.Combine(dir, "sub", "r.json");
            new RunReport { Frames = 1 }.Write(path);
            Assert.Equal(1, JsonNode.Parse(File.ReadAllText(path))!["frames"]!.GetValue<long>());
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
