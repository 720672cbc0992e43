namespace Kelvaron.SoundGen;

/// <summary>One generated file: its name (the game's sound name), sample rate, and how to render its samples.
/// <paramref name="PeakDbfs"/> is where the loudest sample lands; it never exceeds −3 dBFS.</summary>
public sealed record SoundRecipe(string Name, int SampleRate, Func<int, float[]> Render, double PeakDbfs = -3.0, bool IsLoop = false);
