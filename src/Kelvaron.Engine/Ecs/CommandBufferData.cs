/*
 * Stores the commands recorded into a command buffer and applies them to an EntityManager in a
 * fixed order. Recording appends a Command to a CommandLane; a component value goes into that
 * lane's ValueStore for its type, and the command keeps just the slot. Playback copies the lanes
 * into one array, sorts it with CommandOrder and executes the result, turning placeholder entities
 * into real ones through the deferred table. The order of use is Rent, recording, one Playback
 * once recording has stopped, then Return.
 */
namespace Kelvaron.Engine.Ecs;

internal enum CommandKind : byte
{
    CreateEntity,
    Instantiate,
    DestroyEntity,
    AddComponent,
    AddComponentValue,
    SetComponent,
    RemoveComponent,
}

/// <summary>
/// SortKey, LoopPosition, Lane and Sequence decide the command's place at playback. Kind decides
/// which of the other fields carry meaning; the rest stay at their defaults.
/// </summary>
internal struct Command
{
    public CommandKind Kind;
    public int SortKey;
    public int LoopPosition;
    public int Lane;
    public int Sequence;
    public Entity Target;
    public int TypeIndex;
    /// <summary>
    /// Position in the recording lane's store for TypeIndex, so it means nothing without Lane and
    /// TypeIndex.
    /// </summary>
    public int ValueSlot;
    /// <summary>
    /// Positive number of the placeholder this command creates: the placeholder with Index -3 has
    /// DeferredId 3.
    /// </summary>
    public int DeferredId;
    public ComponentType[]? Types;
}

internal static class CommandOrder
{
    /// <summary>
    /// Lane and Sequence together are unique within a buffer, so no two of its commands tie and the
    /// result does not depend on the order in which lanes were merged. Key 1 at loop position 9
    /// comes before key 2 at position 0, because later fields count only when earlier ones are
    /// equal.
    /// </summary>
    public static int Compare(in Command x, in Command y)
    {
        var c = x.SortKey.CompareTo(y.SortKey);
        if (c != 0)
        {
            return c;
        }

        c = x.LoopPosition.CompareTo(y.LoopPosition);
        if (c != 0)
        {
            return c;
        }

        c = x.Lane.CompareTo(y.Lane);
        return c != 0 ? c : x.Sequence.CompareTo(y.Sequence);
    }

    /// <summary>Bottom-up merge sort into a reusable scratch buffer; the framework's sorts allocate a comparison per call.</summary>
    public static void Sort(Span<Command> items, ref Command[] scratch)
    {
        // Input already in order, such as one lane recorded with a single sort key and loop
        // position, costs one scan and no copying.
        var sorted = true;
        for (var i = 1; i < items.Length && sorted; i++)
        {
            sorted = Compare(items[i - 1], items[i]) <= 0;
        }

        if (sorted)
        {
            return;
        }

        if (scratch.Length < items.Length)
        {
            scratch = new Command[items.Length];
        }

        var from = items;
        var to = scratch.AsSpan(0, items.Length);
        // Each pass merges neighbouring runs of the given width and then swaps the two buffers.
        // Five items take passes of width 1, 2 and 4.
        for (var width = 1; width < items.Length; width *= 2)
        {
            for (var start = 0; start < items.Length; start += 2 * width)
            {
                // Both bounds are capped for a short tail: with five items and width 2, the run
                // starting at 4 gets mid = end = 5 and is simply copied.
                var mid = Math.Min(start + width, items.Length);
                var end = Math.Min(start + 2 * width, items.Length);
                int a = start, b = mid, k = start;
                while (a < mid && b < end)
                {
                    // The right run wins only when strictly smaller, which keeps the sort stable.
                    to[k++] = Compare(from[b], from[a]) < 0 ? from[b++] : from[a++];
                }

                while (a < mid)
                {
                    to[k++] = from[a++];
                }

                while (b < end)
                {
                    to[k++] = from[b++];
                }
            }

            var swap = from;
            from = to;
            to = swap;
        }

        // After an odd number of passes the result lies in the scratch buffer, as with the three
        // passes for five items, and must be copied back.
        if (from != items)
        {
            from.CopyTo(items);
        }
    }
}

internal abstract class ValueStore
{
    public abstract void Apply(EntityManager entityManager, in Command command, Entity target, EntityRemap remap);

    public abstract void Clear();
}

internal sealed class ValueStore<T> : ValueStore
{
    private T[] items = new T[8];
    private int count;

