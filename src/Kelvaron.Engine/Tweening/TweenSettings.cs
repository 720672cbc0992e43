namespace Kelvaron.Engine.Tweening;

/// <summary>Fluent settings and playback control for tweens and sequences; all do nothing on a killed handle.</summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : struct, ITweenHandle
    {
        if (tween.Live is { } c)
        {
            c.Ease = ease;
            c.CustomEase = null;
        }
        return tween;
    }

    /// <summary>Eases by <paramref name="curve"/>, which maps progress in [0, 1] to eased progress.</summary>
    public static T SetEase<T>(this T tween, Func<float, float> curve) where T : struct, ITweenHandle
    {
        ArgumentNullException.ThrowIfNull(curve);
        if (tween.Live is { } c)
            c.CustomEase = curve;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times; −1 (or any negative count) loops forever, 0 counts as 1.</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType loopType = LoopType.Restart) where T : struct, ITweenHandle
    {
        if (Timing(tween) is { } c)
        {
            c.Loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.LoopType = loopType;
        }
        return tween;
    }

    /// <summary>Waits <paramref name="seconds"/> before the first loop; loops do not repeat it.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : struct, ITweenHandle
    {
        if (Timing(tween) is { } c)
            c.Delay = Math.Max(0f, seconds);
        return tween;
    }

    /// <summary>Runs on real (unscaled) time when <paramref name="realTime"/> is set, else on game time.</summary>
    public static T SetUpdate<T>(this T tween, bool realTime) where T : struct, ITweenHandle
    {
        if (tween.Live is { } c)
            c.RealTime = realTime;
        return tween;
    }

    /// <summary>With auto-kill off a tween stays after completing, so it can be restarted or moved.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill) where T : struct, ITweenHandle
    {
        if (tween.Live is { } c)
            c.AutoKill = autoKill;
        return tween;
    }

    /// <summary>Tags the tween for <see cref="TweenRunner.KillById"/>.</summary>
    public static T SetId<T>(this T tween, object? id) where T : struct, ITweenHandle
    {
        if (tween.Live is { } c)
            c.Id = id;
        return tween;
    }

    /// <summary>Takes the end value as a change from the start value.</summary>
    public static Tween SetRelative(this Tween tween, bool relative = true)
    {
        tween.Live?.SetRelative(relative);
        return tween;
    }

    public static T OnStart<T>(this T tween, Action? action) where T : struct, ITweenHandle
    {
        if (tween.Live is { } c)
            c.OnStart = action;
        return tween;
    }

    /// <summary>After every update that moved the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action? action) where T : struct, ITweenHandle
    {
        if (tween.Live is { } c)
            c.OnUpdate = action;
        return tween;
    }

    /// <summary>At the end of every loop.</summary>
    public static T OnStepComplete<T>(this T tween, Action? action) where T : struct, ITweenHandle
    {
        if (tween.Live is { } c)
            c.OnStepComplete = action;
        return tween;
    }

    public static T OnComplete<T>(this T tween, Action? action) where T : struct, ITweenHandle
    {
        if (tween.Live is { } c)
            c.OnComplete = action;
        return tween;
    }

    /// <summary>When the tween is killed, whether by a kill or by completing with auto-kill on.</summary>
    public static T OnKill<T>(this T tween, Action? action) where T : struct, ITweenHandle
    {
        if (tween.Live is { } c)
            c.OnKill = action;
        return tween;
    }

    public static T Pause<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Control(tween) is { } c)
            c.IsPlaying = false;
        return tween;
    }

    public static T Play<T>(this T tween) where T : struct, ITweenHandle
    {
        if (Control(tween) is { } c)
            c.IsPlaying = true;
        return tween;
    }

    /// <summary>Back to the start (before the delay when <paramref name="includeDelay"/>) and playing, firing nothing.</summary>
    public static T Restart<T>(this T tween, bool includeDelay = true) where T : struct, ITweenHandle
    {
        if (Control(tween) is { } c)
        {
            c.Rewind();
            if (!includeDelay && c.Delay > 0f)
                c.MoveTo(c.Delay, fire: false);
            c.IsPlaying = true;
        }
        return tween;
    }

    /// <summary>
    /// Shows the state <paramref name="seconds"/> after the delay (loops included), firing nothing. Reaching the
    /// end completes the tween, which then dies if auto-kill is on.
    /// </summary>
    public static T Goto<T>(this T tween, float seconds, bool andPlay = false) where T : struct, ITweenHandle
    {
        if (Control(tween) is { } c)
        {
            c.MoveTo(c.Delay + (double)Math.Max(0f, seconds), fire: false);
            c.IsPlaying = andPlay;
        }
        return tween;
    }

    // A tween inside a sequence is played by the sequence.
    private static TweenCore? Control<T>(T tween) where T : struct, ITweenHandle =>
        tween.Live is { Parent: null } c ? c : null;

    private static TweenCore? Timing<T>(T tween) where T : struct, ITweenHandle
    {
        var c = tween.Live;
        if (c?.Parent != null)
            throw new InvalidOperationException("The timing of a tween inside a sequence cannot change.");
        return c;
    }
}
