using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>How the game steps its physics.</summary>
public static class GamePhysics
{
    /// <summary>
    /// Crowds from this many bodies up step on Jitter's worker threads: a level in play has a few hundred and is
    /// quicker on one thread, while 1,500 viruses or more step in well under half the time on eight.
    /// </summary>
    public const int WorkerThreadsFromBodies = 1200;

    /// <summary>
    /// The repeatable solve order, so a seeded run with a fixed frame time plays the same every time; in that order
    /// the worker threads give the same results bit for bit as one thread, so the world may move between them.
    /// </summary>
    public static void Configure(PhysicsSettings settings)
    {
        settings.Repeatable = true;
        settings.MultiThreaded = false;
        settings.MultiThreadedFromBodies = WorkerThreadsFromBodies;
    }
}
