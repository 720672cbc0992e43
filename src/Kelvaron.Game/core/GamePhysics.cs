using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>How the game steps its physics.</summary>
public static class GamePhysics
{
    /// <summary>
    /// The repeatable solve order on the calling thread, so a seeded run with a fixed frame time plays the same every
    /// time. Jitter's worker threads would step a crowd of a thousand viruses in about half the time, but even with
    /// the repeatable order four seeded ten-minute games on them gave four outcomes (the order in which workers make
    /// new contacts leaks into it), and a level in play, with a few dozen bodies, is quicker on one thread.
    /// </summary>
    public static void Configure(PhysicsSettings settings)
    {
        settings.Repeatable = true;
        settings.MultiThreaded = false;
    }
}
