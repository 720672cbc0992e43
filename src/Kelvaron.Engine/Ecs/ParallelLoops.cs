using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaron.Engine.Ecs;

internal sealed class ParallelLoop<TJob> : ParallelLoopBase
    where TJob : struct, IJobEntity
{
    private static ParallelLoop<TJob>? cached;
    private TJob job;

    public static ParallelLoop<TJob> Rent() => Interlocked.Exchange(ref cached, null) ?? new();

    public void Run(ref TJob value, Entity[] entities, int count)
    {
        job = value;
        try
        {
            Execute(entities, count);
        }
        finally
        {
            job = default;
            Interlocked.CompareExchange(ref cached, this, null);
        }
    }

    protected override void RunBatch(Entity[] entities, int start, int end)
    {
        var local = job;
        var context = JobContext.Current;
        try
        {
            for (var i = start; i < end; i++)
            {
                var entity = entities[i];
                context.LoopPosition = i + 1;
                local.Execute(entity, i);
            }
        }
        finally
        {
            context.LoopPosition = 0;
        }
    }
}

internal sealed class ParallelLoop<TJob, T1> : ParallelLoopBase
    where TJob : struct, IJobEntity<T1>
{
    private static ParallelLoop<TJob, T1>? cached;
    private TJob job;
    private bool aligned;
    private ComponentPool<T1> p1 = null!;

    public static ParallelLoop<TJob, T1> Rent() => Interlocked.Exchange(ref cached, null) ?? new();

    public void Run(ref TJob value, Entity[] entities, int count, bool aligned, ComponentPool<T1> pool1)
    {
        job = value;
        this.aligned = aligned;
        p1 = pool1;
        try
        {
            Execute(entities, count);
        }
        finally
        {
            job = default;
            p1 = null!;
            Interlocked.CompareExchange(ref cached, this, null);
        }
    }

    protected override void RunBatch(Entity[] entities, int start, int end)
    {
        var local = job;
        var positional = aligned;
        var context = JobContext.Current;
        var s1 = p1.Sparse;
        ref var v1 = ref MemoryMarshal.GetArrayDataReference(p1.Values);
        try
        {
            for (var i = start; i < end; i++)
            {
                var entity = entities[i];
                context.LoopPosition = i + 1;
                local.Execute(entity, i, ref Unsafe.Add(ref v1, TypeManager.IsZeroSized<T1>() ? 0 : positional ? i : s1[entity.Index]));
            }
        }
        finally
        {
            context.LoopPosition = 0;
        }
    }
}

internal sealed class ParallelLoop<TJob, T1, T2> : ParallelLoopBase
    where TJob : struct, IJobEntity<T1, T2>
{
    private static ParallelLoop<TJob, T1, T2>? cached;
    private TJob job;
    private bool aligned;
    private ComponentPool<T1> p1 = null!;
    private ComponentPool<T2> p2 = null!;

    public static ParallelLoop<TJob, T1, T2> Rent() => Interlocked.Exchange(ref cached, null) ?? new();

    public void Run(ref TJob value, Entity[] entities, int count, bool aligned, ComponentPool<T1> pool1, ComponentPool<T2> pool2)
    {
        job = value;
        this.aligned = aligned;
        p1 = pool1;
        p2 = pool2;
        try
        {
            Execute(entities, count);
        }
        finally
        {
            job = default;
            p1 = null!;
            p2 = null!;
            Interlocked.CompareExchange(ref cached, this, null);
        }
    }

    protected override void RunBatch(Entity[] entities, int start, int end)
    {
        var local = job;
        var positional = aligned;
        var context = JobContext.Current;
        var s1 = p1.Sparse;
        ref var v1 = ref MemoryMarshal.GetArrayDataReference(p1.Values);
        var s2 = p2.Sparse;
        ref var v2 = ref MemoryMarshal.GetArrayDataReference(p2.Values);
        try
        {
            for (var i = start; i < end; i++)
            {
                var entity = entities[i];
                context.LoopPosition = i + 1;
                local.Execute(entity, i, ref Unsafe.Add(ref v1, TypeManager.IsZeroSized<T1>() ? 0 : positional ? i : s1[entity.Index]), ref Unsafe.Add(ref v2, TypeManager.IsZeroSized<T2>() ? 0 : positional ? i : s2[entity.Index]));
            }
        }
        finally
        {
            context.LoopPosition = 0;
        }
    }
}

