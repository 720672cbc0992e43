/*
 * Animates a struct value by reading it through a getter and writing interpolated values through a
 * setter, with the arithmetic supplied by TOps. Init must come first, since SetFrom already calls
 * both delegates. Startup settles the endpoints unless SetFrom has fixed them, and Render works
 * from those, not from the last written value.
 */
namespace Kelvaron.Engine.Tweening;

/// <summary>Moves a value from where it is (or from a given value) to an end value through a getter and a setter.</summary>
internal sealed class ValueTweener<T, TOps> : TweenCore
    where T : struct
    where TOps : struct, IValueOps<T>
{
    internal Func<T> Getter = null!;
    internal Action<T> Setter = null!;
    internal T EndInput;
    internal bool Relative;
    private T _start;
    private T _end;
    private bool _fixedStart;

    internal void Init(Func<T> getter, Action<T> setter, T end, float duration)
    {
        Getter = getter;
        Setter = setter;
        EndInput = end;
        Duration = Math.Max(0f, duration);
    }

    /// <summary>Starts from <paramref name="from"/> at once and goes to the present value.</summary>
    internal void SetFrom(T from, bool relative)
    {
        _end = Getter();
        _start = relative ? TOps.Apply(_end, from, 1) : from;
        _fixedStart = true;
        Setter(_start);
    }

    internal override void SetRelative(bool relative) => Relative = relative;

    protected override void Startup()
    {
        // Going on would replace the end captured by SetFrom with the default EndInput that From
        // tweens carry.
        if (_fixedStart)
            return;
        _start = Getter();
        _end = Relative ? TOps.Apply(_start, EndInput, 1) : EndInput;
    }

    protected override void Render(int loop, float position, bool fire)
    {
        float f = Duration > 0f ? position / Duration : 1f;
        if (LoopType == LoopType.Yoyo && (loop & 1) == 1)
            f = 1f - f;

        T a = _start;
        T b = _end;
        if (LoopType == LoopType.Incremental && loop > 0)
        {
            // Each loop shifts both ends by the whole change: 2 to 5 becomes 8 to 11 in loop 2.
            T change = TOps.Difference(_start, _end);
            a = TOps.Apply(_start, change, loop);
            b = TOps.Apply(_end, change, loop);
        }
        // The ends bypass the ease, so they are hit exactly whatever the curve returns there.
        Setter(f >= 1f ? b : f <= 0f ? a : TOps.Lerp(a, b, EaseValue(f)));
    }

    internal override void Reset()
    {
        base.Reset();
        Getter = null!;
        Setter = null!;
        EndInput = default;
        Relative = false;
        _start = _end = default;
        // Left set, this would make a reused tween skip reading its start.
        _fixedStart = false;
    }
}
