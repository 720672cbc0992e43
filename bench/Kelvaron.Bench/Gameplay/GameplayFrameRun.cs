/*
 * Turns command-line options into one GameplaySetup, then plays and reports each requested crowd
 * size in turn. For each size, Run may first play a throwaway scene; Measure then builds a fresh
 * one, warms it up, times its frames and prints the results. Row and Percentile condense the frame
 * times, and PrintSystems does the same for the optional SystemTimings. Inside Measure the order
 * matters: buffers are created before the opening counters are read, and the report is written
 * after the closing ones.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Kelvaron.Engine.Physics;
using Kelvaron.Game;

namespace Kelvaron.Bench.Gameplay;

/// <summary>
/// The measured loop of consecutive gameplay frames: a frame depends on the one before, which the
/// per-invocation model of the benchmark runner does not fit. Usage:
/// <c>gameplay [--viruses 1000,10000] [--jit-warmup 600] [--warmup 120] [--frames 300] [--physics-threads N (default: the game's)] [--template-reach] [--solver 6,4] [--regular-solver] [--general-contacts] [--systems] [--alloc-types]</c>.
/// The just-in-time compiler recompiles hot code with what it has seen for some seconds after it first runs, so
/// a throwaway scene of the same size plays <c>--jit-warmup</c> frames first (0 measures the code as it starts).
/// </summary>
public static class GameplayFrameRun
{
    /// <summary>
    /// Returns 0 once every size has been measured, and 2 for an unknown option or unusable value,
    /// before any scene is built.
    /// </summary>
    public static int Run(string[] args)
    {
        int[] counts = [1_000, 10_000];
        int jitWarmup = 600, warmup = 120, frames = 300;
        int? physicsThreads = null;
        bool templateReach = false, perSystem = false, allocTypes = false, regular = false, general = false;
        (int, int)? solver = null;
        for (var i = 0; i < args.Length; i++)
        {
            var option = args[i];
            // Covers missing values as well as malformed ones: args[++i] past the end raises
            // IndexOutOfRangeException. So "--frames" as the last word, "--frames x" and "--solver
            // 6", which lacks its second number, all end in the same message.
            try
            {
                switch (option)
                {
                    case "--viruses": counts = Numbers(args[++i]); break;
                    case "--jit-warmup": jitWarmup = Numbers(args[++i])[0]; break;
                    case "--warmup": warmup = Numbers(args[++i])[0]; break;
                    case "--frames": frames = Numbers(args[++i])[0]; break;
                    case "--physics-threads": physicsThreads = Numbers(args[++i])[0]; break;
                    case "--solver":
                        var pair = Numbers(args[++i]);
                        solver = (pair[0], pair[1]);
                        break;
                    case "--template-reach": templateReach = true; break;
                    case "--regular-solver": regular = true; break;
                    case "--general-contacts": general = true; break;
                    case "--systems": perSystem = true; break;
                    case "--alloc-types": allocTypes = true; break;
                    default:
                        Console.Error.WriteLine($"gameplay: unknown option '{option}'");
                        return 2;
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException)
            {
                Console.Error.WriteLine($"gameplay: '{option}' needs a number or a comma-separated list of numbers");
                return 2;
            }
        }

        // Measure relies on at least one frame: it divides by the count, and Average, Max and
        // Percentile throw on an empty array.
        if (frames < 1 || warmup < 0 || jitWarmup < 0 || counts.Any(c => c < 1))
        {
            Console.Error.WriteLine("gameplay: frames and virus counts must be positive, warm-up not negative");
            return 2;
        }

        Console.WriteLine($"gameplay frame: {Environment.ProcessorCount} processors, server GC {GCSettings.IsServerGC}, physics threads {physicsThreads?.ToString(CultureInfo.InvariantCulture) ?? $"the game's (workers from {GamePhysics.WorkerThreadsFromBodies} bodies)"}, "
            + $"{(templateReach ? "template chase ranges" : "every virus chasing")}, solver {(regular ? "regular" : "repeatable")} {(solver is { } it ? $"{it.Item1},{it.Item2}" : "default")}, "
            + $"{(general ? "the library's general contacts" : "exact sphere contacts")}, "
            + $"compiler warm-up {jitWarmup}, warm-up {warmup}, measured {frames}");
        // The option asks for the regular solver while the record stores Repeatable, hence the
        // negation. Null threads or solver leave the existing settings in place.
        var setup = new GameplaySetup(templateReach, physicsThreads, solver, !regular, general);
        foreach (var count in counts)
        {
            if (jitWarmup > 0)
            {
                // Lives only inside this block, so it is disposed before Measure builds its own
                // scene. A scene redirects the process-wide Log.Sink and Dispose puts it back;
                // disposing this one later would disconnect the measured scene's log.
                using var throwaway = new GameplayScene(count, setup);
                for (var i = 0; i < jitWarmup; i++) throwaway.Frame();
            }

            Measure(count, warmup, frames, setup, perSystem, allocTypes);
        }

        return 0;
    }

    /// <summary>
    /// "1000,10000" becomes [1000, 10000]. An empty item, as in "6,", raises FormatException, which
    /// Run reports.
    /// </summary>
    private static int[] Numbers(string list) => list.Split(',').Select(v => int.Parse(v, CultureInfo.InvariantCulture)).ToArray();

    private static void Measure(int viruses, int warmup, int frames, GameplaySetup setup, bool perSystem, bool allocTypes)
    {
        using var scene = new GameplayScene(viruses, setup);
        // Warm-up frames go through Frame, which passes no timings, so the per-system figures hold
        // measured frames only.
        for (var i = 0; i < warmup; i++) scene.Frame();

        // Taken before the counters start, because ActiveViruses builds a query and an entity
        // array of its own.
        var activeAtStart = scene.ActiveViruses();
        var bodiesAtStart = scene.World.GetOrCreateSystem<BuildPhysicsWorldSystem>().PhysicsWorld.BodyCount;
        var simulation = new double[frames];
        var whole = new double[frames];
        var timings = perSystem ? new SystemTimings(frames) : null;
        var physics = scene.World.GetOrCreateSystem<BuildPhysicsWorldSystem>().PhysicsWorld;
        var stages = new double[PhysicsWorld.StepStageNames.Length];
        using var sampler = allocTypes ? new AllocationSampler() : null;
        // Clears garbage left by set-up and warm-up, so it does not bring on collections during
        // the loop. The second pass reclaims objects that the finalizers have just released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var gcBefore = GC.CollectionCount(0);
        // Counts the whole process, so allocations on worker threads are included, unlike the
        // per-system figures, which see the calling thread only.
        var allocatedBefore = GC.GetTotalAllocatedBytes(precise: true);
        sampler?.Start();
        for (var i = 0; i < frames; i++)
        {
            // Must precede Simulate: SystemTimings starts at frame -1 and discards times until a
            // frame has begun.
            timings?.BeginFrame();
            scene.BeginNextFrame();
            // The clock starts after BeginNextFrame, so advancing the scene's time is in neither
            // figure. From t0 to t1 is the world's groups alone; from t0 to t2 adds the scripts.
            var t0 = Stopwatch.GetTimestamp();
            scene.Simulate(timings);
            var t1 = Stopwatch.GetTimestamp();
            scene.FrameAfterSimulation();
            var t2 = Stopwatch.GetTimestamp();
            simulation[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            var stage = physics.LastStepStageMilliseconds;
            // Sums over the frames; the report divides by the frame count. Stage k here belongs to
            // StepStageNames[k].
            for (var k = 0; k < stages.Length; k++) stages[k] += stage[k];
            whole[i] = (t2 - t0) * 1000.0 / Stopwatch.Frequency;
        }

        // Stops before the report is built, so its strings are not sampled.
        sampler?.Stop();
        var allocated = GC.GetTotalAllocatedBytes(precise: true) - allocatedBefore;
        var gcs = GC.CollectionCount(0) - gcBefore;

        Console.WriteLine();
        Console.WriteLine($"{viruses} viruses: {activeAtStart} active at the start, {scene.ActiveViruses()} at the end, state {scene.State}, "
            + $"{scene.Em.EntityCount} entities, {bodiesAtStart} physics bodies at the start and {physics.BodyCount} at the end, {scene.PosesWrittenSinceExport()} dynamic bodies with a pose written by the game since the last export, "
            + $"state checksum {scene.StateChecksum():x16}");
        Console.WriteLine($"  simulation (world groups)  {Row(simulation)}");
        Console.WriteLine($"  frame without drawing      {Row(whole)}");
        // Sixty frames are one second of scene time at 1/60 s each, so 300 frames give five
        // medians; a remainder forms a shorter last group. A drift across them shows that the load
        // or the code had not settled.
        Console.WriteLine("  by second (p50 ms): " + string.Join("  ", simulation.Chunk(60).Select(c => Percentile(c, 0.5).ToString("F2", CultureInfo.InvariantCulture))));
        Console.WriteLine($"  allocated {allocated / (double)frames:F0} B/frame ({allocated} B over {frames} frames), gen0 collections {gcs}");
        if (scene.Problems.Count > 0) Console.WriteLine($"  log: {scene.Problems.Count} warnings/errors, first: {scene.Problems[0]}");
        if (timings is not null)
        {
            PrintSystems(timings);
            Console.WriteLine("  physics library stages (last step of each frame)  mean ms");
            for (var k = 0; k < stages.Length; k++) Console.WriteLine($"    {PhysicsWorld.StepStageNames[k],-44} {stages[k] / frames,8:F3}");
        }
        if (sampler is not null)
        {
            Console.WriteLine("  sampled allocations by type (ticks, bytes attributed)");
            foreach (var (type, ticks, bytes) in sampler.Top(15)) Console.WriteLine($"    {type,-70} {ticks,5} {bytes,12}");
        }
    }

    private static void PrintSystems(SystemTimings timings)
    {
        var rows = Enumerable.Range(0, timings.Names.Count)
            .Select(i => (Name: timings.Names[i], Times: timings.Of(i)))
            .Select((r, i) => (r.Name, Mean: r.Times.Average(), P95: Percentile(r.Times, 0.95), Bytes: timings.AllocatedBy(i) / (double)timings.Frames))
            .OrderByDescending(r => r.Mean)
            .ToList();
        Console.WriteLine("  per system                                    mean ms   p95 ms  B/frame (calling thread)");
        // Hides systems that are both fast and free of allocation; the closing line counts exactly
        // those, so every timed system is accounted for.
        foreach (var (name, mean, p95, bytes) in rows.Where(r => r.Mean >= 0.005 || r.Bytes > 0))
        {
            Console.WriteLine($"    {name,-44} {mean,8:F3} {p95,8:F3} {bytes,8:F0}");
        }

        Console.WriteLine($"    ({rows.Count(r => r.Mean < 0.005 && r.Bytes == 0)} more systems below 0.005 ms, allocating nothing)");
    }

    private static string Row(double[] ms) =>
        $"p50 {Percentile(ms, 0.50),7:F3}  p95 {Percentile(ms, 0.95),7:F3}  p99 {Percentile(ms, 0.99),7:F3}  max {ms.Max(),7:F3}  mean {ms.Average(),7:F3} ms";

    /// <summary>Nearest-rank percentile.</summary>
    private static double Percentile(double[] values, double p)
    {
        // Sorts a copy, since Measure still needs the times in frame order for its per-second
        // medians.
        var sorted = values.Order().ToArray();
        // Ranks count from 1: for 300 values and p = 0.95 the rank is 285, read at index 284. The
        // clamp keeps p = 0, rank 0, on the smallest value.
        var rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
