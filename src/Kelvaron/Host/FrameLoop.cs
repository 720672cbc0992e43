using System.Numerics;
using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Host;

/// <summary>
/// Runs one frame in the fixed order of the program: input (and the UI's pointer routing), the world's
/// initialization group, the fixed-step scripts, the world's simulation group, scripts and coroutines,
/// tweens, late scripts, presentation (UI layout, drawing, audio), then the end of the frame (deferred
/// destroys, saved data).
/// </summary>
public sealed class FrameLoop
{
    /// <summary>The longest frame the game simulates; a longer stall is simulated as this.</summary>
    public const float MaxDeltaTime = 1f / 15f;

    private readonly IFrameBackend backend;
    private readonly World world;
    private readonly SceneRuntime scenes;
    private readonly TweenRunner tweens;
    private double elapsed;

    public FrameLoop(IFrameBackend backend, World world, SceneRuntime scenes, TweenRunner tweens, float? fixedDeltaTime = null)
    {
        this.backend = backend;
        this.world = world;
        this.scenes = scenes;
        this.tweens = tweens;
        FixedDeltaTime = fixedDeltaTime;
    }

    /// <summary>When set, every frame lasts exactly this long, whatever the clock says.</summary>
    public float? FixedDeltaTime { get; }

    /// <summary>Called at the start of each stage; tests use it to pin the order.</summary>
    public Action<FrameStage>? StageObserver { get; set; }

    /// <summary>Work that runs between the simulation and the scripts (the frame's simulation time is taken around it).</summary>
    public Action? AfterSimulation { get; set; }

    /// <summary>The UI whose pointer routing and layout the frame runs.</summary>
    public UiSystem Ui { get; init; } = UiSystem.Current;

    /// <summary>The audio system the frame advances in real time; none in tests that need no sound.</summary>
    public AudioSystem? Audio { get; init; }

    public long FrameCount { get; private set; }

    public double SimulatedSeconds { get; private set; }

    /// <summary>Milliseconds the last frame spent in the world's two groups.</summary>
    public double LastSimulationMs { get; private set; }

    /// <summary>The game time of a frame that lasted <paramref name="realSeconds"/>.</summary>
    public float FrameTime(float realSeconds) =>
        FixedDeltaTime ?? Math.Clamp(float.IsFinite(realSeconds) ? realSeconds : 0f, 0f, MaxDeltaTime);

    public void RunFrame(float realSeconds)
    {
        float dt = FrameTime(realSeconds);

        Stage(FrameStage.Input);
        backend.SampleInput();
        var input = Input.Current;
        // The UI answers the pointer against last frame's layout, before any system reads the touch.
        Ui.ProcessPointer(new UiPointerState(input.PointerPosition, input.PrimaryPressed, input.PrimaryReleased, input.PrimaryHeld), dt);

        scenes.BeginFrame(dt);
        float scaled = scenes.Clock.DeltaTime;
        elapsed += scaled;
        world.Time = new TimeData(elapsed, scaled);

        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Stage(FrameStage.Initialization);
        world.InitializationGroup.Update();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

        Stage(FrameStage.FixedStep);
        scenes.RunFixedSteps();

        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        Stage(FrameStage.Simulation);
        world.SimulationGroup.Update();
        long t3 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastSimulationMs = (t1 - t0 + t3 - t2) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        AfterSimulation?.Invoke();

        Stage(FrameStage.Scripts);
        scenes.Update();

        Stage(FrameStage.Tweens);
        tweens.Update(scaled, dt);

        Stage(FrameStage.LateScripts);
        scenes.LateUpdate();

        Stage(FrameStage.Presentation);
        world.PresentationGroup.Update();
        Ui.Build(scenes, new Vector2(Screen.Width, Screen.Height));
        backend.Present(dt);
        Audio?.Update(dt);

        Stage(FrameStage.EndOfFrame);
        scenes.EndOfFrame();
        Prefs.FlushIfDirty();

        FrameCount++;
        SimulatedSeconds += scaled;
    }

    private void Stage(FrameStage stage) => StageObserver?.Invoke(stage);
}
