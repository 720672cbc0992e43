using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Kelvaron.Game.Tests.Window;

/// <summary>
/// Starts the built program as its own process, the way a player or the checks start it, on the showcase scene.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ProgramSmokeTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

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
        Assert.Equal((540, 960), (image.Width, image.Height));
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
        Assert.Equal("Showcase", json.RootElement.GetProperty("scene").GetString());
        Assert.Equal(30, json.RootElement.GetProperty("frames").GetInt64());
        // The viruses, platforms and props are converted into entities so that they draw instanced.
        int entities = json.RootElement.GetProperty("entities").GetInt32();
        Assert.True(entities >= 300, $"the showcase made only {entities} entities");
    }

    [Fact]
    public void A_scene_that_does_not_exist_fails_the_run()
    {
        int exit = RunProgram("--headless", "--scene", "NoSuchScene", "--frames", "5");

        Assert.NotEqual(0, exit);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>Runs Kelvaron.dll from beside this assembly with its saved data kept in the test's folder; returns the exit code.</summary>
    private int RunProgram(params string[] args)
    {
        string program = Path.Combine(AppContext.BaseDirectory, "Kelvaron.dll");
        Assert.True(File.Exists(program), $"the program is not built beside the tests ({program})");
        Directory.CreateDirectory(folder);

        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = folder,
        };
        foreach (var a in (string[])["exec", program, "--data-dir", Path.Combine(folder, "data"), .. args]) start.ArgumentList.Add(a);

        using var process = Process.Start(start) ?? throw new InvalidOperationException("the program did not start");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"the program was still running after {Patience.TotalSeconds:F0} s; killed it.\n{stdout.Result}{stderr.Result}");
        }
        output.WriteLine($"exit {process.ExitCode}\n{stdout.Result}{stderr.Result}");
        return process.ExitCode;
    }

    /// <summary>The dotnet host that runs these tests (the SDK sets DOTNET_HOST_PATH), else the one on the PATH.</summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }
}
