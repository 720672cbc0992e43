/*
 * Runs the render demo if the arguments ask for it; otherwise parses the options, fixes the hash
 * seed for a seeded run and hands over to GameHost, whose result becomes the exit code.
 */
using System.Diagnostics;
using Kelvaron;
using Kelvaron.Host;

// Started first, so the time handed to the host includes argument parsing.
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

// Before anything hashes: the physics library's pair table must iterate alike in every seeded process.
if (options.Seed is { } seed && !RepeatableHashing.TryFix(seed))
{
    Console.Error.WriteLine("warn: this runtime's hash seed cannot be fixed; a seeded run may not repeat exactly");
}

using var host = new GameHost(options, Backends.Create, sinceStart);
return host.Run();
