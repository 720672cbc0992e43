/*
 * Checks that a command buffer is still usable and turns each call into a recorded command. A
 * handle pairs pooled storage with the id of its rental, so copies of a disposed handle stay
 * invalid even after the storage is rented again. The buffer's own methods record into the main
 * lane, those of ParallelWriter into the calling thread's lane, and both go through Recorder to
 * fill in the command. Parallel recording has to be finished before Playback, and Dispose comes
 * last.
 */
namespace Kelvaron.Engine.Ecs;

/// <summary>
/// Structural changes recorded now and made at <see cref="Playback"/>. Playback orders commands by sort key, then by
/// the position of the recording entity in a parallel loop, then by recording order; the single-threaded form records
/// everything with sort key 0. Entities created by the buffer are placeholders that later commands of the same buffer
/// may use, also inside recorded component values (nested struct fields too); playback replaces them with the real
/// entities. Commands whose entity no longer exists at playback are skipped. A buffer plays back once and is then
/// disposed, which returns its storage to a pool.
/// </summary>
public readonly struct EntityCommandBuffer : IDisposable
{
    private readonly CommandBufferData? data;
    private readonly int id;

    /// <summary>
    /// Only this constructor rents storage. A default value has no data, so IsCreated is false and
    /// recording on it throws.
    /// </summary>
    public EntityCommandBuffer()
    {
        data = CommandBufferData.Rent();
        id = data.Id;
    }

    /// <summary>
    /// Return sets the storage's id to 0 and the next rental gives it a new one, so a handle
    /// holding id 5 no longer matches in either case.
    /// </summary>
    public bool IsCreated => data is not null && data.Id == id;

    private CommandBufferData Data => IsCreated ? data! : throw new ObjectDisposedException(nameof(EntityCommandBuffer));

    /// <summary>
    /// Recording goes through this check, whereas Playback uses Data and leaves the refusal of a
    /// second run to the storage.
    /// </summary>
    internal CommandBufferData Recording
    {
        get
        {
            var d = Data;
            return d.PlayedBack ? throw new InvalidOperationException("This command buffer has been played back already.") : d;
        }
    }

    /// <summary>
    /// The writer shares this buffer's storage and id, so it stops working when the buffer is
    /// played back or disposed.
    /// </summary>
    public ParallelWriter AsParallelWriter() => new(Recording, id);

    public Entity CreateEntity() => Recorder.CreateEntity(Recording, Recording.MainLane, 0, null);

    /// <summary>
    /// A default archetype throws here, while recording, before a placeholder number is taken.
    /// </summary>
    public Entity CreateEntity(EntityArchetype archetype) =>
        Recorder.CreateEntity(Recording, Recording.MainLane, 0, archetype.TypeArray);

    public Entity Instantiate(Entity prefab) => Recorder.Instantiate(Recording, Recording.MainLane, 0, prefab);

    public void DestroyEntity(Entity entity) => Recorder.Simple(Recording.MainLane, 0, CommandKind.DestroyEntity, entity, 0);

    public void AddComponent<T>(Entity entity) =>
        Recorder.Simple(Recording.MainLane, 0, CommandKind.AddComponent, entity, TypeManager.GetTypeIndex<T>());

    /// <summary>
    /// Only the type index is kept; the access mode of the given type is dropped.
    /// </summary>
    public void AddComponent(Entity entity, ComponentType type) =>
        Recorder.Simple(Recording.MainLane, 0, CommandKind.AddComponent, entity, type.TypeIndex);

    /// <summary>
    /// If the entity already has the component at playback, its value is overwritten.
    /// </summary>
    public void AddComponent<T>(Entity entity, T value)
        where T : struct => Recorder.Value(Recording.MainLane, 0, CommandKind.AddComponentValue, entity, value);

    /// <summary>
    /// A missing component shows up at playback, not here: an entity that exists without it makes
    /// Playback throw, so an earlier command has to add it.
    /// </summary>
    public void SetComponent<T>(Entity entity, T value)
        where T : struct => Recorder.Value(Recording.MainLane, 0, CommandKind.SetComponent, entity, value);

    public void RemoveComponent<T>(Entity entity) =>
        Recorder.Simple(Recording.MainLane, 0, CommandKind.RemoveComponent, entity, TypeManager.GetTypeIndex<T>());

    public void RemoveComponent(Entity entity, ComponentType type) =>
        Recorder.Simple(Recording.MainLane, 0, CommandKind.RemoveComponent, entity, type.TypeIndex);

    public void Playback(EntityManager entityManager) => Data.Playback(entityManager);

    /// <summary>
    /// A second call, or a call on another copy of the handle, does nothing because the id no
    /// longer matches. Commands not yet played back are discarded.
    /// </summary>
    public void Dispose()
    {
        if (IsCreated)
        {
            data!.Return();
        }
    }

    /// <summary>The same commands with a sort key first, safe to record from many threads at once.</summary>
    public readonly struct ParallelWriter
    {
        private readonly CommandBufferData data;
        private readonly int id;

        internal ParallelWriter(CommandBufferData data, int id)
        {
            this.data = data;
            this.id = id;
        }

        /// <summary>
        /// The null test covers a default writer. The id test catches storage that was returned,
        /// even if another buffer is using it by now.
        /// </summary>
        private CommandBufferData Recording =>
            data is not null && data.Id == id && !data.PlayedBack
                ? data
                : throw new InvalidOperationException("The command buffer behind this writer has been played back or disposed.");

        /// <summary>
        /// ThreadLane is looked up on each call, so one writer can be shared between threads and
        /// each still appends to its own lane.
        /// </summary>
        public Entity CreateEntity(int sortKey) => Recorder.CreateEntity(Recording, Recording.ThreadLane, sortKey, null);

        public Entity CreateEntity(int sortKey, EntityArchetype archetype) =>
            Recorder.CreateEntity(Recording, Recording.ThreadLane, sortKey, archetype.TypeArray);

        /// <summary>
        /// The prefab may be a placeholder from this buffer if its creating command sorts earlier,
        /// for instance through a lower sort key.
        /// </summary>
        public Entity Instantiate(int sortKey, Entity prefab) =>
            Recorder.Instantiate(Recording, Recording.ThreadLane, sortKey, prefab);

        public void DestroyEntity(int sortKey, Entity entity) =>
            Recorder.Simple(Recording.ThreadLane, sortKey, CommandKind.DestroyEntity, entity, 0);

        public void AddComponent<T>(int sortKey, Entity entity) =>
            Recorder.Simple(Recording.ThreadLane, sortKey, CommandKind.AddComponent, entity, TypeManager.GetTypeIndex<T>());

        public void AddComponent(int sortKey, Entity entity, ComponentType type) =>
            Recorder.Simple(Recording.ThreadLane, sortKey, CommandKind.AddComponent, entity, type.TypeIndex);

        public void AddComponent<T>(int sortKey, Entity entity, T value)
            where T : struct => Recorder.Value(Recording.ThreadLane, sortKey, CommandKind.AddComponentValue, entity, value);

        public void SetComponent<T>(int sortKey, Entity entity, T value)
            where T : struct => Recorder.Value(Recording.ThreadLane, sortKey, CommandKind.SetComponent, entity, value);

        public void RemoveComponent<T>(int sortKey, Entity entity) =>
            Recorder.Simple(Recording.ThreadLane, sortKey, CommandKind.RemoveComponent, entity, TypeManager.GetTypeIndex<T>());

        public void RemoveComponent(int sortKey, Entity entity, ComponentType type) =>
            Recorder.Simple(Recording.ThreadLane, sortKey, CommandKind.RemoveComponent, entity, type.TypeIndex);
    }

    private static class Recorder
    {
        /// <summary>
        /// The placeholder is numbered before the command is written, and the command stores the
        /// same number as a positive value: entity (-2, id) gives DeferredId 2. The types array is
        /// kept by reference until playback.
        /// </summary>
        public static Entity CreateEntity(CommandBufferData data, CommandLane lane, int sortKey, ComponentType[]? types)
        {
            var entity = data.NewDeferred();
            ref var command = ref Begin(lane, sortKey, CommandKind.CreateEntity, Entity.Null);
            command.DeferredId = -entity.Index;
            command.Types = types;
            return entity;
        }

        /// <summary>
        /// Target holds the prefab to copy, and DeferredId the placeholder that will stand for the
        /// copy.
        /// </summary>
        public static Entity Instantiate(CommandBufferData data, CommandLane lane, int sortKey, Entity prefab)
        {
            var entity = data.NewDeferred();
            ref var command = ref Begin(lane, sortKey, CommandKind.Instantiate, prefab);
            command.DeferredId = -entity.Index;
            return entity;
        }

        public static void Simple(CommandLane lane, int sortKey, CommandKind kind, Entity entity, int typeIndex) =>
            Begin(lane, sortKey, kind, entity).TypeIndex = typeIndex;

        /// <summary>
        /// The value is stored before the command is appended, so a command never refers to a slot
        /// that was not filled. Both use the same lane, which is where playback looks the slot up.
        /// </summary>
        public static void Value<T>(CommandLane lane, int sortKey, CommandKind kind, Entity entity, T value)
        {
            var typeIndex = TypeManager.GetTypeIndex<T>();
            var slot = lane.Store<T>(typeIndex).Add(value);
            ref var command = ref Begin(lane, sortKey, kind, entity);
            command.TypeIndex = typeIndex;
            command.ValueSlot = slot;
        }

        /// <summary>
        /// Returns a reference into the lane's array for the caller to complete; it must not be
        /// held across another append to that lane.
        /// </summary>
        private static ref Command Begin(CommandLane lane, int sortKey, CommandKind kind, Entity entity)
        {
            ref var command = ref lane.Append();
            command.Kind = kind;
            command.SortKey = sortKey;
            // Captured at recording time, since it orders commands that share a sort key,
            // whichever thread recorded them.
            command.LoopPosition = JobContext.CurrentLoopPosition;
            command.Target = entity;
            return ref command;
        }
    }
}
