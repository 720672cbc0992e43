namespace Kelvaron.Engine.Tweening;

/// <summary>
/// A handle to a sequence: tweens, intervals and callbacks on one timeline. It is filled before it first
/// updates; after that its layout is fixed. Tweens put into it are driven by it alone.
/// </summary>
public readonly struct Sequence : ITweenHandle, IEquatable<Sequence>
{
    internal readonly SequenceCore? Core;
    internal readonly int Version;

    internal Sequence(SequenceCore core)
    {
        Core = core;
        Version = core.Version;
    }

    TweenCore? ITweenHandle.Live => Live;

    internal SequenceCore? Live => Core != null && Core.Version == Version ? Core : null;

    public bool IsActive => Live != null;

    public bool IsPlaying => Live is { IsRunning: true };

    public bool IsComplete => Live is { IsComplete: true };

    public int CompletedLoops => Live?.CompletedLoops ?? 0;

    /// <summary>Seconds of one loop, without the start delay.</summary>
    public float Duration => Live?.Duration ?? 0f;

    /// <summary>Stops the sequence and everything in it; see <see cref="Tween.Kill"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (Live is { } c)
            c.Runner.Kill(c, complete);
    }

    public static implicit operator Tween(Sequence sequence) =>
        sequence.Core is { } core && core.Version == sequence.Version ? new Tween(core) : default;

    /// <summary>Adds <paramref name="tween"/> at the current end.</summary>
    public Sequence Append(Tween tween)
    {
        if (Writable() is { } s)
            s.Append(Adopt(s, tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start with the one added last.</summary>
    public Sequence Join(Tween tween)
    {
        if (Writable() is { } s)
            s.Join(Adopt(s, tween));
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> to start at <paramref name="atSeconds"/>, beside whatever runs then.</summary>
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Writable() is { } s)
            s.Insert(atSeconds, Adopt(s, tween));
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        Writable()?.AppendInterval(seconds);
        return this;
    }

    /// <summary>Pushes everything added so far later by <paramref name="seconds"/>.</summary>
    public Sequence PrependInterval(float seconds)
    {
        Writable()?.PrependInterval(seconds);
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Writable() is { } s)
            s.InsertCallback(s.Duration, callback);
        return this;
    }

    public Sequence InsertCallback(float atSeconds, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Writable()?.InsertCallback(atSeconds, callback);
        return this;
    }

    public bool Equals(Sequence other) => ReferenceEquals(Core, other.Core) && Version == other.Version;

    public override bool Equals(object? obj) => obj is Sequence other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Core, Version);

    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);

    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);

    private SequenceCore? Writable()
    {
        var s = Live;
        if (s != null && s.HasStarted)
            throw new InvalidOperationException("A sequence cannot be changed once it has started.");
        if (s != null && s.Parent != null)
            throw new InvalidOperationException("A sequence cannot be changed once it is inside another sequence.");
        return s;
    }

    private static TweenCore Adopt(SequenceCore sequence, Tween tween)
    {
        var child = tween.Live ?? throw new ArgumentException("The tween has been killed.", nameof(tween));
        if (child == sequence)
            throw new ArgumentException("A sequence cannot contain itself.", nameof(tween));
        if (child.Runner != sequence.Runner)
            throw new ArgumentException("The tween belongs to another runner.", nameof(tween));
        if (child.Parent != null)
            throw new ArgumentException("The tween is already inside a sequence.", nameof(tween));
        if (child.HasStarted)
            throw new ArgumentException("The tween has already started.", nameof(tween));
        if (child.IsInfinite)
            throw new ArgumentException("A tween that loops forever cannot be placed in a sequence.", nameof(tween));
        sequence.Runner.Adopt(sequence, child);
        return child;
    }
}
