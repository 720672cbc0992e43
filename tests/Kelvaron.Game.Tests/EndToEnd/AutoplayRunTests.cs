/*
 * Runs the built game as a separate process and judges it by its exit code, its log and the JSON
 * report it writes. RunProgram starts it through BuiltProgram and echoes the outcome to the test
 * output before anything is asserted, so a failed run can still be read. The report lives in a
 * temporary folder that Dispose removes.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
using Kelvaron.Game.Tests.Program;

namespace Kelvaron.Game.Tests.EndToEnd;

/// <summary>
/// The built program played by its bot, headless, for three simulated minutes from a fresh saved record: the way the
/// soak runs and the checks start it.
/// </summary>
public sealed class AutoplayRunTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The process id and a new GUID give each test instance its own folder, so runs side by side
    /// do not share a report.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kelvaron-tests", $"autoplay-{Environment.ProcessId}-{Guid.NewGuid():N}");

    [Fact]
    public void Three_minutes_of_headless_autoplay_pass_a_level_and_log_no_error()
    {
        string report = Path.Combine(folder, "report.json");

        // 10800 frames of 1/60 s make 180 simulated seconds.
        var (exit, stdout, stderr) = RunProgram(
            "--headless", "--autoplay", "--fixed-dt", "0.016666667", "--frames", "10800", "--seed", "1", "--report", report);

        Assert.Equal(0, exit);
        var errors = (stdout + stderr).Split('\n').Where(line => line.StartsWith("error:", StringComparison.Ordinal)).ToList();
        Assert.True(errors.Count == 0, "the run logged errors:\n" + string.Join('\n', errors));
        Assert.Contains("autoplay: level passed", stdout);

        using var json = JsonDocument.Parse(File.ReadAllText(report));
        var root = json.RootElement;
        Assert.Equal(10800, root.GetProperty("frames").GetInt64());
        Assert.Equal("Main", root.GetProperty("scene").GetString());
        Assert.True(root.GetProperty("countLevel").GetInt32() >= 1, $"no level passed: {root}");
        Assert.True(root.GetProperty("countKill").GetInt32() >= 1, $"no virus pushed off: {root}");
        Assert.True(root.GetProperty("curLevel").GetInt32() >= 1);
        Assert.False(string.IsNullOrEmpty(root.GetProperty("state").GetString()));
        // GetProperty throws on an absent member, so the loop requires these counters to exist;
        // zero is an accepted value.
        foreach (var member in (string[])["countGold", "curGolden", "countLost"])
        {
            Assert.True(root.GetProperty(member).GetInt32() >= 0, $"{member} is missing or negative: {root}");
        }
    }

    public void Dispose()
    {
        // The folder may not exist if the run failed before creating it, and Directory.Delete
        // would then throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private (int Exit, string Stdout, string Stderr) RunProgram(params string[] args)
    {
        var (exit, log, errors) = BuiltProgram.Run(folder, args);
        output.WriteLine($"exit {exit}\n{string.Join('\n', log.Split('\n').Where(l => l.Contains("autoplay")))}\n{errors}");
        return (exit, log, errors);
    }
}
