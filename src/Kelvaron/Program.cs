using System.Diagnostics;
using Kelvaron;
using Kelvaron.Host;

var sinceStart = Stopwatch.StartNew();
if (Kelvaron.Backend.Render.RenderDemo.TryRunFromArgs(args, out int demoExit)) return demoExit;
ProgramOptions options;
try
{
    options = ProgramOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"error: {e.Message}");
    Console.Error.WriteLine(ProgramOptions.Usage);
    return 2;
}

if (options.Help)
{
    Console.WriteLine(ProgramOptions.Usage);
    return 0;
}

using var host = new GameHost(options, Backends.Create, sinceStart);
return host.Run();
