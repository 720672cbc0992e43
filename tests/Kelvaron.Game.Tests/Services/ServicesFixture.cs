/*
 * Gives each platform service test a private folder, database, scene runtime and captured log, and
 * puts the process-wide state back afterwards. The constructor redirects the log first and then
 * installs the settings, the database and the runtime; a derived constructor runs after all of
 * that. Tests move time on with Frames, or with RunUntil when they wait for background work, and
 * read messages through Lines or AllLines. Dispose lets the derived class undo its own changes
 * through CleanUp before it tears down the rest.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Microsoft.Data.Sqlite;

namespace Kelvaron.Game.Tests.Services;

/// <summary>The services keep class-wide singletons and settings, so these tests run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ServicesCollection
{
    public const string Name = "Platform services";
}

/// <summary>
/// A scene runtime of its own, a temporary folder for services.db and the image cache, settings with known ids,
/// and the log captured.
/// </summary>
public abstract class ServicesFixture : IDisposable
{
    /// <summary>
    /// A sixteenth of a second is exact in binary floating point, so sixteen frames add up to
    /// exactly one second without drift.
    /// </summary>
    public const float Dt = 1f / 16f;

    private readonly Action<LogLevel, string> previousSink;

    protected ServicesFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "kelvaron-services-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "content"));
        previousSink = Log.Sink;
        Log.Sink = (level, message) =>
        {
            // Messages may arrive from threads other than the test's, so writers and readers take
            // the same lock, and the readers return array copies.
            lock (Logged) Logged.Add((level, message));
        };
        ServiceSettings.Current = Settings;
        Database = new ServicesDatabase(Path.Combine(Root, "data", ServicesDatabase.FileName));
        Runtime = SceneRuntime.StartNew(Path.Combine(Root, "content"));
    }

    public static ServiceSettings Settings { get; } = ServiceSettings.Parse("""
        {
          "ads": {
            "houseAds": { "available": true, "fillRate": 1.0, "interstitialSeconds": 3, "rewardedSeconds": 5 },
            "vungle": {
              "default": { "appID": "0123456789abcdef01234567", "normalID": "INTER-1111111", "rewardadID": "REWARD-2222222" },
              "CN": { "appID": "fedcba9876543210fedcba98", "normalID": "INTERCN-3333333", "rewardadID": "REWARDCN-4444444" }
            },
            "video": { "gameId": "7654321" }
          },
          "leaderboards": { "googlePlay": { "leaderboard_level": "BOARD_LEVEL", "leaderboard_kill_virus": "BOARD_KILL", "leaderboard_gold": "BOARD_GOLD" } },
          "store": { "appDetailsPage": "https://store.example/apps/details" }
        }
        """);

    protected string Root { get; }

    protected SceneRuntime Runtime { get; }

    protected ServicesDatabase Database { get; }

    protected List<(LogLevel Level, string Message)> Logged { get; } = [];

    protected string[] Lines(LogLevel level)
    {
        lock (Logged) return Logged.Where(l => l.Level == level).Select(l => l.Message).ToArray();
    }

    protected string[] AllLines
    {
        get
        {
            lock (Logged) return Logged.Select(l => l.Message).ToArray();
        }
    }

    protected void Frames(int count)
    {
        for (int i = 0; i < count; i++) Runtime.Tick(Dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds, giving work off the main thread up to ten seconds.</summary>
    protected void RunUntil(Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done() && clock.Elapsed < TimeSpan.FromSeconds(10))
        {
            Runtime.Tick(Dt);
            // Asking again after the tick avoids a sleep once the work is finished. The condition
            // is evaluated once more in the final assertion, so it must stay true after it first
            // holds.
            if (!done()) Thread.Sleep(2);
        }
        Assert.True(done(), "still waiting after ten seconds");
    }

    /// <summary>
    /// Called first in Dispose, while the runtime, settings and log sink of the test are still in
    /// place.
    /// </summary>
    protected virtual void CleanUp()
    {
    }

    public void Dispose()
    {
        CleanUp();
        Runtime.Quit();
        ServiceSettings.Reset();
        Log.Sink = previousSink;
        // Pooled SQLite connections keep the database file open after they are closed, which can
        // block the deletion of the folder below.
        SqliteConnection.ClearAllPools();
        // A file still in use leaves the temporary folder behind rather than failing the test;
        // exceptions other than IOException still surface.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