    public int Add(T value)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        items[count] = value;
        return count++;
    }

    /// <summary>
    /// Placeholders are replaced in a local copy of the value, so the pool receives real entities.
    /// SetComponent demands an existing component, while AddComponentValue adds it or overwrites
    /// the value already there.
    /// </summary>
    public override void Apply(EntityManager entityManager, in Command command, Entity target, EntityRemap remap)
    {
        var value = items[command.ValueSlot];
        EntityFields<T>.Remap(ref value, remap);
        var pool = entityManager.GetPool<T>();
        if (command.Kind == CommandKind.SetComponent && !pool.Has(target.Index))
        {
            throw new InvalidOperationException($"SetComponent on {target}, which has no {typeof(T).Name}.");
        }

        pool.Set(target, value);
    }

    public override void Clear()
    {
        // The array outlives this recording, so references left in it would keep their objects
        // alive. Plain data can stay, since later adds overwrite it.
        if (System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>())
        {
            Array.Clear(items, 0, count);
        }

        count = 0;
    }
}

/// <summary>The commands one thread recorded into a buffer.</summary>
internal sealed class CommandLane(int index)
{
    public readonly int Index = index;
    public Command[] Commands = new Command[16];
    public int Count;
    private ValueStore?[] stores = new ValueStore?[16];

    /// <summary>
    /// The returned reference points into the current array. Fill it in before the next Append,
    /// which may move the commands to a larger one.
    /// </summary>
    public ref Command Append()
    {
        if (Count == Commands.Length)
        {
            Array.Resize(ref Commands, Count * 2);
        }

        ref var command = ref Commands[Count];
        // Slots are reused after Clear, which resets only Types, so the old fields must be wiped
        // here.
        command = default;
        command.Lane = Index;
        command.Sequence = Count++;
        return ref command;
    }

    public ValueStore<T> Store<T>(int typeIndex)
    {
        if (typeIndex >= stores.Length)
        {
            Array.Resize(ref stores, Math.Max(typeIndex + 1, stores.Length * 2));
        }

        // The cast holds because a type index belongs to exactly one component type.
        return (ValueStore<T>)(stores[typeIndex] ??= new ValueStore<T>());
    }

    public ValueStore StoreAt(int typeIndex) => stores[typeIndex]!;

    public void Clear()
    {
        for (var i = 0; i < Count; i++)
        {
            Commands[i].Types = null;
        }

        Count = 0;
        foreach (var store in stores)
        {
            store?.Clear();
        }
    }
}

/// <summary>
/// The pooled storage behind <see cref="EntityCommandBuffer"/>. Lane 0 is the single-threaded form; parallel writers
/// use one lane per thread, so recording takes no lock once a thread has its lane.
/// </summary>
internal sealed class CommandBufferData : EntityRemap
{
    private static readonly object PoolGate = new();
    private static readonly Stack<CommandBufferData> Pool = new();
    private static int nextId;
    private static int nextThreadSlot;

    /// <summary>
    /// Zero means the thread has no slot yet. Slots are handed out from 1 and serve every buffer
    /// the thread records into, which leaves lane 0 to MainLane.
    /// </summary>
    [ThreadStatic]
    private static int threadSlot;

    private readonly object laneGate = new();
    private CommandLane?[] lanes = new CommandLane?[8];
    private readonly List<CommandLane> usedLanes = [];
    private Command[] merged = new Command[64];
    private Command[] sortScratch = new Command[64];
    private Entity[] deferred = new Entity[16];
    private int deferredCount;

    public int Id { get; private set; }

    public bool PlayedBack { get; private set; }

    public static CommandBufferData Rent()
    {
        CommandBufferData data;
        lock (PoolGate)
        {
            data = Pool.Count > 0 ? Pool.Pop() : new CommandBufferData();
        }

        // A fresh id per rental lets handles and placeholders from an earlier rental be told apart
        // from current ones.
        data.Id = Interlocked.Increment(ref nextId);
        data.PlayedBack = false;
        return data;
    }

    public void Return()
    {
        // Lanes are emptied but stay in usedLanes, so the next rental reuses their arrays.
        foreach (var lane in usedLanes)
        {
            lane.Clear();
        }

        deferredCount = 0;
        // Merged commands still refer to archetype type arrays; clearing both buffers lets go of
        // them.
        Array.Clear(merged);
        Array.Clear(sortScratch);
        // Ids count up from 1, so 0 makes existing handles stale before the storage becomes
        // available to another renter.
        Id = 0;
        lock (PoolGate)
        {
            Pool.Push(this);
        }
    }

    public CommandLane MainLane => LaneAt(0);

    public CommandLane ThreadLane
    {
        get
        {
            var slot = threadSlot;
            if (slot == 0)
            {
                slot = threadSlot = Interlocked.Increment(ref nextThreadSlot);
            }

            return LaneAt(slot);
        }
    }

