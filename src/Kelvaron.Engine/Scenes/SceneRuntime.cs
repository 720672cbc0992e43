using System.Collections.Concurrent;
using System.Reflection;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Scenes;

/// <summary>
/// The scene side of the frame: loaded scenes, the scripts and their lifecycle, coroutines, deferred destroys and
/// resources. The host calls <see cref="BeginFrame"/>, <see cref="RunFixedSteps"/> (or <see cref="FixedUpdate"/>),
/// <see cref="Update"/>, <see cref="LateUpdate"/> and <see cref="EndOfFrame"/> once per frame, in that order.
/// </summary>
public sealed partial class SceneRuntime
{
    private const int MaxFixedStepsPerFrame = 8;

    private static readonly AsyncLocal<SceneRuntime?> Ambient = new();
    private static SceneRuntime? fallback;
    private static readonly ConcurrentDictionary<Type, Phases> PhasesByType = new();

    private readonly List<SceneScript> fixedScripts = [];
    private readonly List<SceneScript> updateScripts = [];
    private readonly List<SceneScript> lateScripts = [];
    private readonly List<SceneScript> pendingStart = [];
    private readonly List<object> deferredDestroys = [];
    private readonly List<(object Target, double At)> delayedDestroys = [];
    private double fixedAccumulator;
    private bool scriptsDestroyed;

    [Flags]
    private enum Phases
    {
        None = 0,
        Fixed = 1,
        Update = 2,
        Late = 4,
    }

    public SceneRuntime(string? contentRoot = null)
    {
        Clock = new FrameClock();
        Coroutines = new CoroutineScheduler(Clock);
        Resources = new ResourceStore(this, contentRoot ?? ContentRoot.Path);
        activeScene = new Scene("Untitled") { IsLoaded = true };
        loadedScenes.Add(activeScene);
    }

    /// <summary>
    /// The runtime that the static entry points (<see cref="Time"/>, <see cref="SceneManager"/>, <see cref="Resources"/>,
    /// <c>new SceneObject()</c>) use: the one made current on this flow of execution, else a process-wide one.
    /// </summary>
    public static SceneRuntime Current => Ambient.Value ?? LazyInitializer.EnsureInitialized(ref fallback, static () => new SceneRuntime());

    /// <summary>Creates a runtime and makes it current: a fresh, isolated world of scenes (one per test).</summary>
    public static SceneRuntime StartNew(string? contentRoot = null)
    {
        var runtime = new SceneRuntime(contentRoot);
        runtime.MakeCurrent();
        return runtime;
    }

    public void MakeCurrent() => Ambient.Value = this;

    public FrameClock Clock { get; }

    public ResourceStore Resources { get; }

    internal CoroutineScheduler Coroutines { get; }

    public bool IsQuitting { get; private set; }

    /// <summary>Raised after Instantiate has built and activated a copy, with the copy's root; the place to convert objects into entities.</summary>
    public event Action<SceneObject>? Instantiated;

    /// <summary>Starts a frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void BeginFrame(float deltaSeconds)
    {
        Clock.Advance(deltaSeconds);
        fixedAccumulator += Clock.DeltaTime;
    }

    /// <summary>Runs as many fixed steps as the game time accumulated so far calls for; returns how many ran.</summary>
    public int RunFixedSteps()
    {
        int steps = 0;
        double step = Clock.FixedDeltaTime;
        while (fixedAccumulator >= step - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= step;
            FixedUpdate();
            steps++;
        }
        // A long stall must not leave a backlog that keeps the next frames busy catching up.
        if (steps == MaxFixedStepsPerFrame && fixedAccumulator > step) fixedAccumulator = 0;
        return steps;
    }

    /// <summary>One fixed step: pending Starts, then every script's FixedUpdate.</summary>
    public void FixedUpdate()
    {
        RunStarts();
        Clock.inFixedStep = true;
        try
        {
            int count = fixedScripts.Count;
            for (int i = 0; i < count; i++)
            {
                var s = fixedScripts[i];
                if (s.CanUpdate) Invoke(s, static x => x.FixedUpdate(), "FixedUpdate");
            }
        }
        finally
        {
            Clock.inFixedStep = false;
        }
    }

    /// <summary>Scene loads in progress advance, pending Starts run, then every script's Update, then the coroutines.</summary>
    public void Update()
    {
        AdvanceLoads();
        RunStarts();
        int count = updateScripts.Count;
        for (int i = 0; i < count; i++)
        {
            var s = updateScripts[i];
            if (s.CanUpdate) Invoke(s, static x => x.Update(), "Update");
        }
        Coroutines.Step();
    }

    public void LateUpdate()
    {
        int count = lateScripts.Count;
        for (int i = 0; i < count; i++)
        {
            var s = lateScripts[i];
            if (s.CanUpdate) Invoke(s, static x => x.LateUpdate(), "LateUpdate");
        }
    }

