using System.Runtime.InteropServices;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// Collects events from many threads without a lock on the common path: a slot is claimed with one atomic
/// increment; only events beyond the current capacity take the lock, and the capacity grows for the next step.
/// </summary>
internal sealed class EventBuffer<T>
    where T : struct, IComparable<T>, IEquatable<T>
{
    private readonly object _gate = new();
    private readonly List<T> _overflow = [];
    private T[] _slots;
    private int _claimed;

    public EventBuffer(int capacity) => _slots = new T[capacity];

    public void Add(in T item)
    {
        var slot = Interlocked.Increment(ref _claimed) - 1;
        if (slot < _slots.Length)
        {
            _slots[slot] = item;
            return;
        }

        lock (_gate)
        {
            _overflow.Add(item);
        }
    }

    /// <summary>Appends everything collected to <paramref name="result"/> in order, each distinct event once, and empties the buffer.</summary>
    public void DrainSortedUnique(List<T> result)
    {
        var filled = Math.Min(_claimed, _slots.Length);
        foreach (var item in _overflow)
        {
            result.Add(item);
        }

        for (var i = 0; i < filled; i++)
        {
            result.Add(_slots[i]);
        }
        if (_overflow.Count > 0)
        {
            _slots = new T[Math.Max(_slots.Length * 2, _claimed)];
        }

        _overflow.Clear();
        _claimed = 0;

        var span = CollectionsMarshal.AsSpan(result);
        span.Sort();
        var unique = 0;
        for (var i = 0; i < span.Length; i++)
        {
            if (unique == 0 || !span[i].Equals(span[unique - 1]))
            {
                span[unique++] = span[i];
            }
        }

        result.RemoveRange(unique, result.Count - unique);
    }
}
