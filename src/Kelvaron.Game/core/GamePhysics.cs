using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>How the game steps its physics.</summary>
public static class GamePhysics
{
    /// <summary>Dynamic bodies from which a step uses the worker threads; a level in play has a few dozen.</summary>
    public const int ThreadedFromBodies = 300;

    /// <summary>Worker threads of the physics step: up to eight, leaving a core to the main thread.</summary>
    public static int WorkerThreads => Math.Clamp(Environment.ProcessorCount - 1, 1, 8);

    /// <summary>
    /// The repeatable solve order, so a seeded run plays the same every time, and worker threads once a crowd makes
    /// them pay: with that order the results are the same whatever the thread count, and a crowd of viruses steps
    /// in about half the time, while a level in play is quicker on one thread (and leaves the cores to the software
    /// rasteriser of a virtual screen). For the program's one world only: the physics
    /// library keeps one worker pool for the process, and worlds stepping on it at once wait for each other.
    /// </summary>
    public static void Configure(PhysicsSettings settings)
    {
        settings.Repeatable = true;
        settings.MultiThreaded = WorkerThreads > 1;
        settings.WorkerThreads = WorkerThreads;
        settings.MultiThreadedFromBodies = ThreadedFromBodies;
    }
}