    /// <summary>
    /// The counter is shared by all lanes, hence the interlocked step. The first placeholder is
    /// (-1, Id): the negative index marks it, and the version names its buffer.
    /// </summary>
    public Entity NewDeferred() => new(-Interlocked.Increment(ref deferredCount), Id);

    private CommandLane LaneAt(int slot)
    {
        // The lock-free path works on an older array too, because growing copies the same lane
        // objects. A missing lane falls through to the lock, where the current array is checked
        // again.
        var current = Volatile.Read(ref lanes);
        if (slot < current.Length && current[slot] is { } lane)
        {
            return lane;
        }

        lock (laneGate)
        {
            if (slot >= lanes.Length)
            {
                var grown = new CommandLane?[Math.Max(slot + 1, lanes.Length * 2)];
                Array.Copy(lanes, grown, lanes.Length);
                Volatile.Write(ref lanes, grown);
            }

            if (lanes[slot] is not { } created)
            {
                created = new CommandLane(slot);
                lanes[slot] = created;
                usedLanes.Add(created);
            }

            return created;
        }
    }

    public void Playback(EntityManager entityManager)
    {
        if (PlayedBack)
        {
            throw new InvalidOperationException("This command buffer has been played back already.");
        }

        // This check precedes the flag, so a buffer refused here can still be played back later.
        // Once the flag is set, an exception from a command leaves the earlier changes in place
        // and rules out a second attempt.
        entityManager.EnsureStructuralChangeAllowed();
        PlayedBack = true;

        var total = 0;
        lock (laneGate)
        {
            foreach (var lane in usedLanes)
            {
                total += lane.Count;
            }

            if (merged.Length < total)
            {
                merged = new Command[Math.Max(total, merged.Length * 2)];
            }

            total = 0;
            foreach (var lane in usedLanes)
            {
                Array.Copy(lane.Commands, 0, merged, total, lane.Count);
                total += lane.Count;
            }
        }

        var commands = merged.AsSpan(0, total);
        CommandOrder.Sort(commands, ref sortScratch);

        // Ids start at 1 and entry 0 is unused, so 16 placeholders need 17 entries.
        if (deferred.Length <= deferredCount)
        {
            deferred = new Entity[deferredCount + 1];
        }

        // Clears entities left from an earlier rental; Remap relies on Null meaning not created
        // yet.
        Array.Clear(deferred, 0, deferredCount + 1);
        foreach (ref readonly var command in commands)
        {
            Execute(entityManager, command);
        }
    }

    private void Execute(EntityManager entityManager, in Command command)
    {
        // Creating commands come first because they have no existing target to check. A prefab may
        // itself be a placeholder, provided its creating command sorts earlier.
        switch (command.Kind)
        {
            case CommandKind.CreateEntity:
                deferred[command.DeferredId] = command.Types is null
                    ? entityManager.CreateEntity()
                    : entityManager.CreateEntity(command.Types);
                return;
            case CommandKind.Instantiate:
                deferred[command.DeferredId] = entityManager.Instantiate(Remap(command.Target));
                return;
        }

        var target = Remap(command.Target);
        if (!entityManager.Exists(target))
        {
            // The entity went away earlier in this playback or since recording; its commands have nothing to act on.
            return;
        }

        switch (command.Kind)
        {
            case CommandKind.DestroyEntity:
                entityManager.DestroyEntity(target);
                break;
            case CommandKind.AddComponent:
                // The access mode is not recorded and has no effect on which component is meant,
                // as ComponentType equality compares the index alone.
                entityManager.AddComponent(target, new ComponentType(command.TypeIndex, AccessMode.ReadWrite));
                break;
            case CommandKind.RemoveComponent:
                entityManager.RemoveComponent(target, new ComponentType(command.TypeIndex, AccessMode.ReadWrite));
                break;
            case CommandKind.AddComponentValue:
            case CommandKind.SetComponent:
                // Value slots are numbered per lane, so the value must come from the lane that
                // recorded it.
                LaneOf(command).StoreAt(command.TypeIndex).Apply(entityManager, command, target, this);
                break;
        }
    }

    private CommandLane LaneOf(in Command command) => lanes[command.Lane]!;

    /// <summary>
    /// Also called through EntityFields for entities inside component values. Real entities and
    /// Null have an index of 0 or more and pass through unchanged.
    /// </summary>
    public override Entity Remap(Entity entity)
    {
        if (entity.Index >= 0)
        {
            return entity;
        }

        if (entity.Version != Id)
        {
            throw new InvalidOperationException($"{entity} was created by another command buffer.");
        }

        var created = deferred[-entity.Index];
        // Happens when the using command sorts before the creating one, for example a use with
        // sort key 1 of an entity created with sort key 2.
        if (created == Entity.Null)
        {
            throw new InvalidOperationException($"{entity} is used before the command that creates it.");
        }

        return created;
    }
}
