using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>How the game steps its physics.</summary>
public static class GamePhysics
{
    /// <summary>Worker threads of the physics step: up to eight, leaving a core to the main thread.</summary>
    public static int WorkerThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    /// <summary>
    /// The repeatable solve order, so a seeded run plays the same every time, on worker threads: with that order the
    /// results are the same whatever the thread count, and a crowd of viruses steps in about half the time. A small
    /// level pays a few hundredths of a millisecond for the threads. For the program's one world only: the physics
    /// library keeps one worker pool for the process, and worlds stepping on it at once wait for each other.
    /// </summary>
    public static void Configure(PhysicsSettings settings)
    {
        settings.Repeatable = true;
        settings.MultiThreaded = WorkerThreads > 1;
        settings.WorkerThreads = WorkerThreads;
    }
}
