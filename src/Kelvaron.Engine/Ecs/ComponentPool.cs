using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kelvaron.Engine.Ecs;

/// <summary>
/// A sparse set of one component type: dense entities, dense values, and a sparse map from entity index to
/// dense position. Removal swaps the last element into the hole, so dense order depends only on the sequence of
/// adds and removes.
/// </summary>
internal abstract class ComponentPool
{
    internal Entity[] Dense = new Entity[16];
    internal int[] Sparse = [];
    internal int Count;

    /// <summary>Bumped by every insert and remove, so readers can tell whether dense order may have moved.</summary>
    internal int Version;

    protected ComponentPool(ComponentTypeInfo info) => Info = info;

    public ComponentTypeInfo Info { get; }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int IndexOf(int entityIndex)
    {
        var sparse = Sparse;
        return (uint)entityIndex < (uint)sparse.Length ? sparse[entityIndex] : -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Has(int entityIndex) => IndexOf(entityIndex) >= 0;

    protected int Insert(Entity entity)
    {
        var index = entity.Index;
        if (index >= Sparse.Length)
        {
            var old = Sparse.Length;
            Array.Resize(ref Sparse, Math.Max(index + 1, old * 2));
            Sparse.AsSpan(old).Fill(-1);
        }

        if (Count == Dense.Length)
        {
            Array.Resize(ref Dense, Count * 2);
            GrowValues(Count * 2);
        }

        Version++;
        var position = Count++;
        Dense[position] = entity;
        Sparse[index] = position;
        return position;
    }

    /// <summary>Removes the entity's component if present.</summary>
    public bool Remove(int entityIndex)
    {
        var position = IndexOf(entityIndex);
        if (position < 0)
        {
            return false;
        }

        Version++;
        var last = --Count;
        if (position != last)
        {
            var moved = Dense[last];
            Dense[position] = moved;
            Sparse[moved.Index] = position;
            MoveValue(last, position);
        }

        ClearValue(last);
        Sparse[entityIndex] = -1;
        return true;
    }

    public abstract void AddDefault(Entity entity);

    /// <summary>Copies the component of <paramref name="source"/> onto <paramref name="target"/>, adding it if needed.</summary>
    public abstract void CopyTo(int source, Entity target);

    /// <summary>Rewrites Entity fields of the value on <paramref name="entityIndex"/>.</summary>
    public abstract void RemapEntities(int entityIndex, EntityRemap remap);

    protected abstract void GrowValues(int capacity);

    protected abstract void MoveValue(int from, int to);

    protected abstract void ClearValue(int position);
}

internal sealed class ComponentPool<T> : ComponentPool
{
    // Tags keep a single shared slot; Stride 0 makes every position read it.
    internal T[] Values;
    internal readonly int Stride;

    public ComponentPool(ComponentTypeInfo info)
        : base(info)
    {
        Stride = info.IsZeroSized ? 0 : 1;
        Values = new T[Stride == 0 ? 1 : Dense.Length];
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T ValueAt(int position) =>
        ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Values), position * Stride);

    public void Set(Entity entity, T value)
    {
        var position = IndexOf(entity.Index);
        if (position < 0)
        {
            position = Insert(entity);
        }

        if (Stride != 0)
        {
            Values[position] = value;
        }
    }

    /// <summary>Adds with a default value; an existing value is kept.</summary>
    public override void AddDefault(Entity entity)
    {
        if (IndexOf(entity.Index) < 0)
        {
            Insert(entity);
        }
    }

    public override void CopyTo(int source, Entity target)
    {
        var from = IndexOf(source);
        if (from >= 0)
        {
            Set(target, ValueAt(from));
        }
    }

    public override void RemapEntities(int entityIndex, EntityRemap remap)
    {
        var position = IndexOf(entityIndex);
        if (position >= 0 && Stride != 0)
        {
            EntityFields<T>.Remap(ref Values[position], remap);
        }
    }

    protected override void GrowValues(int capacity)
    {
        if (Stride != 0)
        {
            Array.Resize(ref Values, capacity);
        }
    }

    protected override void MoveValue(int from, int to)
    {
        if (Stride != 0)
        {
            Values[to] = Values[from];
        }
    }

    protected override void ClearValue(int position)
    {
        if (Stride != 0 && RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Values[position] = default!;
        }
    }
}
