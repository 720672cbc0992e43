using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game;

/// <summary>
/// Carries events from a system's jobs to the main thread within the same update. A job raises each event through a
/// trigger, which records an entity carrying the payload <typeparamref name="T"/>; <c>CaptureEvents</c> plays the
/// records back, hands every payload to the action in sort-key order, and destroys the event entities again, also
/// when the action throws, so no event is ever delivered twice.
/// </summary>
public sealed class EcsEvents_SameFrame<T>
    where T : struct
{
    public World world;
    public EntityManager entityManager;
    public EntityArchetype eventEntityArchetype;
    public EntityQuery eventEntityQuery;
    public Action<T>? OnEventAction;
    public EntityCommandBuffer entityCommandBuffer;

    private readonly List<T> payloads = [];

    public EcsEvents_SameFrame(World world, Action<T>? OnEventAction = null)
    {
        this.world = world;
        this.OnEventAction = OnEventAction;
        entityManager = world.EntityManager;
        eventEntityArchetype = entityManager.CreateArchetype(ComponentType.ReadWrite<T>());
        eventEntityQuery = entityManager.CreateEntityQuery(ComponentType.ReadOnly<T>());
    }

    /// <summary>A trigger for a parallel job; each call starts a new command buffer.</summary>
    public EventTrigger GetEventTrigger()
    {
        entityCommandBuffer = new EntityCommandBuffer();
        return new EventTrigger(entityCommandBuffer, eventEntityArchetype);
    }

    /// <summary>A trigger for a job that runs on one thread, with a command buffer of its own.</summary>
    public EventTrigger_NotConcurrent GetEventTriggerNotConcurrent() =>
        new(new EntityCommandBuffer(), eventEntityArchetype);

    /// <summary>Delivers the trigger's events to <paramref name="action"/>, or to <see cref="OnEventAction"/> when none is given.</summary>
    public void CaptureEvents(EventTrigger trigger, JobHandle jobHandle, Action<T>? action) =>
        trigger.Playback(jobHandle, this, action ?? OnEventAction);

    public void CaptureEvents(EventTrigger_NotConcurrent trigger, JobHandle jobHandle, Action<T>? action) =>
        trigger.Playback(jobHandle, this, action ?? OnEventAction);

    internal void Playback(EntityCommandBuffer buffer, JobHandle jobHandle, Action<T>? action)
    {
        jobHandle.Complete();
        try
        {
            try
            {
                buffer.Playback(entityManager);
            }
            finally
            {
                buffer.Dispose();
            }

            if (!eventEntityQuery.IsEmpty)
            {
                eventEntityQuery.ToComponentDataArray(payloads);
                foreach (var payload in payloads)
                {
                    action?.Invoke(payload);
                }
            }
        }
        finally
        {
            // An action that throws must not leave its events behind to be delivered again by the next update.
            payloads.Clear();
            entityManager.DestroyEntity(eventEntityQuery);
        }
    }

    /// <summary>Raises events from a parallel job; the sort key orders them at delivery.</summary>
    public readonly struct EventTrigger
    {
        private readonly EntityCommandBuffer buffer;
        public readonly EntityCommandBuffer.ParallelWriter entityCommandBuffer;
        public readonly EntityArchetype entityArchetype;

        internal EventTrigger(EntityCommandBuffer buffer, EntityArchetype archetype)
        {
            this.buffer = buffer;
            entityCommandBuffer = buffer.AsParallelWriter();
            entityArchetype = archetype;
        }

        public void TriggerEvent(int entityInQueryIndex) => entityCommandBuffer.CreateEntity(entityInQueryIndex, entityArchetype);

        public void TriggerEvent(int entityInQueryIndex, T t)
        {
            var entity = entityCommandBuffer.CreateEntity(entityInQueryIndex, entityArchetype);
            entityCommandBuffer.SetComponent(entityInQueryIndex, entity, t);
        }

        public void Playback(JobHandle jobHandle, EcsEvents_SameFrame<T> events, Action<T>? action) =>
            events.Playback(buffer, jobHandle, action);
    }

    /// <summary>Raises events from a job on one thread, in recording order.</summary>
    public readonly struct EventTrigger_NotConcurrent
    {
        public readonly EntityCommandBuffer entityCommandBuffer;
        public readonly EntityArchetype entityArchetype;

        internal EventTrigger_NotConcurrent(EntityCommandBuffer buffer, EntityArchetype archetype)
        {
            entityCommandBuffer = buffer;
            entityArchetype = archetype;
        }

        public void TriggerEvent() => entityCommandBuffer.CreateEntity(entityArchetype);

        public void TriggerEvent(T t)
        {
            var entity = entityCommandBuffer.CreateEntity(entityArchetype);
            entityCommandBuffer.SetComponent(entity, t);
        }

        public void Playback(JobHandle jobHandle, EcsEvents_SameFrame<T> events, Action<T>? action) =>
            events.Playback(entityCommandBuffer, jobHandle, action);
    }
}
