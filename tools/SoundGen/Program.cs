using System.Diagnostics;
using System.Globalization;
using Kelvaron.Engine.Audio.Synthesis;
using Kelvaron.SoundGen;

// Writes every sound effect and music track of the game as a WAV file into the folder given,
// and a stamp file last so an interrupted run is redone by the next build.
//   Kelvaron.SoundGen <out dir>            generate
//   Kelvaron.SoundGen <out dir> --verify   also render each twice and check the bytes agree and the peaks hold

if (args.Length is < 1 or > 2 || (args.Length == 2 && args[1] != "--verify"))
{
    Console.Error.WriteLine("usage: Kelvaron.SoundGen <out dir> [--verify]");
    return 2;
}

string outDir = Path.GetFullPath(args[0]);
bool verify = args.Length == 2;
Directory.CreateDirectory(outDir);
var clock = Stopwatch.StartNew();
var recipes = SoundBook.All;
var results = new (string Name, double Seconds, double PeakDb, double RmsDb, bool Ok)[recipes.Count];

Parallel.For(0, recipes.Count, i =>
{
    var r = recipes[i];
    byte[] bytes = Render.ToWav(r);
    bool ok = true;
    if (verify && !bytes.AsSpan().SequenceEqual(Render.ToWav(r))) ok = false;
    // Written aside and renamed: a game reading the folder, or a second build generating at the same moment,
    // never sees half a file.
    string temp = Path.Combine(outDir, $"{r.Name}.wav.{Environment.ProcessId}.tmp");
    File.WriteAllBytes(temp, bytes);
    File.Move(temp, Path.Combine(outDir, r.Name + ".wav"), overwrite: true);
    var (seconds, peak, rms) = Render.Measure(bytes, r.SampleRate);
    if (peak > -3.0) ok = false;
    results[i] = (r.Name, seconds, peak, rms, ok);
});

bool allOk = true;
foreach (var (name, seconds, peak, rms, ok) in results)
{
    allOk &= ok;
    if (verify || !ok)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-22} {seconds,7:0.000} s  peak {peak,6:0.00} dBFS  rms {rms,6:0.0} dBFS{(ok ? "" : "  FAILED")}"));
}
if (!allOk)
{
    Console.Error.WriteLine("soundgen: a sound was not reproducible or too loud; no stamp written");
    return 1;
}
File.WriteAllText(Path.Combine(outDir, ".stamp"), string.Join('\n', results.Select(r => r.Name)) + "\n");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"soundgen: {results.Length} sounds in {clock.Elapsed.TotalSeconds:0.00} s -> {outDir}"));
return 0;
