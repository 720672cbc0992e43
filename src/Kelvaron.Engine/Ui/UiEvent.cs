using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

/// <summary>
/// The shared part of UI events: persistent calls from content, bound once by method name, and listeners added
/// from code. A call or listener that throws is logged and the others still run.
/// </summary>
public abstract class UiEventBase
{
    // Runtime state lives apart and remembers which event it belongs to: a copy made field by field (a template
    // instance) then starts with fresh state instead of sharing the original's bound calls and listeners.
    [NonSerialized] private RuntimeState? state;

    /// <summary>The calls configured in content, bound by method name.</summary>
    public List<PersistentCall> Calls = [];

    /// <summary>Who owns this event; an event found on another owner (a copied template) is copied before use.</summary>
    internal Component? Owner;

    /// <summary>The value type passed to calls bound with <see cref="PersistentCallMode.EventValue"/>, if any.</summary>
    protected abstract Type? ValueType { get; }

    /// <summary>
    /// Resolves every persistent call to its method. A call that cannot be bound is reported here, once, with the
    /// owner's name, and is skipped when the event fires. Returns the number of calls that failed.
    /// </summary>
    public int Bind()
    {
        var st = State;
        if (st.Bound is not null && st.Bound.Count == Calls.Count) return 0;
        var bound = st.Bound = new List<BoundCall?>(Calls.Count);
        int failed = 0;
        foreach (var call in Calls)
        {
            var b = BoundCall.Bind(call, ValueType, out string error);
            if (b is null)
            {
                failed++;
                Log.Error($"UI event of '{OwnerName}': {error}");
            }
            bound.Add(b);
        }
        return failed;
    }

    internal string OwnerName => Owner is { } o && !o.IsDestroyed ? o.SceneObject.Name : "(unattached)";

    protected void InvokePersistent(object? value)
    {
        Bind();
        foreach (var b in State.Bound!)
        {
            if (b is null) continue;
            try
            {
                b.Invoke(value);
            }
            catch (Exception e)
            {
                var cause = e is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : e;
                Log.Error($"UI event of '{OwnerName}': {b.Description} threw {cause}");
            }
        }
    }

    private RuntimeState State => state is { } s && ReferenceEquals(s.Event, this) ? s : state = new RuntimeState(this);

    /// <summary>Listeners added from code, kept with the runtime state.</summary>
    protected List<TListener> Listeners<TListener>() where TListener : Delegate =>
        (List<TListener>)(State.Listeners ??= new List<TListener>());

    private sealed class RuntimeState(UiEventBase owner)
    {
        public readonly UiEventBase Event = owner;
        public List<BoundCall?>? Bound;
        public object? Listeners;
    }

    internal void CopyCallsFrom(UiEventBase source)
    {
        Calls = source.Calls.ConvertAll(c => c.Copy());
    }
}

/// <summary>An event without a value, such as a button's click.</summary>
public sealed class UiEvent : UiEventBase
{
    private List<Action> ListenerList => Listeners<Action>();

    protected override Type? ValueType => null;

    public void AddListener(Action listener) => ListenerList.Add(listener);

    public void RemoveListener(Action listener) => ListenerList.Remove(listener);

    /// <summary>Removes the listeners added from code; persistent calls stay.</summary>
    public void RemoveAllListeners() => ListenerList.Clear();

    public int ListenerCount => ListenerList.Count;

    public void Invoke()
    {
        InvokePersistent(null);
        // A listener may add or remove listeners; those changes apply from the next invocation.
        int count = ListenerList.Count;
        for (int i = 0; i < count && i < ListenerList.Count; i++)
        {
            var l = ListenerList[i];
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Error($"UI event of '{OwnerName}': listener threw {e}");
            }
        }
    }

    internal UiEvent CopyFor(Component owner)
    {
        var e = new UiEvent { Owner = owner };
        e.CopyCallsFrom(this);
        return e;
    }
}

/// <summary>An event that carries a value, such as a slider's new value.</summary>
public sealed class UiEvent<T> : UiEventBase
{
    private List<Action<T>> ListenerList => Listeners<Action<T>>();

    protected override Type? ValueType => typeof(T);

    public void AddListener(Action<T> listener) => ListenerList.Add(listener);

    public void RemoveListener(Action<T> listener) => ListenerList.Remove(listener);

    public void RemoveAllListeners() => ListenerList.Clear();

    public int ListenerCount => ListenerList.Count;

    public void Invoke(T value)
    {
        if (Calls.Count > 0) InvokePersistent(value);
        int count = ListenerList.Count;
        for (int i = 0; i < count && i < ListenerList.Count; i++)
        {
            var l = ListenerList[i];
            try
            {
                l(value);
            }
            catch (Exception e)
            {
                Log.Error($"UI event of '{OwnerName}': listener threw {e}");
            }
        }
    }

    internal UiEvent<T> CopyFor(Component owner)
    {
        var e = new UiEvent<T> { Owner = owner };
        e.CopyCallsFrom(this);
        return e;
    }
}
