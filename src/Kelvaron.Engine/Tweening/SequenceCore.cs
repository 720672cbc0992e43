/*
 * Plays child tweens and callbacks by their start times within one loop. The entries are filled
 * through the Sequence handle before the start; from then on TweenCore.MoveTo drives everything by
 * calling Render and BeginLoop. Render turns the loop position into a target time, and PlayForward
 * or PlayBackward walks there from _local, stopping at each start or end in between. At the end of
 * its life ReleaseChildren must run before Reset, which empties the entries.
 */
namespace Kelvaron.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks placed at times. Moving it from one time to another goes through every
/// start and end of its children in time order, so what a frame passes over happens in the order it is placed,
/// however long the frame. Its loops restart or play backwards (incremental loops play as restarts).
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    /// <summary>
    /// Holds either a tween or a callback, with its start in seconds from the beginning of the
    /// loop.
    /// </summary>
    private struct Entry
    {
        public double Start;
        public TweenCore? Tween;
        public Action? Callback;
    }

    private readonly List<Entry> _entries = new();
    /// <summary>
    /// Start of the tween added last, which Join reuses; callbacks and appended intervals leave it
    /// alone.
    /// </summary>
    private double _lastStart;
    private double _local;
    /// <summary>
    /// Set until the first forward play after a rewind. Without it a callback at time 0 would be
    /// missed, as the walk otherwise takes only starts later than _local.
    /// </summary>
    private bool _atLoopStart = true;

    public SequenceCore() => Ease = Ease.Linear;

    internal void Insert(double at, TweenCore tween)
    {
        at = Math.Max(0d, at);
        _entries.Add(new Entry { Start = at, Tween = tween });
        // FullLength counts the child's delay and loops: delay 0.5 and two loops of 1 second,
        // inserted at 1, end at 3.5. An insert inside the present length leaves Duration
        // unchanged.
        Duration = Cover(Math.Max(Duration, at + tween.FullLength));
        _lastStart = at;
    }

    internal void Append(TweenCore tween) => Insert(Duration, tween);

    internal void Join(TweenCore tween) => Insert(_lastStart, tween);

    internal void InsertCallback(double at, Action callback)
    {
        at = Math.Max(0d, at);
        _entries.Add(new Entry { Start = at, Callback = callback });
        Duration = Cover(Math.Max(Duration, at));
    }

    /// <summary>
    /// Adds no entry; the longer Duration alone makes the next Append start later.
    /// </summary>
    internal void AppendInterval(float interval) => Duration += Math.Max(0f, interval);

    internal void PrependInterval(float interval)
    {
        interval = Math.Max(0f, interval);
        // Entry is a struct and the list's indexer returns a copy, so the starts are shifted in
        // place through a span.
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_entries);
        for (int i = 0; i < span.Length; i++)
            span[i].Start += interval;
        _lastStart += interval;
        Duration = Cover((double)Duration + interval);
    }

    // Rounds up, so the sequence's end never falls short of a child's end and every child completes.
    private static float Cover(double length)
    {
        // The double 0.7 converts to about 0.69999999, which is too short, so the next float up,
        // about 0.70000005, is used.
        float f = (float)length;
        return f < length ? MathF.BitIncrement(f) : f;
    }

    protected override void Render(int loop, float position, bool fire)
    {
        // Odd yoyo loops are mirrored: with Duration 2, position 0.5 maps to 1.5.
        double target = LoopType == LoopType.Yoyo && (loop & 1) == 1 ? Duration - position : position;
        if (target > _local || (target == _local && _atLoopStart))
            PlayForward(target, fire);
        else if (target < _local)
            PlayBackward(target, fire);
    }

    protected override void BeginLoop(int loop)
    {
        // A yoyo loop carries on from where the last one stopped, so the children keep their
        // state.
        if (LoopType == LoopType.Yoyo)
            return;
        RewindChildren();
    }

    protected override void Rewound()
    {
        RewindChildren();
    }

    private void RewindChildren()
    {
        // Backwards, so the earliest tween of a shared target leaves its start value in place.
        for (int i = _entries.Count - 1; i >= 0; i--)
            _entries[i].Tween?.Rewind();
        _local = 0d;
        _atLoopStart = true;
    }

    private void PlayForward(double to, bool fire)
    {
        double cur = _local;
        bool includeStart = _atLoopStart;
        _atLoopStart = false;
        while (true)
        {
            // Finds the nearest start or end after cur. With tweens at 0-1 and 1-2, going from 0
            // to 3 stops at 1, 2 and 3. The entries are not sorted by time, so each step scans
            // them all.
            double next = to;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Start > cur && e.Start < next)
                    next = e.Start;
                if (e.Tween != null)
                {
                    double end = e.Start + e.Tween.FullLength;
                    if (end > cur && end < next)
                        next = end;
                }
            }

            _local = next;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Start > next)
                    continue;
                if (e.Tween != null)
                {
                    // MoveTo clamps to the child's full length, so a child already at its end
                    // returns at once.
                    e.Tween.MoveTo(next - e.Start, fire);
                }
                else if (fire && (e.Start > cur || (includeStart && e.Start == cur)))
                {
                    // Each step covers the times after cur up to and including next; only the
                    // first step of a loop also takes cur, so no stop fires twice.
                    e.Callback!.Invoke();
                }
                // A callback, here or in a child, may have killed this sequence.
                if (IsKilled)
                    return;
            }

            if (next >= to)
                return;
            cur = next;
            includeStart = false;
        }
    }

    private void PlayBackward(double to, bool fire)
    {
        double cur = _local;
        while (true)
        {
            double next = to;
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                if (e.Start < cur && e.Start > next)
                    next = e.Start;
                if (e.Tween != null)
                {
                    double end = e.Start + e.Tween.FullLength;
                    if (end < cur && end > next)
                        next = end;
                }
            }

            _local = next;
            for (int i = _entries.Count - 1; i >= 0; i--)
            {
                var e = _entries[i];
                // A callback exactly at cur belongs to the step that reached cur, so turning round
                // does not fire it again.
                if (e.Start >= cur)
                    continue;
                if (e.Tween != null)
                {
                    e.Tween.MoveTo(Math.Max(0d, next - e.Start), fire);
                }
                else if (fire && e.Start >= next)
                {
                    e.Callback!.Invoke();
                }
                if (IsKilled)
                    return;
            }

            if (next <= to)
                return;
            cur = next;
        }
    }

    internal void MarkChildrenKilled()
    {
        foreach (var e in _entries)
        {
            if (e.Tween is { } child && !child.IsKilled)
            {
                child.IsKilled = true;
                child.IsPlaying = false;
                // Makes handles to the child stale; skipping children already killed avoids a
                // second increment.
                child.Version++;
                (child as SequenceCore)?.MarkChildrenKilled();
            }
        }
    }

    internal void ReleaseChildren(TweenRunner runner)
    {
        foreach (var e in _entries)
        {
            if (e.Tween is { } child)
                runner.Release(child);
        }
    }

    internal override void Reset()
    {
        base.Reset();
        // The base call has just set OutQuad, so this has to follow it.
        Ease = Ease.Linear;
        _entries.Clear();
        _lastStart = 0d;
        _local = 0d;
        _atLoopStart = true;
    }
}
