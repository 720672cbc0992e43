using System.Globalization;
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Game;

/// <summary>General utilities; this part runs the game's tagged delayed and repeating calls.</summary>
public sealed partial class MUtils
{
    private static MUtils? _instance;

    /// <summary>The tag that asks for a generated one ("1", "2", …).</summary>
    public const string DefTag = "DefTag";

    public double DefTagIndex;

    /// <summary>The running delayed calls, oldest first.</summary>
    public readonly List<SeqEnum> TweenerList = new();

    private readonly TweenRunner _runner;

    internal MUtils(TweenRunner runner)
    {
        _runner = runner;
    }

    public static MUtils Instance => _instance ??= new MUtils(Tweens.Default);

    public delegate void CustomFunction_DBT(int count, int max);

    public struct SeqEnum
    {
        public string tag;
        public Sequence seq;

        public static readonly SeqEnum Empty = default;

        public SeqEnum(string tag, Sequence seq)
        {
            this.tag = tag;
            this.seq = seq;
        }
    }

    /// <summary>
    /// Calls <paramref name="func"/> <paramref name="duration"/> seconds after <paramref name="firstDelay"/>,
    /// once, or every <paramref name="duration"/> seconds until killed when <paramref name="isRepat"/>;
    /// count runs 1, 2, … and max is 1, or −1 for a repeating call. <paramref name="isNow"/> makes the first
    /// call at once; <paramref name="isfix"/> runs on real time, unaffected by the game's time scale.
    /// </summary>
    /// <returns>The tag in use, generated when <paramref name="tag"/> is <see cref="DefTag"/>.</returns>
    public string DoBeforeTime(string tag, float duration, CustomFunction_DBT func, bool isRepat, bool isNow, float firstDelay, bool isfix)
    {
        tag = TagFor(tag);
        int count = 0;
        int max = isRepat ? -1 : 1;
        if (isNow)
        {
            count = 1;
            func(1, max);
        }
        Schedule(tag, duration, firstDelay, isfix, loops: isRepat ? -1 : 1, autoKill: !isRepat, () =>
        {
            count++;
            func(count, max);
        });
        return tag;
    }

    /// <summary>
    /// Calls <paramref name="func"/> <paramref name="isRepat"/> times in all, with count 1 … <paramref name="isRepat"/>
    /// and max <paramref name="isRepat"/>: the first at once when <paramref name="isNow"/>, the others
    /// <paramref name="duration"/> seconds apart. A count below 1 calls nothing.
    /// </summary>
    public string DoBeforeTime(string tag, float duration, CustomFunction_DBT func, int isRepat, bool isNow, float firstDelay, bool isfix)
    {
        tag = TagFor(tag);
        if (isRepat < 1)
            return tag;
        int count = 0;
        int max = isRepat;
        if (isNow)
        {
            count = 1;
            func(1, max);
        }
        int loops = isRepat - (isNow ? 1 : 0);
        if (loops > 0)
        {
            Schedule(tag, duration, firstDelay, isfix, loops, autoKill: true, () =>
            {
                count++;
                func(count, max);
            });
        }
        return tag;
    }

    /// <summary>Stops the oldest call tagged <paramref name="tag"/> without further calls; an unknown tag does nothing.</summary>
    public void KillDoBeforeTime(string tag)
    {
        for (int i = 0; i < TweenerList.Count; i++)
        {
            if (TweenerList[i].tag != tag)
                continue;
            var entry = TweenerList[i];
            TweenerList.RemoveAt(i);
            entry.seq.Kill();
            return;
        }
    }

    public void KillAllDoBeforeTime()
    {
        var entries = TweenerList.ToArray();
        TweenerList.Clear();
        foreach (var entry in entries)
            entry.seq.Kill();
    }

    private string TagFor(string tag)
    {
        if (tag != DefTag)
            return tag;
        DefTagIndex += 1;
        return DefTagIndex.ToString(CultureInfo.InvariantCulture);
    }

    private void Schedule(string tag, float duration, float firstDelay, bool isfix, int loops, bool autoKill, Action step)
    {
        Sequence seq = default;
        seq = _runner.Sequence()
            .Pause()
            .SetDelay(firstDelay)
            .InsertCallback(duration, step)
            .SetLoops(loops)
            .SetAutoKill(autoKill)
            .SetUpdate(isfix)
            // Whatever ends the timeline (completion, a kill, a failing call) removes this very entry; going by
            // tag could remove another call that shares it and leave this one behind.
            .OnKill(() => Forget(seq));
        TweenerList.Add(new SeqEnum(tag, seq));
        seq.Play();
    }

    private void Forget(Sequence seq)
    {
        for (int i = 0; i < TweenerList.Count; i++)
        {
            if (TweenerList[i].seq == seq)
            {
                TweenerList.RemoveAt(i);
                return;
            }
        }
    }
}
