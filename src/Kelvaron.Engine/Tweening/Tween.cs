namespace Kelvaron.Engine.Tweening;

/// <summary>Something a runner plays: a tween or a sequence. The fluent settings of <see cref="TweenSettings"/> work on both.</summary>
public interface ITweenHandle
{
    internal TweenCore? Live { get; }
}

/// <summary>
/// A handle to a tween or sequence. It stops working when the tween is killed (also by completing with
/// auto-kill on): its operations do nothing and <see cref="IsActive"/> is false, even after the runner has
/// reused the tween's storage for another one.
/// </summary>
public readonly struct Tween : ITweenHandle, IEquatable<Tween>
{
    internal readonly TweenCore? Core;
    internal readonly int Version;

    internal Tween(TweenCore core)
    {
        Core = core;
        Version = core.Version;
    }

    TweenCore? ITweenHandle.Live => Live;

    internal TweenCore? Live => Core != null && Core.Version == Version ? Core : null;

    /// <summary>Not killed yet.</summary>
    public bool IsActive => Live != null;

    /// <summary>Active, not paused and not at its end.</summary>
    public bool IsPlaying => Live is { IsRunning: true };

    /// <summary>Reached its end (a tween that stays after completing has auto-kill off).</summary>
    public bool IsComplete => Live is { IsComplete: true };

    /// <summary>Loops finished so far.</summary>
    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>Seconds of one loop, without the delay.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>
    /// Stops the tween for good. With <paramref name="complete"/> it first jumps to the end value and fires
    /// what lies on the way and its completion. Tweens inside a sequence belong to it and are killed with it.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c)
            c.Runner.Kill(c, complete);
    }

    public bool Equals(Tween other) => ReferenceEquals(Core, other.Core) && Version == other.Version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Core, Version);

    public static bool operator ==(Tween a, Tween b) => a.Equals(b);

    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
