namespace Kelvaron.Game.Tests.Window;

/// <summary>Tests that open the real window run one at a time and alone: raylib has one window and one GL context.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Window";

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                                     || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string TempPng(string name) => Path.Combine(Path.GetTempPath(), "kelvaron-tests", $"{name}-{Environment.ProcessId}.png");
}