internal sealed class ParallelLoop<TJob, T1, T2, T3> : ParallelLoopBase
    where TJob : struct, IJobEntity<T1, T2, T3>
{
    private static ParallelLoop<TJob, T1, T2, T3>? cached;
    private TJob job;
    private bool aligned;
    private ComponentPool<T1> p1 = null!;
    private ComponentPool<T2> p2 = null!;
    private ComponentPool<T3> p3 = null!;

    public static ParallelLoop<TJob, T1, T2, T3> Rent() => Interlocked.Exchange(ref cached, null) ?? new();

    public void Run(ref TJob value, Entity[] entities, int count, bool aligned, ComponentPool<T1> pool1, ComponentPool<T2> pool2, ComponentPool<T3> pool3)
    {
        job = value;
        this.aligned = aligned;
        p1 = pool1;
        p2 = pool2;
        p3 = pool3;
        try
        {
            Execute(entities, count);
        }
        finally
        {
            job = default;
            p1 = null!;
            p2 = null!;
            p3 = null!;
            Interlocked.CompareExchange(ref cached, this, null);
        }
    }

    protected override void RunBatch(Entity[] entities, int start, int end)
    {
        var local = job;
        var positional = aligned;
        var context = JobContext.Current;
        var s1 = p1.Sparse;
        ref var v1 = ref MemoryMarshal.GetArrayDataReference(p1.Values);
        var s2 = p2.Sparse;
        ref var v2 = ref MemoryMarshal.GetArrayDataReference(p2.Values);
        var s3 = p3.Sparse;
        ref var v3 = ref MemoryMarshal.GetArrayDataReference(p3.Values);
        try
        {
            for (var i = start; i < end; i++)
            {
                var entity = entities[i];
                context.LoopPosition = i + 1;
                local.Execute(entity, i, ref Unsafe.Add(ref v1, TypeManager.IsZeroSized<T1>() ? 0 : positional ? i : s1[entity.Index]), ref Unsafe.Add(ref v2, TypeManager.IsZeroSized<T2>() ? 0 : positional ? i : s2[entity.Index]), ref Unsafe.Add(ref v3, TypeManager.IsZeroSized<T3>() ? 0 : positional ? i : s3[entity.Index]));
            }
        }
        finally
        {
            context.LoopPosition = 0;
        }
    }
}

internal sealed class ParallelLoop<TJob, T1, T2, T3, T4> : ParallelLoopBase
    where TJob : struct, IJobEntity<T1, T2, T3, T4>
{
    private static ParallelLoop<TJob, T1, T2, T3, T4>? cached;
    private TJob job;
    private bool aligned;
    private ComponentPool<T1> p1 = null!;
    private ComponentPool<T2> p2 = null!;
    private ComponentPool<T3> p3 = null!;
    private ComponentPool<T4> p4 = null!;

    public static ParallelLoop<TJob, T1, T2, T3, T4> Rent() => Interlocked.Exchange(ref cached, null) ?? new();

    public void Run(ref TJob value, Entity[] entities, int count, bool aligned, ComponentPool<T1> pool1, ComponentPool<T2> pool2, ComponentPool<T3> pool3, ComponentPool<T4> pool4)
    {
        job = value;
        this.aligned = aligned;
        p1 = pool1;
        p2 = pool2;
        p3 = pool3;
        p4 = pool4;
        try
        {
            Execute(entities, count);
        }
        finally
        {
            job = default;
            p1 = null!;
            p2 = null!;
            p3 = null!;
            p4 = null!;
            Interlocked.CompareExchange(ref cached, this, null);
        }
    }

    protected override void RunBatch(Entity[] entities, int start, int end)
    {
        var local = job;
        var positional = aligned;
        var context = JobContext.Current;
        var s1 = p1.Sparse;
        ref var v1 = ref MemoryMarshal.GetArrayDataReference(p1.Values);
        var s2 = p2.Sparse;
        ref var v2 = ref MemoryMarshal.GetArrayDataReference(p2.Values);
        var s3 = p3.Sparse;
        ref var v3 = ref MemoryMarshal.GetArrayDataReference(p3.Values);
        var s4 = p4.Sparse;
        ref var v4 = ref MemoryMarshal.GetArrayDataReference(p4.Values);
        try
        {
            for (var i = start; i < end; i++)
            {
                var entity = entities[i];
                context.LoopPosition = i + 1;
                local.Execute(entity, i, ref Unsafe.Add(ref v1, TypeManager.IsZeroSized<T1>() ? 0 : positional ? i : s1[entity.Index]), ref Unsafe.Add(ref v2, TypeManager.IsZeroSized<T2>() ? 0 : positional ? i : s2[entity.Index]), ref Unsafe.Add(ref v3, TypeManager.IsZeroSized<T3>() ? 0 : positional ? i : s3[entity.Index]), ref Unsafe.Add(ref v4, TypeManager.IsZeroSized<T4>() ? 0 : positional ? i : s4[entity.Index]));
            }
        }
        finally
        {
            context.LoopPosition = 0;
        }
    }
}