    /// <summary>Carries out the destroys requested during the frame.</summary>
    public void EndOfFrame()
    {
        if (delayedDestroys.Count > 0)
        {
            double now = Clock.ScaledTimeAsDouble;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                if (delayedDestroys[i].At > now) continue;
                deferredDestroys.Add(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i--);
            }
        }
        // OnDestroy may ask for more destroys; they are carried out in the same pass.
        for (int i = 0; i < deferredDestroys.Count; i++) DestroyImmediate(deferredDestroys[i]);
        deferredDestroys.Clear();
        if (scriptsDestroyed)
        {
            fixedScripts.RemoveAll(static s => s.IsDestroyed);
            updateScripts.RemoveAll(static s => s.IsDestroyed);
            lateScripts.RemoveAll(static s => s.IsDestroyed);
            pendingStart.RemoveAll(static s => s.IsDestroyed);
            scriptsDestroyed = false;
        }
    }

    /// <summary>One whole frame, for hosts and tests that need no work between the stages.</summary>
    public void Tick(float deltaSeconds)
    {
        BeginFrame(deltaSeconds);
        RunFixedSteps();
        Update();
        LateUpdate();
        EndOfFrame();
    }

    /// <summary>Tells every running script that the program quits, then destroys every scene's objects.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var s in LiveScripts()) Invoke(s, static x => x.OnApplicationQuit(), "OnApplicationQuit");
        foreach (var scene in AllScenes())
            foreach (var root in scene.GetRootObjects()) root.DestroyNow();
        Coroutines.Clear();
    }

    public void Pause(bool paused)
    {
        foreach (var s in LiveScripts())
        {
            if (paused) Invoke(s, static x => x.OnApplicationPause(true), "OnApplicationPause");
            else Invoke(s, static x => x.OnApplicationPause(false), "OnApplicationPause");
        }
    }

    internal static void Invoke(SceneScript script, Action<SceneScript> call, string what)
    {
        try
        {
            call(script);
        }
        catch (Exception e)
        {
            Log.Error($"{what} of {script.GetType().Name} on '{script.owner?.Name}' threw: {e}");
        }
    }

    internal void Register(SceneScript script)
    {
        var phases = PhasesByType.GetOrAdd(script.GetType(), FindPhases);
        if ((phases & Phases.Fixed) != 0) fixedScripts.Add(script);
        if ((phases & Phases.Update) != 0) updateScripts.Add(script);
        if ((phases & Phases.Late) != 0) lateScripts.Add(script);
    }

    internal void QueueStart(SceneScript script)
    {
        if (script.startQueued) return;
        script.startQueued = true;
        pendingStart.Add(script);
    }

    internal void RequestDestroy(object target, float delay)
    {
        if (delay > 0f)
        {
            delayedDestroys.Add((target, Clock.ScaledTimeAsDouble + delay));
            return;
        }
        switch (target)
        {
            case SceneObject o when !o.pendingDestroy:
                o.pendingDestroy = true;
                break;
            case Component c when !c.pendingDestroy:
                c.pendingDestroy = true;
                break;
            default:
                return;
        }
        deferredDestroys.Add(target);
    }

    internal void DestroyImmediate(object target)
    {
        switch (target)
        {
            case SceneObject o:
                o.DestroyNow();
                break;
            case Component c when c.owner is not null:
                c.owner.RemoveComponentNow(c);
                break;
        }
        scriptsDestroyed = true;
    }

    internal void RaiseInstantiated(SceneObject root) => Raise(Instantiated, root, nameof(Instantiated));

    // One failing subscriber must not keep the others from hearing about a load or a new object.
    internal static void Raise<T>(Action<T>? handlers, T argument, string what)
    {
        if (handlers is null) return;
        foreach (var handler in handlers.GetInvocationList())
            Guard(() => ((Action<T>)handler)(argument), what);
    }

    internal static void Guard(Action action, string what)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"a handler of {what} threw: {e}");
        }
    }

    // Scripts whose Start was queued before this pass began start now; those queued meanwhile wait for the next pass.
    private void RunStarts()
    {
        int count = pendingStart.Count;
        if (count == 0) return;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var s = pendingStart[i];
            if (s.IsDestroyed || s.started)
            {
                s.startQueued = false;
                continue;
            }
            if (!s.enableCalled || s.dying || s.pendingDestroy || s.SceneObject.pendingDestroy)
            {
                pendingStart[kept++] = s;
                continue;
            }
            s.started = true;
            s.startQueued = false;
            Invoke(s, static x => x.Start(), "Start");
        }
        // Keep the scripts that are still waiting, then those queued during the pass.
        int added = pendingStart.Count - count;
        for (int i = 0; i < added; i++) pendingStart[kept + i] = pendingStart[count + i];
        pendingStart.RemoveRange(kept + added, pendingStart.Count - kept - added);
    }

    private List<SceneScript> LiveScripts()
    {
        var scripts = new List<SceneScript>();
        var objects = new List<SceneObject>();
        foreach (var scene in AllScenes())
            foreach (var root in scene.Roots)
                root.CollectSubtree(objects);
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy) continue;
            foreach (var c in o.Components)
                if (c is SceneScript { awoken: true, IsDestroyed: false } s) scripts.Add(s);
        }
        return scripts;
    }

    private static Phases FindPhases(Type type)
    {
        var phases = Phases.None;
        if (Overrides(type, "FixedUpdate")) phases |= Phases.Fixed;
        if (Overrides(type, "Update")) phases |= Phases.Update;
        if (Overrides(type, "LateUpdate")) phases |= Phases.Late;
        return phases;
    }

    private static bool Overrides(Type type, string method) =>
        type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(SceneScript);
}
