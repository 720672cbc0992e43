using System.Text.Json;
using Xunit.Abstractions;
using Kelvaron.Game.Tests.Program;

namespace Kelvaron.Game.Tests.EndToEnd;

/// <summary>
/// Two separate processes started with the same seed and fixed step from fresh saved records must play the same
/// game: each process hashes with its own seed, so anything that lets hash order reach the simulation shows here.
/// Ten simulated minutes, the two side by side: what parts two runs only after some minutes needs a long game to
/// show (the physics library's hash-ordered pair table did, until a seeded run fixed the hash seed).
/// </summary>
public sealed class RepeatableRunTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string[] Outcome =
        ["frames", "scene", "state", "curLevel", "countLevel", "countKill", "countGold", "curGolden", "countLost", "entities", "entitiesPeak"];

    private readonly string folder = Path.Combine(Path.GetTempPath(), "kelvaron-tests", $"repeat-{Environment.ProcessId}-{Guid.NewGuid():N}");

    [Fact]
    public void Two_seeded_autoplay_runs_in_separate_processes_end_alike()
    {
        var runs = new[] { "first", "second" }.AsParallel().AsOrdered().Select(name => OutcomeOf(Play(name))).ToArray();
        var (first, second) = (runs[0], runs[1]);

        output.WriteLine($"first:  {first}\nsecond: {second}");
        Assert.Equal(first, second);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private string Play(string name)
    {
        string run = Path.Combine(folder, name);
        string report = Path.Combine(run, "report.json");
        var (exit, stdout, stderr) = BuiltProgram.Run(run,
            "--headless", "--autoplay", "--fixed-dt", "0.016666667", "--frames", "36000", "--seed", "1", "--report", report);
        Assert.True(exit == 0, $"{name} run exited with {exit}:\n{stderr}");
        return File.ReadAllText(report);
    }

    private static string OutcomeOf(string report)
    {
        using var json = JsonDocument.Parse(report);
        var root = json.RootElement;
        return string.Join(", ", Outcome.Select(member => $"{member}={(root.TryGetProperty(member, out var value) ? value.ToString() : "missing")}"));
    }
}
