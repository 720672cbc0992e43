using System.Diagnostics;

namespace Kelvaron.Game.Tests.Program;

/// <summary>Runs the built program (Kelvaron.dll beside the tests) as a separate process, as a player would start it.</summary>
internal static class BuiltProgram
{
    public static readonly TimeSpan Patience = TimeSpan.FromMinutes(2);

    /// <summary>Runs it with its saved data in <paramref name="folder"/>/data; fails the test if it outlives <see cref="Patience"/>.</summary>
    public static (int Exit, string Stdout, string Stderr) Run(string folder, params string[] args)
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
        return (process.ExitCode, stdout.Result, stderr.Result);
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
