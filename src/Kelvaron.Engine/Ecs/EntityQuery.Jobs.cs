using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaron.Engine.Ecs;

/// <summary>
/// Job loops. <c>Run</c> and <c>Schedule</c> run on the calling thread; <c>ScheduleParallel</c> splits the query into
/// batches over the thread pool and returns when all are done. No structural change is allowed while they run.
/// </summary>
public sealed partial class EntityQuery
{
    private Entity[] jobGathered = new Entity[16];

    public void Run<TJob>(ref TJob job)
        where TJob : struct, IJobEntity
    {
        EntityManager.BeginIteration();
        try
        {
            var count = GatherForJob();
            var entities = jobGathered;
            for (var i = 0; i < count; i++)
            {
                job.Execute(entities[i], i);
            }
        }
        finally
        {
            EntityManager.EndIteration();
        }
    }

    public JobHandle Schedule<TJob>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity
    {
        Run(ref job);
        return default;
    }

    public JobHandle ScheduleParallel<TJob>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity
    {
        EntityManager.BeginIteration();
        try
        {
            var count = GatherForJob();
            if (count > 0)
            {
                ParallelLoop<TJob>.Rent().Run(ref job, jobGathered, count);
            }
        }
        finally
        {
            EntityManager.EndIteration();
        }

        return default;
    }

    public void Run<TJob, T1>(ref TJob job)
        where TJob : struct, IJobEntity<T1>
    {
        var em = EntityManager;
        var p1 = RequireInAll(em.GetPool<T1>());
        var driver = Prepare(new Covered(p1))!;
        var filtered = NeedsFilter;
        em.BeginIteration();
        try
        {
            switch (filtered)
            {
                case false:
                    if (driver == p1)
                    {
                        RunLoop<TJob, T1, Slot1, No>(ref job, driver, p1);
                        break;
                    }

                    RunLoop<TJob, T1, Slot0, No>(ref job, driver, p1);
                    break;
                case true:
                    if (driver == p1)
                    {
                        RunLoop<TJob, T1, Slot1, Yes>(ref job, driver, p1);
                        break;
                    }

                    RunLoop<TJob, T1, Slot0, Yes>(ref job, driver, p1);
                    break;
            }
        }
        finally
        {
            em.EndIteration();
        }
    }

    private void RunLoop<TJob, T1, TDriver, TFiltered>(ref TJob job, ComponentPool driver, ComponentPool<T1> p1)
        where TJob : struct, IJobEntity<T1>
        where TDriver : struct, ISlot
        where TFiltered : struct, IFlag
    {
        var dense = driver.Dense.AsSpan(0, driver.Count);
        var s1 = p1.Sparse;
        var a1 = TDriver.Value == 1 ? 0 : AlignedPrefix(0, driver, p1);
        ref var v1 = ref MemoryMarshal.GetArrayDataReference(p1.Values);
        var n = 0;
        for (var i = 0; i < dense.Length; i++)
        {
            var q1 = i;
            if (TDriver.Value != 1 && i >= a1)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s1.Length || (q1 = s1[index]) < 0)
                {
                    continue;
                }
            }

            // The entity is read only where it is used, so jobs that ignore it do not pay for the load.
            if (TFiltered.Value && !MatchesSlow(dense[i].Index))
            {
                continue;
            }

