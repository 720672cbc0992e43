namespace Kelvaron.Game;

public enum AdCardKind
{
    Interstitial,
    Rewarded,
}

public enum AdCardOutcome
{
    /// <summary>Shown for its whole time.</summary>
    Completed,

    /// <summary>Closed or skipped by the player before its time was up.</summary>
    Closed,

    /// <summary>Taken down without being seen to the end (the program quit, the view could not be built).</summary>
    Failed,
}

/// <summary>
/// One house ad on screen: it runs for a fixed time of real (unscaled) seconds, and its button closes an
/// interstitial or skips a rewarded ad. It ends once, and tells its outcome once.
/// </summary>
public sealed class AdCard
{
    private readonly Action<AdCardOutcome> _ended;

    public AdCard(AdCardKind kind, string placement, float seconds, Action<AdCardOutcome> ended)
    {
        Kind = kind;
        Placement = placement;
        Duration = float.IsFinite(seconds) && seconds > 0f ? seconds : 0f;
        _ended = ended;
    }

    public AdCardKind Kind { get; }

    public string Placement { get; }

    public float Duration { get; }

    public float Elapsed { get; private set; }

    public AdCardOutcome? Outcome { get; private set; }

    public bool IsOver => Outcome is not null;

    /// <summary>Whole seconds left, counted up ("3, 2, 1"), for the countdown on the card.</summary>
    public int SecondsLeft => (int)MathF.Ceiling(MathF.Max(0f, Duration - Elapsed));

    public void Advance(float realSeconds)
    {
        if (IsOver || !float.IsFinite(realSeconds) || realSeconds <= 0f) return;
        Elapsed = MathF.Min(Duration, Elapsed + realSeconds);
        if (Elapsed >= Duration) End(AdCardOutcome.Completed);
    }

    /// <summary>The card's button: "close" on an interstitial, "skip" on a rewarded ad.</summary>
    public void Dismiss() => End(Elapsed >= Duration ? AdCardOutcome.Completed : AdCardOutcome.Closed);

    public void Abort() => End(AdCardOutcome.Failed);

    private void End(AdCardOutcome outcome)
    {
        if (IsOver) return;
        Outcome = outcome;
        _ended(outcome);
    }
}
