/*
 * Runs the built program from outside and judges it by its exit code and by the files it leaves.
 * RunProgram hands the arguments to BuiltProgram and copies the program's output into the test
 * log. The windowed test needs a display and returns early without one, while the headless tests
 * run anywhere. Each test works in its own temporary folder, which Dispose removes.
 */
using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;
using Kelvaron.Game.Tests.Program;

namespace Kelvaron.Game.Tests.Window;

/// <summary>
/// Starts the built program as its own process, the way a player or the checks start it, on the showcase scene.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramSmokeTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xunit creates a new instance for each test, so the GUID gives each one a folder of its own;
    /// the process id keeps parallel test runs apart.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "kelvaron-tests", $"program-{Environment.ProcessId}-{Guid.NewGuid():N}");

    [Fact]
    public void In_a_window_the_showcase_ends_with_a_screenshot_of_the_window_size_that_shows_a_picture()
    {
        if (!WindowCollection.HasDisplay)
        {
            output.WriteLine("skipped: no display");
            return;
        }
        string shot = Path.Combine(folder, "showcase.png");

        int exit = RunProgram("--scene", "Showcase", "--frames", "120", "--screenshot", shot);

        Assert.Equal(0, exit);
        Assert.True(File.Exists(shot), $"no screenshot at {shot}");
        var image = ScreenImage.Load(shot);
        // No window size is passed, so this also fixes the program's default size.
        Assert.Equal((540, 960), (image.Width, image.Height));
        // An exit code of 0 does not prove that anything was drawn; a blank or nearly blank window
        // would fail on its few colours.
        int distinct = image.Pixels.Select(c => (c.R, c.G, c.B)).Distinct().Count();
        output.WriteLine($"{distinct} distinct colours");
        Assert.True(distinct >= 50, $"the screenshot has only {distinct} distinct colours");
    }

    [Fact]
    public void Headless_the_showcase_runs_its_frames_and_reports_its_scene()
    {
        string report = Path.Combine(folder, "report.json");

        int exit = RunProgram("--headless", "--scene", "Showcase", "--frames", "30", "--report", report);

        Assert.Equal(0, exit);
        Assert.True(File.Exists(report), $"no report at {report}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        // The report must name the scene and the frame count that were asked for, which shows that
        // the arguments took effect.
        Assert.Equal("Showcase", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt64());
        // The viruses, platforms and props are converted into entities so that they draw instanced.
        int entities = json.RootElement.GetProperty("entities").GetInt32();
        Assert.True(entities >= 300, $"the showcase made only {entities} entities");
    }

    [Fact]
    public void A_scene_that_does_not_exist_fails_the_run()
    {
        // The scene name has to be checked even when headless, or a mistyped name would pass as a
        // good run.
        int exit = RunProgram("--headless", "--scene", "NoSuchScene", "--frames", "5");

        Assert.NotEqual(0, exit);
    }

    public void Dispose()
    {
        // A run that wrote no files may leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private int RunProgram(params string[] args)
    {
        var (exit, log, errors) = BuiltProgram.Run(folder, args);
        // Logged before the caller asserts, so that a failed check comes with the program's own
        // messages.
        output.WriteLine($"exit {exit}\n{log}{errors}");
        return exit;
    }
}
