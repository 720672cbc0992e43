using System.Numerics;

namespace Kelvaron.Engine.Physics;

/// <summary>How a <see cref="PhysicsWorld"/> steps; read at every step, so changes apply from the next one.</summary>
public sealed class PhysicsSettings
{
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>A frame longer than this is simulated as several equal steps no longer than it.</summary>
    public float MaxStepLength { get; set; } = 1f / 60f;

    /// <summary>Upper bound on steps per frame, so one very long frame cannot stall the next.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;

    public int SolverIterations { get; set; } = 6;

    public int RelaxationIterations { get; set; } = 4;

    /// <summary>
    /// Solves contacts in an order fixed by the bodies alone (the library's deterministic solver), so that the
    /// same frames give the same results bit for bit in every process. The library's regular solver is not
    /// repeatable across processes even single-threaded (its broad phase keeps its pairs in a table hashed with
    /// System.HashCode, which each process seeds anew): two runs of one seeded game part after a few hundred
    /// frames. Off is somewhat faster but gives up repeatable runs.
    /// </summary>
    public bool Repeatable { get; set; } = true;

    /// <summary>
    /// Finds the contacts of spheres with spheres and boxes exactly and directly rather than through the library's
    /// general convex test; the same contacts to rounding, at a fraction of the cost. Off is for comparison.
    /// </summary>
    public bool ExactSphereContacts { get; set; } = true;

    /// <summary>
    /// Steps on the physics library's worker threads. In the repeatable order the results are the same bit for bit
    /// as on one thread, so a world may change between the two at any step; with the regular solver contact
    /// solving depends on thread timing. The library keeps one worker pool for the process, and worlds stepping
    /// on it at once stall each other.
    /// </summary>
    public bool MultiThreaded { get; set; }

    /// <summary>
    /// Steps on the worker threads whenever the world holds at least this many bodies, even with
    /// <see cref="MultiThreaded"/> off; 0 never does. Waking the workers costs more than they save in a small world.
    /// </summary>
    public int MultiThreadedFromBodies { get; set; }

    /// <summary>
    /// Worker threads for multi-threaded steps; 0 leaves the library's choice (one per processor). The physics
    /// library keeps one pool for the whole process, so the last world to step with a value sets it for all.
    /// </summary>
    public int WorkerThreads { get; set; }

    /// <summary>
    /// A kinematic body whose pose is written further than this from where the last step left it is placed
    /// there directly rather than swept there, so hiding a piece far away does not fling what lies between.
    /// </summary>
    public float KinematicTeleportDistance { get; set; } = 10f;
}