internal sealed class ParallelLoop<TJob, T1, T2, T3, T4, T5> : ParallelLoopBase
    where TJob : struct, IJobEntity<T1, T2, T3, T4, T5>
{
    private static ParallelLoop<TJob, T1, T2, T3, T4, T5>? cached;
    private TJob job;
    private bool aligned;
    private ComponentPool<T1> p1 = null!;
    private ComponentPool<T2> p2 = null!;
    private ComponentPool<T3> p3 = null!;
    private ComponentPool<T4> p4 = null!;
    private ComponentPool<T5> p5 = null!;

    public static ParallelLoop<TJob, T1, T2, T3, T4, T5> Rent() => Interlocked.Exchange(ref cached, null) ?? new();

    public void Run(ref TJob value, Entity[] entities, int count, bool aligned, ComponentPool<T1> pool1, ComponentPool<T2> pool2, ComponentPool<T3> pool3, ComponentPool<T4> pool4, ComponentPool<T5> pool5)
    {
        job = value;
        this.aligned = aligned;
        p1 = pool1;
        p2 = pool2;
        p3 = pool3;
        p4 = pool4;
        p5 = pool5;
        try
        {
            Execute(entities, count);
        }
        finally
        {
            job = default;
            p1 = null!;
            p2 = null!;
            p3 = null!;
            p4 = null!;
            p5 = null!;
            Interlocked.CompareExchange(ref cached, this, null);
        }
    }

    protected override void RunBatch(Entity[] entities, int start, int end)
    {
        var local = job;
        var positional = aligned;
        var context = JobContext.Current;
        var s1 = p1.Sparse;
        ref var v1 = ref MemoryMarshal.GetArrayDataReference(p1.Values);
        var s2 = p2.Sparse;
        ref var v2 = ref MemoryMarshal.GetArrayDataReference(p2.Values);
        var s3 = p3.Sparse;
        ref var v3 = ref MemoryMarshal.GetArrayDataReference(p3.Values);
        var s4 = p4.Sparse;
        ref var v4 = ref MemoryMarshal.GetArrayDataReference(p4.Values);
        var s5 = p5.Sparse;
        ref var v5 = ref MemoryMarshal.GetArrayDataReference(p5.Values);
        try
        {
            for (var i = start; i < end; i++)
            {
                var entity = entities[i];
                context.LoopPosition = i + 1;
                local.Execute(entity, i, ref Unsafe.Add(ref v1, TypeManager.IsZeroSized<T1>() ? 0 : positional ? i : s1[entity.Index]), ref Unsafe.Add(ref v2, TypeManager.IsZeroSized<T2>() ? 0 : positional ? i : s2[entity.Index]), ref Unsafe.Add(ref v3, TypeManager.IsZeroSized<T3>() ? 0 : positional ? i : s3[entity.Index]), ref Unsafe.Add(ref v4, TypeManager.IsZeroSized<T4>() ? 0 : positional ? i : s4[entity.Index]), ref Unsafe.Add(ref v5, TypeManager.IsZeroSized<T5>() ? 0 : positional ? i : s5[entity.Index]));
            }
        }
        finally
        {
            context.LoopPosition = 0;
        }
    }
}
