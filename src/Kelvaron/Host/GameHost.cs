using System.Diagnostics;
using Kelvaron.Backend.Audio;
using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Host;

/// <summary>Puts the program together from its options: saved data, the world, the scenes, a backend, and the frame loop.</summary>
public sealed class GameHost : IDisposable
{
    public const string FirstScene = "Launch";

    private readonly ProgramOptions options;
    private readonly Stopwatch sinceStart;
    private readonly RunStatistics stats;
    private readonly IFrameBackend backend;

    public GameHost(ProgramOptions options, Func<ProgramOptions, World, IFrameBackend> createBackend, Stopwatch? sinceStart = null)
    {
        this.options = options;
        this.sinceStart = sinceStart ?? Stopwatch.StartNew();
        stats = new RunStatistics(options.Frames is { } frames ? (int)Math.Min(frames, 1 << 24) : 1 << 14);

        DataDirectory.Current = DataDirectory.Resolve(options.DataDir);
        Prefs.Store = KeyValueStore.Open(DataDirectory.Current);
        DeviceLanguage.Override = options.Lang;
        Screen.SetSize(options.WindowWidth, options.WindowHeight);
        RandomSource.Reseed(options.Seed);
        Application.ResetQuitRequest();
        Kelvaron.Game.AdServerManager.AdsDisabledByOption = options.NoAds;

        Scenes = SceneRuntime.StartNew();
        World = World.CreateDefault(GameAssemblies.All);
        World.DefaultGameObjectInjectionWorld = World;
        Kelvaron.Game.GamePhysics.Configure(World.GetOrCreateSystem<BuildPhysicsWorldSystem>().PhysicsWorld.Settings);
        AudioResources.Register();
        backend = createBackend(options, World);
        // The audio device opens after the window so a failing device cannot keep the window from coming up.
        AudioSystem.Default = new AudioSystem(AudioBackends.Open(options.Headless));
        Loop = new FrameLoop(backend, World, Scenes, Tweens.Default, options.FixedDt) { Audio = AudioSystem.Default };
        ReportGameState = report => GameReport.Fill(report, World);
    }

    public World World { get; }

    public SceneRuntime Scenes { get; }

    public FrameLoop Loop { get; }

    /// <summary>Fills the game's own members of the report (state, level, counters); set by the game layer.</summary>
    public Action<RunReport>? ReportGameState { get; set; }

    /// <summary>Runs frames until the window closes, the game quits or --frames is reached; returns the exit code.</summary>
    public int Run()
    {
        if (!SceneManager.LoadScene(options.Scene ?? FirstScene))
        {
            Log.Error($"scene: cannot start, '{options.Scene ?? FirstScene}' did not load");
            return 1;
        }

        var frameClock = Stopwatch.StartNew();
        double last = frameClock.Elapsed.TotalSeconds;
        while (!backend.CloseRequested && !Application.IsQuitRequested && (options.Frames is not { } n || Loop.FrameCount < n))
        {
            double now = frameClock.Elapsed.TotalSeconds;
            float real = (float)(now - last);
            last = now;

            long t0 = Stopwatch.GetTimestamp();
            Loop.RunFrame(real);
            // The frame's work, not the wait that holds 60 frames per second.
            double frameMs = Math.Max(0, Stopwatch.GetElapsedTime(t0).TotalMilliseconds - backend.LastIdleMilliseconds);
            if (Loop.FrameCount == 1)
            {
                stats.FirstFrameMs = sinceStart.Elapsed.TotalMilliseconds;
                Log.Info($"first frame: {stats.FirstFrameMs:F0} ms after start");
            }
            stats.AddFrame(Loop.LastSimulationMs, frameMs, Loop.SimulatedSeconds, World);
        }

        if (options.ScreenshotPath is { } shot && backend.SaveScreenshot(shot)) Log.Info($"screenshot: {shot}");
        return 0;
    }

    /// <summary>Ends the run: scripts hear the quit, saved data reaches the disk, the report is written.</summary>
    public void Dispose()
    {
        Scenes.Quit();
        Prefs.Save();
        if (options.ReportPath is { } path)
        {
            var report = new RunReport
            {
                Frames = Loop.FrameCount,
                SimulatedSeconds = Loop.SimulatedSeconds,
                Scene = SceneManager.GetActiveScene().Name,
            };
            stats.FillReport(report, World);
            ReportGameState?.Invoke(report);
            report.Write(path);
        }
        World.Dispose();
        AudioSystem.Default.Dispose();
        backend.Dispose();
    }
}
