namespace Kelvaron.Engine.Tweening;

/// <summary>
/// The timeline shared by tweens and sequences: a start delay, then <see cref="Loops"/> loops of
/// <see cref="Duration"/> seconds. Instances are pooled by their runner; <see cref="Version"/> changes at every
/// kill so that handles to a recycled instance stop working instead of steering someone else's tween.
/// </summary>
internal abstract class TweenCore
{
    internal TweenRunner Runner = null!;
    internal int Version;
    internal SequenceCore? Parent;
    internal bool InPool;

    internal object? Id;
    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopType;
    internal Ease Ease = Ease.OutQuad;
    internal Func<float, float>? CustomEase;
    internal bool RealTime;
    internal bool AutoKill = true;

    internal Action? OnStart;
    internal Action? OnUpdate;
    internal Action? OnStepComplete;
    internal Action? OnComplete;
    internal Action? OnKill;

    internal bool IsKilled;
    internal bool IsPlaying = true;
    internal bool IsComplete;
    internal bool HasStarted;

    private double _time;
    private int _completedLoops;

    internal bool IsInfinite => Loops < 0;

    /// <summary>Playing and unfinished, and so is every sequence it sits in.</summary>
    internal bool IsRunning
    {
        get
        {
            for (TweenCore? t = this; t != null; t = t.Parent)
            {
                if (!t.IsPlaying || t.IsComplete)
                    return false;
            }
            return !IsKilled;
        }
    }

    /// <summary>Delay plus all loops; infinite for endless loops.</summary>
    internal double FullLength => IsInfinite ? double.PositiveInfinity : Delay + (double)Duration * Loops;

    internal double Time => _time;

    internal int CompletedLoops => _completedLoops;

    internal float EaseValue(float t) => CustomEase?.Invoke(t) ?? Easing.Evaluate(Ease, t);

    internal virtual void SetRelative(bool relative)
    {
    }

    /// <summary>Takes the values the tween starts from; runs once, when the delay has passed.</summary>
    protected virtual void Startup()
    {
    }

    /// <summary>Shows the state at <paramref name="position"/> seconds into loop <paramref name="loop"/>.</summary>
    protected abstract void Render(int loop, float position, bool fire);

    /// <summary>Called when loop <paramref name="loop"/> (not the first) begins.</summary>
    protected virtual void BeginLoop(int loop)
    {
    }

    /// <summary>Called after a silent return to time 0.</summary>
    protected virtual void Rewound()
    {
    }

    internal void Advance(float dt)
    {
        if (IsPlaying && !IsComplete && !IsKilled)
            MoveTo(_time + Math.Max(0f, dt), fire: true);
    }

    /// <summary>
    /// Moves to <paramref name="target"/> seconds of the whole timeline (delay included). Going forward it passes
    /// every loop in between, so callbacks of each loop fire even when one frame spans several loops.
    /// Every callback may kill this tween, after which nothing more happens.
    /// </summary>
    internal void MoveTo(double target, bool fire)
    {
        target = Math.Clamp(target, 0d, FullLength);
        double previous = _time;
        if (target == previous && HasStarted)
            return;
        _time = target;

        if (target < Delay)
        {
            if (HasStarted && previous >= Delay)
            {
                _completedLoops = 0;
                IsComplete = false;
                Render(0, 0f, fire);
            }
            return;
        }

        if (!HasStarted)
        {
            HasStarted = true;
            Startup();
            if (fire)
            {
                OnStart?.Invoke();
                if (IsKilled)
                    return;
            }
        }

        int loopsDone;
        float position;
        if (Duration <= 0f)
        {
            // An endless loop of no length completes once per step forward.
            loopsDone = IsInfinite ? (target < previous ? 0 : _completedLoops + 1) : Loops;
            position = 0f;
        }
        else
        {
            double n = Math.Floor((target - Delay) / Duration);
            loopsDone = !IsInfinite && n >= Loops ? Loops : (int)Math.Min(n, int.MaxValue - 1);
            position = (float)(target - Delay - (double)loopsDone * Duration);
        }

        if (loopsDone < _completedLoops)
        {
            _completedLoops = loopsDone;
            IsComplete = false;
        }

        while (_completedLoops < loopsDone)
        {
            int loop = _completedLoops;
            Render(loop, Duration, fire);
            if (IsKilled)
                return;
            _completedLoops++;
            if (fire)
            {
                OnStepComplete?.Invoke();
                if (IsKilled)
                    return;
            }
            if (IsInfinite || _completedLoops < Loops)
                BeginLoop(_completedLoops);
        }

        bool finished = !IsInfinite && _completedLoops >= Loops;
        // A loop of no length has nothing to show between its start and its end.
        if (!finished && Duration > 0f)
        {
            IsComplete = false;
            Render(_completedLoops, position, fire);
            if (IsKilled)
                return;
        }

        if (fire)
        {
            OnUpdate?.Invoke();
            if (IsKilled)
                return;
        }

        if (finished && !IsComplete)
        {
            IsComplete = true;
            if (fire)
            {
                OnComplete?.Invoke();
                if (IsKilled)
                    return;
            }
            if (AutoKill && Parent == null)
                Runner.Kill(this, complete: false);
        }
    }

    /// <summary>Jumps to the end, firing what lies on the way; an endless tween ends its current loop.</summary>
    internal void Complete()
    {
        if (IsComplete || IsKilled)
            return;
        if (!IsInfinite)
        {
            MoveTo(FullLength, fire: true);
            return;
        }
        if (!HasStarted)
            MoveTo(Delay, fire: true);
        if (IsKilled)
            return;
        Render(_completedLoops, Duration, fire: true);
        if (IsKilled)
            return;
        IsComplete = true;
        OnComplete?.Invoke();
    }

    internal void Rewind()
    {
        if (HasStarted)
            MoveTo(0d, fire: false);
        _time = 0d;
        _completedLoops = 0;
        IsComplete = false;
        Rewound();
    }

    /// <summary>Clears everything for reuse; the version survives so stale handles stay stale.</summary>
    internal virtual void Reset()
    {
        Parent = null;
        Id = null;
        Duration = 0f;
        Delay = 0f;
        Loops = 1;
        LoopType = LoopType.Restart;
        Ease = Ease.OutQuad;
        CustomEase = null;
        RealTime = false;
        AutoKill = true;
        OnStart = OnUpdate = OnStepComplete = OnComplete = OnKill = null;
        IsPlaying = true;
        IsComplete = false;
        HasStarted = false;
        _time = 0d;
        _completedLoops = 0;
    }
}
