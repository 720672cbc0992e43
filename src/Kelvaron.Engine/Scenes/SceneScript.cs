using System.Collections;

namespace Kelvaron.Engine.Scenes;

/// <summary>
/// A scripted component. The runtime calls Awake when the object first becomes active, OnEnable and OnDisable as
/// the script and its object switch on and off, Start once before the first update, then FixedUpdate, Update and
/// LateUpdate each frame, and OnDestroy when it goes away. An exception thrown by one of them is logged.
/// </summary>
public abstract class SceneScript : Behaviour
{
    internal bool awoken;
    internal bool enableCalled;
    internal bool started;
    internal bool startQueued;
    internal bool destroyCalled;
    internal bool dying;
    internal List<Coroutine>? coroutines;

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    protected internal virtual void OnApplicationQuit()
    {
    }

    protected internal virtual void OnApplicationPause(bool paused)
    {
    }

    /// <summary>Runs <paramref name="routine"/> up to its first yield now and continues it each frame after the updates.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var runtime = SceneObject.runtime;
        if (!SceneObject.ActiveInHierarchy || IsDestroyed)
        {
            Platform.Log.Error($"coroutine not started: '{SceneObject.Name}' ({GetType().Name}) is inactive");
            return Coroutine.Finished(this, routine);
        }
        var coroutine = new Coroutine(this, routine);
        (coroutines ??= []).Add(coroutine);
        runtime.Coroutines.Start(coroutine);
        return coroutine;
    }

    public void StopCoroutine(Coroutine? coroutine)
    {
        if (coroutine is null || coroutine.Owner != this) return;
        coroutine.Stop();
        coroutines?.Remove(coroutine);
    }

    /// <summary>Stops the coroutine that was started with this very enumerator.</summary>
    public void StopCoroutine(IEnumerator? routine)
    {
        if (routine is null || coroutines is null) return;
        foreach (var c in coroutines)
        {
            if (c.Routine == routine)
            {
                StopCoroutine(c);
                return;
            }
        }
    }

    public void StopAllCoroutines()
    {
        if (coroutines is null || coroutines.Count == 0) return;
        foreach (var c in coroutines) c.Stop();
        coroutines.Clear();
    }

    internal bool CanUpdate => started && enableCalled && !dying && !IsDestroyed && !SceneObject.pendingDestroy && !pendingDestroy;

    internal override void OnEnabledChanged()
    {
        if (owner is not null && owner.ActiveInHierarchy) SyncState();
    }

    /// <summary>Runs whichever of Awake, OnEnable and OnDisable the current state calls for.</summary>
    internal void SyncState()
    {
        var obj = owner;
        if (obj is null || IsDestroyed) return;
        if (!obj.ActiveInHierarchy)
        {
            if (enableCalled)
            {
                enableCalled = false;
                SceneRuntime.Invoke(this, static s => s.OnDisable(), "OnDisable");
            }
            StopAllCoroutines();
            return;
        }
        if (!awoken)
        {
            awoken = true;
            obj.runtime.Register(this);
            SceneRuntime.Invoke(this, static s => s.Awake(), "Awake");
        }
        bool wanted = Enabled && !dying && !IsDestroyed && obj.ActiveInHierarchy;
        if (wanted && !enableCalled)
        {
            enableCalled = true;
            if (!started) obj.runtime.QueueStart(this);
            SceneRuntime.Invoke(this, static s => s.OnEnable(), "OnEnable");
        }
        else if (!wanted && enableCalled)
        {
            enableCalled = false;
            SceneRuntime.Invoke(this, static s => s.OnDisable(), "OnDisable");
        }
    }

    internal void RunOnDestroy()
    {
        if (!awoken || destroyCalled) return;
        destroyCalled = true;
        SceneRuntime.Invoke(this, static s => s.OnDestroy(), "OnDestroy");
    }
}
