using System.Diagnostics;

namespace Kelvaron.Engine.Scenes;

/// <summary>Frame timing of a <see cref="SceneRuntime"/>; the runtime advances it at the start of each frame.</summary>
public sealed class FrameClock
{
    private readonly Stopwatch realtime = Stopwatch.StartNew();
    private float timeScale = 1f;
    private float deltaTime;
    private float fixedDeltaTime = 0.02f;
    internal bool inFixedStep;

    public float DeltaTime => inFixedStep ? FixedDeltaTime : deltaTime;

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "the time scale must be a finite number, zero or more");
    }

    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "the fixed step must be a positive number of seconds");
    }

    public double ScaledTimeAsDouble { get; private set; }

    public double UnscaledTimeAsDouble { get; private set; }

    public int FrameCount { get; private set; }

    public float RealtimeSinceStartup => (float)realtime.Elapsed.TotalSeconds;

    internal void Advance(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f) unscaledDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        deltaTime = unscaledDelta * timeScale;
        UnscaledTimeAsDouble += unscaledDelta;
        ScaledTimeAsDouble += deltaTime;
    }
}

/// <summary>Timing of the current frame of <see cref="SceneRuntime.Current"/>.</summary>
public static class Time
{
    private static FrameClock Clock => SceneRuntime.Current.Clock;

    /// <summary>Seconds of game time this frame (scaled); inside FixedUpdate the fixed step.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    /// <summary>Game time since start: the sum of the scaled frame times.</summary>
    public static float ScaledTime => (float)Clock.ScaledTimeAsDouble;

    /// <summary>The sum of the unscaled frame times since start.</summary>
    public static float UnscaledTime => (float)Clock.UnscaledTimeAsDouble;

    /// <summary>Wall-clock seconds since the runtime was created, independent of frames.</summary>
    public static float RealtimeSinceStartup => Clock.RealtimeSinceStartup;

    public static float FixedDeltaTime
    {
        get => Clock.FixedDeltaTime;
        set => Clock.FixedDeltaTime = value;
    }

    public static int FrameCount => Clock.FrameCount;
}
