using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Tweening;

/// <summary>
/// Owns and plays tweens and sequences. The frame loop calls <see cref="Update"/> once per frame; tweens made
/// during an update begin with the next one. Tween storage is pooled, so a running tween allocates nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<TweenCore> _tweens = new();
    private readonly Dictionary<Type, Stack<TweenCore>> _pools = new();
    private int _activeCount;
    private bool _updating;
    private uint _seedState;

    /// <param name="seed">Seeds the shakes that are not given a seed of their own.</param>
    public TweenRunner(uint seed = 0x2545F491u)
    {
        _seedState = seed == 0 ? 0x2545F491u : seed;
    }

    /// <summary>Tweens and sequences alive at the top level (those inside a sequence count as part of it).</summary>
    public int ActiveCount => _activeCount;

    public Tween To(Func<float> getter, Action<float> setter, float end, float duration) =>
        new(CreateValue<float, FloatOps>(getter, setter, end, duration));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        new(CreateValue<Vector2, Vector2Ops>(getter, setter, end, duration));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        new(CreateValue<Vector3, Vector3Ops>(getter, setter, end, duration));

    /// <summary>The shortest turn to <paramref name="end"/>; use <see cref="RotateEuler"/> to spin further.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration) =>
        new(CreateValue<Quaternion, QuaternionOps>(getter, setter, end, duration));

    public Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        new(CreateValue<Color, ColorOps>(getter, setter, end, duration));

    /// <summary>Sets <paramref name="from"/> at once and tweens back to the present value.</summary>
    public Tween From(Func<float> getter, Action<float> setter, float from, float duration, bool relative = false) =>
        new(CreateFrom<float, FloatOps>(getter, setter, from, duration, relative));

    public Tween From(Func<Vector2> getter, Action<Vector2> setter, Vector2 from, float duration, bool relative = false) =>
        new(CreateFrom<Vector2, Vector2Ops>(getter, setter, from, duration, relative));

    public Tween From(Func<Vector3> getter, Action<Vector3> setter, Vector3 from, float duration, bool relative = false) =>
        new(CreateFrom<Vector3, Vector3Ops>(getter, setter, from, duration, relative));

    public Tween From(Func<Color> getter, Action<Color> setter, Color from, float duration, bool relative = false) =>
        new(CreateFrom<Color, ColorOps>(getter, setter, from, duration, relative));

    /// <summary>
    /// Turns a rotation through Euler angles (degrees, the world's z-x-y order) to <paramref name="endDegrees"/>,
    /// so a wheel can spin several turns. The start angles are read back in [0, 360).
    /// </summary>
    public Tween RotateEuler(Func<Quaternion> getter, Action<Quaternion> setter, Vector3 endDegrees, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        return To(() => Rotations.ToEuler(getter()), e => setter(Rotations.FromEuler(e)), endDegrees, duration);
    }

    /// <summary>
    /// Swings toward <paramref name="punch"/> and back, <paramref name="vibrato"/> oscillations in all, dying away to
    /// the start value. <paramref name="elasticity"/> (0 to 1) scales the swings past the start.
    /// </summary>
    public Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(CreatePunch<Vector3, Vector3Ops>(getter, setter, punch, duration, vibrato, elasticity));

    public Tween Punch(Func<Vector2> getter, Action<Vector2> setter, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(CreatePunch<Vector2, Vector2Ops>(getter, setter, punch, duration, vibrato, elasticity));

    public Tween Punch(Func<float> getter, Action<float> setter, float punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        new(CreatePunch<float, FloatOps>(getter, setter, punch, duration, vibrato, elasticity));

    /// <summary>
    /// Jumps between <paramref name="vibrato"/> random offsets of at most <paramref name="strength"/> per axis and
    /// back to the start value. Each direction turns at most <paramref name="randomness"/> degrees (0 to 180) from
    /// alternating sides; with <paramref name="fadeOut"/> the offsets shrink toward the end.
    /// </summary>
    public Tween Shake(Func<Vector3> getter, Action<Vector3> setter, float duration, Vector3 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, uint? seed = null) =>
        new(CreateShake<Vector3, Vector3Ops>(getter, setter, duration, strength, vibrato, randomness, fadeOut, seed));

    public Tween Shake(Func<Vector2> getter, Action<Vector2> setter, float duration, Vector2 strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, uint? seed = null) =>
        new(CreateShake<Vector2, Vector2Ops>(getter, setter, duration, strength, vibrato, randomness, fadeOut, seed));

    public Tween Shake(Func<float> getter, Action<float> setter, float duration, float strength, int vibrato = 10,
        float randomness = 90f, bool fadeOut = true, uint? seed = null) =>
        new(CreateShake<float, FloatOps>(getter, setter, duration, strength, vibrato, randomness, fadeOut, seed));

    /// <summary>An empty sequence, playing; fill it before the next update.</summary>
    public Sequence Sequence() => new(Create<SequenceCore>());

    /// <summary>Calls <paramref name="callback"/> once after <paramref name="seconds"/>.</summary>
    public Sequence DelayedCall(float seconds, Action callback) => Sequence().InsertCallback(seconds, callback);

    /// <summary>
    /// Advances every playing tween by the game time or, for real-time tweens, the unscaled time. A tween whose
    /// callback throws is logged and killed; the others go on.
    /// </summary>
    public void Update(float gameDeltaTime, float realDeltaTime)
    {
        if (!(gameDeltaTime > 0f))
            gameDeltaTime = 0f;
        if (!(realDeltaTime > 0f))
            realDeltaTime = 0f;

        _updating = true;
        try
        {
            int count = _tweens.Count;
            for (int i = 0; i < count; i++)
            {
                var t = _tweens[i];
                if (t.IsKilled || t.InPool || t.Parent != null || !t.IsPlaying)
                    continue;
                try
                {
                    t.Advance(t.RealTime ? realDeltaTime : gameDeltaTime);
                }
                catch (Exception ex)
                {
                    Fail(t, ex);
                }
            }
        }
        finally
        {
            _updating = false;
        }
        Compact();
    }

    /// <summary>Kills every tween, completing each first when <paramref name="complete"/>.</summary>
    public void KillAll(bool complete = false)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsKilled && !t.InPool && t.Parent == null)
                Kill(t, complete);
        }
        if (!_updating)
            Compact();
    }

    /// <summary>Kills the tweens whose id equals <paramref name="id"/>; returns how many.</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsKilled && !t.InPool && t.Parent == null && Equals(t.Id, id))
            {
                Kill(t, complete);
                killed++;
            }
        }
        return killed;
    }

    internal void Kill(TweenCore t, bool complete)
    {
        if (t.IsKilled || t.Parent != null)
            return;
        if (complete)
        {
            t.Complete();
            if (t.IsKilled)
                return;
        }
        t.IsKilled = true;
        t.IsPlaying = false;
        t.Version++;
        _activeCount--;
        (t as SequenceCore)?.MarkChildrenKilled();
        t.OnKill?.Invoke();
    }

    internal void Adopt(SequenceCore sequence, TweenCore child)
    {
        child.Parent = sequence;
        _activeCount--;
    }

    internal void Release(TweenCore t)
    {
        if (t.InPool)
            return;
        (t as SequenceCore)?.ReleaseChildren(this);
        t.Reset();
        t.InPool = true;
        if (!_pools.TryGetValue(t.GetType(), out var pool))
            _pools[t.GetType()] = pool = new Stack<TweenCore>();
        pool.Push(t);
    }

    private void Fail(TweenCore t, Exception ex)
    {
        string name = t.Id is null ? "A tween" : $"Tween '{t.Id}'";
        Log.Error($"{name} was killed because its callback threw: {ex}");
        try
        {
            Kill(t, complete: false);
        }
        catch (Exception killEx)
        {
            Log.Error($"{name}: its kill callback threw too: {killEx}");
        }
    }

    // Drops killed tweens and those moved into sequences, keeping the order of the rest.
    private void Compact()
    {
        int write = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.InPool || t.Parent != null)
                continue;
            if (t.IsKilled)
            {
                Release(t);
                continue;
            }
            _tweens[write++] = t;
        }
        _tweens.RemoveRange(write, _tweens.Count - write);
    }

    private T Create<T>() where T : TweenCore, new()
    {
        T t = _pools.TryGetValue(typeof(T), out var pool) && pool.Count > 0 ? (T)pool.Pop() : new T();
        t.Runner = this;
        t.InPool = false;
        t.IsKilled = false;
        _tweens.Add(t);
        _activeCount++;
        return t;
    }

    private ValueTweener<T, TOps> CreateValue<T, TOps>(Func<T> getter, Action<T> setter, T end, float duration)
        where T : struct
        where TOps : struct, IValueOps<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create<ValueTweener<T, TOps>>();
        t.Init(getter, setter, end, duration);
        return t;
    }

    private ValueTweener<T, TOps> CreateFrom<T, TOps>(Func<T> getter, Action<T> setter, T from, float duration, bool relative)
        where T : struct
        where TOps : struct, IValueOps<T>
    {
        var t = CreateValue<T, TOps>(getter, setter, default, duration);
        t.SetFrom(from, relative);
        return t;
    }

    private VibrationTweener<T, TOps> CreatePunch<T, TOps>(Func<T> getter, Action<T> setter, T punch, float duration, int vibrato, float elasticity)
        where T : struct
        where TOps : struct, IVibrationOps<T>
    {
        var t = CreateVibration<T, TOps>(getter, setter, punch, duration, vibrato);
        t.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        return t;
    }

    private VibrationTweener<T, TOps> CreateShake<T, TOps>(Func<T> getter, Action<T> setter, float duration, T strength, int vibrato,
        float randomness, bool fadeOut, uint? seed)
        where T : struct
        where TOps : struct, IVibrationOps<T>
    {
        var t = CreateVibration<T, TOps>(getter, setter, strength, duration, vibrato);
        t.IsShake = true;
        t.Randomness = Math.Clamp(randomness, 0f, 180f);
        t.FadeOut = fadeOut;
        t.Seed = seed ?? NextSeed();
        return t;
    }

    private VibrationTweener<T, TOps> CreateVibration<T, TOps>(Func<T> getter, Action<T> setter, T amount, float duration, int vibrato)
        where T : struct
        where TOps : struct, IVibrationOps<T>
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Create<VibrationTweener<T, TOps>>();
        t.Getter = getter;
        t.Setter = setter;
        t.Amount = amount;
        t.Duration = Math.Max(0f, duration);
        t.Vibrato = Math.Max(1, vibrato);
        t.Ease = Ease.Linear;
        return t;
    }

    private uint NextSeed()
    {
        _seedState ^= _seedState << 13;
        _seedState ^= _seedState >> 17;
        _seedState ^= _seedState << 5;
        return _seedState;
    }
}