            job.Execute(dense[i], n++, ref Unsafe.Add(ref v1, TypeManager.IsZeroSized<T1>() ? 0 : q1));
        }
    }

    public JobHandle Schedule<TJob, T1>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity<T1>
    {
        Run<TJob, T1>(ref job);
        return default;
    }

    public JobHandle ScheduleParallel<TJob, T1>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity<T1>
    {
        var em = EntityManager;
        var p1 = RequireInAll(em.GetPool<T1>());
        if (!ParallelLoopBase.WorthSplitting(SmallestRequiredCount()))
        {
            Run<TJob, T1>(ref job);
            return default;
        }

        em.BeginIteration();
        try
        {
            var driver = Prepare(new Covered(p1))!;
            if (!NeedsFilter && (p1 == driver || AlignedPrefix(0, driver, p1) == driver.Count))
            {
                // Every driver entity matches and sits at the same position in each pool: no gathering.
                ParallelLoop<TJob, T1>.Rent().Run(ref job, driver.Dense, driver.Count, aligned: true, p1);
                return default;
            }

            var count = GatherForJob();
            if (count > 0)
            {
                ParallelLoop<TJob, T1>.Rent().Run(ref job, jobGathered, count, aligned: false, p1);
            }
        }
        finally
        {
            em.EndIteration();
        }

        return default;
    }

    public void Run<TJob, T1, T2>(ref TJob job)
        where TJob : struct, IJobEntity<T1, T2>
    {
        var em = EntityManager;
        var p1 = RequireInAll(em.GetPool<T1>());
        var p2 = RequireInAll(em.GetPool<T2>());
        var driver = Prepare(new Covered(p1, p2))!;
        var filtered = NeedsFilter;
        em.BeginIteration();
        try
        {
            switch (filtered)
            {
                case false:
                    if (driver == p1)
                    {
                        RunLoop<TJob, T1, T2, Slot1, No>(ref job, driver, p1, p2);
                        break;
                    }

                    if (driver == p2)
                    {
                        RunLoop<TJob, T1, T2, Slot2, No>(ref job, driver, p1, p2);
                        break;
                    }

                    RunLoop<TJob, T1, T2, Slot0, No>(ref job, driver, p1, p2);
                    break;
                case true:
                    if (driver == p1)
                    {
                        RunLoop<TJob, T1, T2, Slot1, Yes>(ref job, driver, p1, p2);
                        break;
                    }

                    if (driver == p2)
                    {
                        RunLoop<TJob, T1, T2, Slot2, Yes>(ref job, driver, p1, p2);
                        break;
                    }

                    RunLoop<TJob, T1, T2, Slot0, Yes>(ref job, driver, p1, p2);
                    break;
            }
        }
        finally
        {
            em.EndIteration();
        }
    }

    private void RunLoop<TJob, T1, T2, TDriver, TFiltered>(ref TJob job, ComponentPool driver, ComponentPool<T1> p1, ComponentPool<T2> p2)
        where TJob : struct, IJobEntity<T1, T2>
        where TDriver : struct, ISlot
        where TFiltered : struct, IFlag
    {
        var dense = driver.Dense.AsSpan(0, driver.Count);
        var s1 = p1.Sparse;
        var a1 = TDriver.Value == 1 ? 0 : AlignedPrefix(0, driver, p1);
        ref var v1 = ref MemoryMarshal.GetArrayDataReference(p1.Values);
        var s2 = p2.Sparse;
        var a2 = TDriver.Value == 2 ? 0 : AlignedPrefix(1, driver, p2);
        ref var v2 = ref MemoryMarshal.GetArrayDataReference(p2.Values);
        var n = 0;
        for (var i = 0; i < dense.Length; i++)
        {
            var q1 = i;
            if (TDriver.Value != 1 && i >= a1)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s1.Length || (q1 = s1[index]) < 0)
                {
                    continue;
                }
            }

            var q2 = i;
            if (TDriver.Value != 2 && i >= a2)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s2.Length || (q2 = s2[index]) < 0)
                {
                    continue;
                }
            }

            // The entity is read only where it is used, so jobs that ignore it do not pay for the load.
            if (TFiltered.Value && !MatchesSlow(dense[i].Index))
            {
                continue;
            }

            job.Execute(dense[i], n++, ref Unsafe.Add(ref v1, TypeManager.IsZeroSized<T1>() ? 0 : q1), ref Unsafe.Add(ref v2, TypeManager.IsZeroSized<T2>() ? 0 : q2));
        }
    }

    public JobHandle Schedule<TJob, T1, T2>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity<T1, T2>
    {
        Run<TJob, T1, T2>(ref job);
        return default;
    }

    public JobHandle ScheduleParallel<TJob, T1, T2>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity<T1, T2>
    {
        var em = EntityManager;
        var p1 = RequireInAll(em.GetPool<T1>());
        var p2 = RequireInAll(em.GetPool<T2>());
        if (!ParallelLoopBase.WorthSplitting(SmallestRequiredCount()))
        {
            Run<TJob, T1, T2>(ref job);
            return default;
        }

        em.BeginIteration();
        try
        {
            var driver = Prepare(new Covered(p1, p2))!;
            if (!NeedsFilter && (p1 == driver || AlignedPrefix(0, driver, p1) == driver.Count) && (p2 == driver || AlignedPrefix(1, driver, p2) == driver.Count))
            {
                // Every driver entity matches and sits at the same position in each pool: no gathering.
                ParallelLoop<TJob, T1, T2>.Rent().Run(ref job, driver.Dense, driver.Count, aligned: true, p1, p2);
                return default;
            }

            var count = GatherForJob();
            if (count > 0)
            {
                ParallelLoop<TJob, T1, T2>.Rent().Run(ref job, jobGathered, count, aligned: false, p1, p2);
            }
        }
        finally
        {
            em.EndIteration();
        }

        return default;
    }

    public void Run<TJob, T1, T2, T3>(ref TJob job)
        where TJob : struct, IJobEntity<T1, T2, T3>
    {
        var em = EntityManager;
        var p1 = RequireInAll(em.GetPool<T1>());
        var p2 = RequireInAll(em.GetPool<T2>());
        var p3 = RequireInAll(em.GetPool<T3>());
        var driver = Prepare(new Covered(p1, p2, p3))!;
        var filtered = NeedsFilter;
        em.BeginIteration();
        try
        {
            switch (filtered)
            {
                case false:
                    if (driver == p1)
                    {
                        RunLoop<TJob, T1, T2, T3, Slot1, No>(ref job, driver, p1, p2, p3);
                        break;
                    }

                    if (driver == p2)
                    {
                        RunLoop<TJob, T1, T2, T3, Slot2, No>(ref job, driver, p1, p2, p3);
                        break;
                    }

                    if (driver == p3)
                    {
                        RunLoop<TJob, T1, T2, T3, Slot3, No>(ref job, driver, p1, p2, p3);
                        break;
                    }

                    RunLoop<TJob, T1, T2, T3, Slot0, No>(ref job, driver, p1, p2, p3);
                    break;
                case true:
                    if (driver == p1)
                    {
                        RunLoop<TJob, T1, T2, T3, Slot1, Yes>(ref job, driver, p1, p2, p3);
                        break;
                    }

                    if (driver == p2)
                    {
                        RunLoop<TJob, T1, T2, T3, Slot2, Yes>(ref job, driver, p1, p2, p3);
                        break;
                    }

                    if (driver == p3)
                    {
                        RunLoop<TJob, T1, T2, T3, Slot3, Yes>(ref job, driver, p1, p2, p3);
                        break;
                    }

                    RunLoop<TJob, T1, T2, T3, Slot0, Yes>(ref job, driver, p1, p2, p3);
                    break;
            }
        }
        finally
        {
            em.EndIteration();
        }
    }

    private void RunLoop<TJob, T1, T2, T3, TDriver, TFiltered>(ref TJob job, ComponentPool driver, ComponentPool<T1> p1, ComponentPool<T2> p2, ComponentPool<T3> p3)
        where TJob : struct, IJobEntity<T1, T2, T3>
        where TDriver : struct, ISlot
        where TFiltered : struct, IFlag
    {
        var dense = driver.Dense.AsSpan(0, driver.Count);
        var s1 = p1.Sparse;
        var a1 = TDriver.Value == 1 ? 0 : AlignedPrefix(0, driver, p1);
        ref var v1 = ref MemoryMarshal.GetArrayDataReference(p1.Values);
        var s2 = p2.Sparse;
        var a2 = TDriver.Value == 2 ? 0 : AlignedPrefix(1, driver, p2);
        ref var v2 = ref MemoryMarshal.GetArrayDataReference(p2.Values);
        var s3 = p3.Sparse;
        var a3 = TDriver.Value == 3 ? 0 : AlignedPrefix(2, driver, p3);
        ref var v3 = ref MemoryMarshal.GetArrayDataReference(p3.Values);
        var n = 0;
        for (var i = 0; i < dense.Length; i++)
        {
            var q1 = i;
            if (TDriver.Value != 1 && i >= a1)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s1.Length || (q1 = s1[index]) < 0)
                {
                    continue;
                }
            }

            var q2 = i;
            if (TDriver.Value != 2 && i >= a2)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s2.Length || (q2 = s2[index]) < 0)
                {
                    continue;
                }
            }

            var q3 = i;
            if (TDriver.Value != 3 && i >= a3)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s3.Length || (q3 = s3[index]) < 0)
                {
                    continue;
                }
            }

            // The entity is read only where it is used, so jobs that ignore it do not pay for the load.
            if (TFiltered.Value && !MatchesSlow(dense[i].Index))
            {
                continue;
            }

            job.Execute(dense[i], n++, ref Unsafe.Add(ref v1, TypeManager.IsZeroSized<T1>() ? 0 : q1), ref Unsafe.Add(ref v2, TypeManager.IsZeroSized<T2>() ? 0 : q2), ref Unsafe.Add(ref v3, TypeManager.IsZeroSized<T3>() ? 0 : q3));
        }
    }

    public JobHandle Schedule<TJob, T1, T2, T3>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity<T1, T2, T3>
    {
        Run<TJob, T1, T2, T3>(ref job);
        return default;
    }

    public JobHandle ScheduleParallel<TJob, T1, T2, T3>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity<T1, T2, T3>
    {
        var em = EntityManager;
        var p1 = RequireInAll(em.GetPool<T1>());
        var p2 = RequireInAll(em.GetPool<T2>());
        var p3 = RequireInAll(em.GetPool<T3>());
        if (!ParallelLoopBase.WorthSplitting(SmallestRequiredCount()))
        {
            Run<TJob, T1, T2, T3>(ref job);
            return default;
        }

        em.BeginIteration();
        try
        {
            var driver = Prepare(new Covered(p1, p2, p3))!;
            if (!NeedsFilter && (p1 == driver || AlignedPrefix(0, driver, p1) == driver.Count) && (p2 == driver || AlignedPrefix(1, driver, p2) == driver.Count) && (p3 == driver || AlignedPrefix(2, driver, p3) == driver.Count))
            {
                // Every driver entity matches and sits at the same position in each pool: no gathering.
                ParallelLoop<TJob, T1, T2, T3>.Rent().Run(ref job, driver.Dense, driver.Count, aligned: true, p1, p2, p3);
                return default;
            }

            var count = GatherForJob();
            if (count > 0)
            {
                ParallelLoop<TJob, T1, T2, T3>.Rent().Run(ref job, jobGathered, count, aligned: false, p1, p2, p3);
            }
        }
        finally
        {
            em.EndIteration();
        }

        return default;
    }

    public void Run<TJob, T1, T2, T3, T4>(ref TJob job)
        where TJob : struct, IJobEntity<T1, T2, T3, T4>
    {
        var em = EntityManager;
        var p1 = RequireInAll(em.GetPool<T1>());
        var p2 = RequireInAll(em.GetPool<T2>());
        var p3 = RequireInAll(em.GetPool<T3>());
        var p4 = RequireInAll(em.GetPool<T4>());
        var driver = Prepare(new Covered(p1, p2, p3, p4))!;
        var filtered = NeedsFilter;
        em.BeginIteration();
        try
        {
            switch (filtered)
            {
                case false:
                    if (driver == p1)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, Slot1, No>(ref job, driver, p1, p2, p3, p4);
                        break;
                    }

                    if (driver == p2)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, Slot2, No>(ref job, driver, p1, p2, p3, p4);
                        break;
                    }

                    if (driver == p3)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, Slot3, No>(ref job, driver, p1, p2, p3, p4);
                        break;
                    }

                    if (driver == p4)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, Slot4, No>(ref job, driver, p1, p2, p3, p4);
                        break;
                    }

                    RunLoop<TJob, T1, T2, T3, T4, Slot0, No>(ref job, driver, p1, p2, p3, p4);
                    break;
                case true:
                    if (driver == p1)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, Slot1, Yes>(ref job, driver, p1, p2, p3, p4);
                        break;
                    }

                    if (driver == p2)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, Slot2, Yes>(ref job, driver, p1, p2, p3, p4);
                        break;
                    }

                    if (driver == p3)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, Slot3, Yes>(ref job, driver, p1, p2, p3, p4);
                        break;
                    }

                    if (driver == p4)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, Slot4, Yes>(ref job, driver, p1, p2, p3, p4);
                        break;
                    }

                    RunLoop<TJob, T1, T2, T3, T4, Slot0, Yes>(ref job, driver, p1, p2, p3, p4);
                    break;
            }
        }
        finally
        {
            em.EndIteration();
        }
    }

    private void RunLoop<TJob, T1, T2, T3, T4, TDriver, TFiltered>(ref TJob job, ComponentPool driver, ComponentPool<T1> p1, ComponentPool<T2> p2, ComponentPool<T3> p3, ComponentPool<T4> p4)
        where TJob : struct, IJobEntity<T1, T2, T3, T4>
        where TDriver : struct, ISlot
        where TFiltered : struct, IFlag
    {
        var dense = driver.Dense.AsSpan(0, driver.Count);
        var s1 = p1.Sparse;
        var a1 = TDriver.Value == 1 ? 0 : AlignedPrefix(0, driver, p1);
        ref var v1 = ref MemoryMarshal.GetArrayDataReference(p1.Values);
        var s2 = p2.Sparse;
        var a2 = TDriver.Value == 2 ? 0 : AlignedPrefix(1, driver, p2);
        ref var v2 = ref MemoryMarshal.GetArrayDataReference(p2.Values);
        var s3 = p3.Sparse;
        var a3 = TDriver.Value == 3 ? 0 : AlignedPrefix(2, driver, p3);
        ref var v3 = ref MemoryMarshal.GetArrayDataReference(p3.Values);
        var s4 = p4.Sparse;
        var a4 = TDriver.Value == 4 ? 0 : AlignedPrefix(3, driver, p4);
        ref var v4 = ref MemoryMarshal.GetArrayDataReference(p4.Values);
        var n = 0;
        for (var i = 0; i < dense.Length; i++)
        {
            var q1 = i;
            if (TDriver.Value != 1 && i >= a1)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s1.Length || (q1 = s1[index]) < 0)
                {
                    continue;
                }
            }

            var q2 = i;
            if (TDriver.Value != 2 && i >= a2)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s2.Length || (q2 = s2[index]) < 0)
                {
                    continue;
                }
            }

            var q3 = i;
            if (TDriver.Value != 3 && i >= a3)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s3.Length || (q3 = s3[index]) < 0)
                {
                    continue;
                }
            }

            var q4 = i;
            if (TDriver.Value != 4 && i >= a4)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s4.Length || (q4 = s4[index]) < 0)
                {
                    continue;
                }
            }

            // The entity is read only where it is used, so jobs that ignore it do not pay for the load.
            if (TFiltered.Value && !MatchesSlow(dense[i].Index))
            {
                continue;
            }

            job.Execute(dense[i], n++, ref Unsafe.Add(ref v1, TypeManager.IsZeroSized<T1>() ? 0 : q1), ref Unsafe.Add(ref v2, TypeManager.IsZeroSized<T2>() ? 0 : q2), ref Unsafe.Add(ref v3, TypeManager.IsZeroSized<T3>() ? 0 : q3), ref Unsafe.Add(ref v4, TypeManager.IsZeroSized<T4>() ? 0 : q4));
        }
    }

    public JobHandle Schedule<TJob, T1, T2, T3, T4>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity<T1, T2, T3, T4>
    {
        Run<TJob, T1, T2, T3, T4>(ref job);
        return default;
    }

    public JobHandle ScheduleParallel<TJob, T1, T2, T3, T4>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity<T1, T2, T3, T4>
    {
        var em = EntityManager;
        var p1 = RequireInAll(em.GetPool<T1>());
        var p2 = RequireInAll(em.GetPool<T2>());
        var p3 = RequireInAll(em.GetPool<T3>());
        var p4 = RequireInAll(em.GetPool<T4>());
        if (!ParallelLoopBase.WorthSplitting(SmallestRequiredCount()))
        {
            Run<TJob, T1, T2, T3, T4>(ref job);
            return default;
        }

        em.BeginIteration();
        try
        {
            var driver = Prepare(new Covered(p1, p2, p3, p4))!;
            if (!NeedsFilter && (p1 == driver || AlignedPrefix(0, driver, p1) == driver.Count) && (p2 == driver || AlignedPrefix(1, driver, p2) == driver.Count) && (p3 == driver || AlignedPrefix(2, driver, p3) == driver.Count) && (p4 == driver || AlignedPrefix(3, driver, p4) == driver.Count))
            {
                // Every driver entity matches and sits at the same position in each pool: no gathering.
                ParallelLoop<TJob, T1, T2, T3, T4>.Rent().Run(ref job, driver.Dense, driver.Count, aligned: true, p1, p2, p3, p4);
                return default;
            }

            var count = GatherForJob();
            if (count > 0)
            {
                ParallelLoop<TJob, T1, T2, T3, T4>.Rent().Run(ref job, jobGathered, count, aligned: false, p1, p2, p3, p4);
            }
        }
        finally
        {
            em.EndIteration();
        }

        return default;
    }

    public void Run<TJob, T1, T2, T3, T4, T5>(ref TJob job)
        where TJob : struct, IJobEntity<T1, T2, T3, T4, T5>
    {
        var em = EntityManager;
        var p1 = RequireInAll(em.GetPool<T1>());
        var p2 = RequireInAll(em.GetPool<T2>());
        var p3 = RequireInAll(em.GetPool<T3>());
        var p4 = RequireInAll(em.GetPool<T4>());
        var p5 = RequireInAll(em.GetPool<T5>());
        var driver = Prepare(new Covered(p1, p2, p3, p4, p5))!;
        var filtered = NeedsFilter;
        em.BeginIteration();
        try
        {
            switch (filtered)
            {
                case false:
                    if (driver == p1)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, T5, Slot1, No>(ref job, driver, p1, p2, p3, p4, p5);
                        break;
                    }

                    if (driver == p2)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, T5, Slot2, No>(ref job, driver, p1, p2, p3, p4, p5);
                        break;
                    }

                    if (driver == p3)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, T5, Slot3, No>(ref job, driver, p1, p2, p3, p4, p5);
                        break;
                    }

                    if (driver == p4)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, T5, Slot4, No>(ref job, driver, p1, p2, p3, p4, p5);
                        break;
                    }

                    if (driver == p5)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, T5, Slot5, No>(ref job, driver, p1, p2, p3, p4, p5);
                        break;
                    }

                    RunLoop<TJob, T1, T2, T3, T4, T5, Slot0, No>(ref job, driver, p1, p2, p3, p4, p5);
                    break;
                case true:
                    if (driver == p1)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, T5, Slot1, Yes>(ref job, driver, p1, p2, p3, p4, p5);
                        break;
                    }

                    if (driver == p2)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, T5, Slot2, Yes>(ref job, driver, p1, p2, p3, p4, p5);
                        break;
                    }

                    if (driver == p3)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, T5, Slot3, Yes>(ref job, driver, p1, p2, p3, p4, p5);
                        break;
                    }

                    if (driver == p4)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, T5, Slot4, Yes>(ref job, driver, p1, p2, p3, p4, p5);
                        break;
                    }

                    if (driver == p5)
                    {
                        RunLoop<TJob, T1, T2, T3, T4, T5, Slot5, Yes>(ref job, driver, p1, p2, p3, p4, p5);
                        break;
                    }

                    RunLoop<TJob, T1, T2, T3, T4, T5, Slot0, Yes>(ref job, driver, p1, p2, p3, p4, p5);
                    break;
            }
        }
        finally
        {
            em.EndIteration();
        }
    }

    private void RunLoop<TJob, T1, T2, T3, T4, T5, TDriver, TFiltered>(ref TJob job, ComponentPool driver, ComponentPool<T1> p1, ComponentPool<T2> p2, ComponentPool<T3> p3, ComponentPool<T4> p4, ComponentPool<T5> p5)
        where TJob : struct, IJobEntity<T1, T2, T3, T4, T5>
        where TDriver : struct, ISlot
        where TFiltered : struct, IFlag
    {
        var dense = driver.Dense.AsSpan(0, driver.Count);
        var s1 = p1.Sparse;
        var a1 = TDriver.Value == 1 ? 0 : AlignedPrefix(0, driver, p1);
        ref var v1 = ref MemoryMarshal.GetArrayDataReference(p1.Values);
        var s2 = p2.Sparse;
        var a2 = TDriver.Value == 2 ? 0 : AlignedPrefix(1, driver, p2);
        ref var v2 = ref MemoryMarshal.GetArrayDataReference(p2.Values);
        var s3 = p3.Sparse;
        var a3 = TDriver.Value == 3 ? 0 : AlignedPrefix(2, driver, p3);
        ref var v3 = ref MemoryMarshal.GetArrayDataReference(p3.Values);
        var s4 = p4.Sparse;
        var a4 = TDriver.Value == 4 ? 0 : AlignedPrefix(3, driver, p4);
        ref var v4 = ref MemoryMarshal.GetArrayDataReference(p4.Values);
        var s5 = p5.Sparse;
        var a5 = TDriver.Value == 5 ? 0 : AlignedPrefix(4, driver, p5);
        ref var v5 = ref MemoryMarshal.GetArrayDataReference(p5.Values);
        var n = 0;
        for (var i = 0; i < dense.Length; i++)
        {
            var q1 = i;
            if (TDriver.Value != 1 && i >= a1)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s1.Length || (q1 = s1[index]) < 0)
                {
                    continue;
                }
            }

            var q2 = i;
            if (TDriver.Value != 2 && i >= a2)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s2.Length || (q2 = s2[index]) < 0)
                {
                    continue;
                }
            }

            var q3 = i;
            if (TDriver.Value != 3 && i >= a3)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s3.Length || (q3 = s3[index]) < 0)
                {
                    continue;
                }
            }

            var q4 = i;
            if (TDriver.Value != 4 && i >= a4)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s4.Length || (q4 = s4[index]) < 0)
                {
                    continue;
                }
            }

            var q5 = i;
            if (TDriver.Value != 5 && i >= a5)
            {
                var index = dense[i].Index;
                if ((uint)index >= (uint)s5.Length || (q5 = s5[index]) < 0)
                {
                    continue;
                }
            }

            // The entity is read only where it is used, so jobs that ignore it do not pay for the load.
            if (TFiltered.Value && !MatchesSlow(dense[i].Index))
            {
                continue;
            }

            job.Execute(dense[i], n++, ref Unsafe.Add(ref v1, TypeManager.IsZeroSized<T1>() ? 0 : q1), ref Unsafe.Add(ref v2, TypeManager.IsZeroSized<T2>() ? 0 : q2), ref Unsafe.Add(ref v3, TypeManager.IsZeroSized<T3>() ? 0 : q3), ref Unsafe.Add(ref v4, TypeManager.IsZeroSized<T4>() ? 0 : q4), ref Unsafe.Add(ref v5, TypeManager.IsZeroSized<T5>() ? 0 : q5));
        }
    }

    public JobHandle Schedule<TJob, T1, T2, T3, T4, T5>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity<T1, T2, T3, T4, T5>
    {
        Run<TJob, T1, T2, T3, T4, T5>(ref job);
        return default;
    }

    public JobHandle ScheduleParallel<TJob, T1, T2, T3, T4, T5>(ref TJob job, JobHandle dependsOn = default)
        where TJob : struct, IJobEntity<T1, T2, T3, T4, T5>
    {
        var em = EntityManager;
        var p1 = RequireInAll(em.GetPool<T1>());
        var p2 = RequireInAll(em.GetPool<T2>());
        var p3 = RequireInAll(em.GetPool<T3>());
        var p4 = RequireInAll(em.GetPool<T4>());
        var p5 = RequireInAll(em.GetPool<T5>());
        if (!ParallelLoopBase.WorthSplitting(SmallestRequiredCount()))
        {
            Run<TJob, T1, T2, T3, T4, T5>(ref job);
            return default;
        }

        em.BeginIteration();
        try
        {
            var driver = Prepare(new Covered(p1, p2, p3, p4, p5))!;
            if (!NeedsFilter && (p1 == driver || AlignedPrefix(0, driver, p1) == driver.Count) && (p2 == driver || AlignedPrefix(1, driver, p2) == driver.Count) && (p3 == driver || AlignedPrefix(2, driver, p3) == driver.Count) && (p4 == driver || AlignedPrefix(3, driver, p4) == driver.Count) && (p5 == driver || AlignedPrefix(4, driver, p5) == driver.Count))
            {
                // Every driver entity matches and sits at the same position in each pool: no gathering.
                ParallelLoop<TJob, T1, T2, T3, T4, T5>.Rent().Run(ref job, driver.Dense, driver.Count, aligned: true, p1, p2, p3, p4, p5);
                return default;
            }

            var count = GatherForJob();
            if (count > 0)
            {
                ParallelLoop<TJob, T1, T2, T3, T4, T5>.Rent().Run(ref job, jobGathered, count, aligned: false, p1, p2, p3, p4, p5);
            }
        }
        finally
        {
            em.EndIteration();
        }

        return default;
    }

    private interface ISlot
    {
        static abstract int Value { get; }
    }

    private interface IFlag
    {
        static abstract bool Value { get; }
    }

    private struct Slot0 : ISlot
    {
        public static int Value => 0;
    }

    private struct Slot1 : ISlot
    {
        public static int Value => 1;
    }

    private struct Slot2 : ISlot
    {
        public static int Value => 2;
    }

    private struct Slot3 : ISlot
    {
        public static int Value => 3;
    }

    private struct Slot4 : ISlot
    {
        public static int Value => 4;
    }

    private struct Slot5 : ISlot
    {
        public static int Value => 5;
    }

    private struct Yes : IFlag
    {
        public static bool Value => true;
    }

    private struct No : IFlag
    {
        public static bool Value => false;
    }

    private bool NeedsFilter => (requiredCount | excludedCount) != 0 || anyActive;

    private int SmallestRequiredCount()
    {
        var smallest = int.MaxValue;
        foreach (var pool in all)
        {
            smallest = Math.Min(smallest, pool.Count);
        }

        return smallest == int.MaxValue ? EntityManager.EntityCount : smallest;
    }

    private ComponentPool<T> RequireInAll<T>(ComponentPool<T> pool)
    {
        if (Array.IndexOf(all, pool) < 0)
        {
            throw new InvalidOperationException(
                $"A job over {Describe()} uses {typeof(T).Name}, which is not among the query's All types.");
        }

        return pool;
    }

    private int GatherForJob()
    {
        Gather(ref jobGathered, out var count);
        return count;
    }
}
