namespace Kelvaron.Engine.Tweening;

/// <summary>
/// Punches and shakes: offsets around the value the tween starts from, back to exactly that value at the end.
/// </summary>
internal sealed class VibrationTweener<T, TOps> : TweenCore
    where T : struct
    where TOps : struct, IVibrationOps<T>
{
    internal Func<T> Getter = null!;
    internal Action<T> Setter = null!;
    internal bool IsShake;

    /// <summary>The punch vector, or the per-axis strength of a shake.</summary>
    internal T Amount;

    /// <summary>Oscillations over the whole punch, or direction changes over the whole shake.</summary>
    internal int Vibrato;

    internal float Elasticity;
    internal float Randomness;
    internal bool FadeOut;
    internal uint Seed;
    private T _origin;

    protected override void Startup() => _origin = Getter();

    protected override void Render(int loop, float position, bool fire)
    {
        float f = Duration > 0f ? position / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            f = 1f - f;
        if (f <= 0f || f >= 1f)
        {
            Setter(_origin);
            return;
        }
        f = EaseValue(f);
        Setter(TOps.Apply(_origin, IsShake ? ShakeOffset(f) : PunchOffset(f), 1));
    }

    // A decaying sine: the first swing goes along the punch, swings back past the start are scaled by elasticity.
    private T PunchOffset(float f)
    {
        float wave = MathF.Sin(2f * MathF.PI * Vibrato * f);
        if (wave < 0f)
            wave *= Elasticity;
        return TOps.Scale(Amount, wave * (1f - f));
    }

    // Straight runs between points 1..Vibrato at random directions, starting from and ending at the origin.
    private T ShakeOffset(float f)
    {
        float scaled = f * (Vibrato + 1);
        int segment = Math.Min((int)scaled, Vibrato);
        float within = scaled - segment;
        return TOps.Lerp(ShakePoint(segment), ShakePoint(segment + 1), within);
    }

    private T ShakePoint(int k)
    {
        if (k <= 0 || k > Vibrato)
            return default;
        float amplitude = FadeOut ? 1f - (k - 1) / (float)Vibrato : 1f;
        return TOps.Scale(TOps.Multiply(TOps.ShakeDirection(Seed, k, Randomness), Amount), amplitude);
    }

    internal override void Reset()
    {
        base.Reset();
        Getter = null!;
        Setter = null!;
        IsShake = false;
        Amount = _origin = default;
        Vibrato = 0;
        Elasticity = Randomness = 0f;
        FadeOut = false;
        Seed = 0;
    }
}
