namespace Kelvaron.Engine.Ecs;

/// <summary>
/// Reads and writes one component type by entity. Take it on the main thread (it may create the type's pool), then
/// read it from parallel jobs; a job writes only its own entity's components. Stays valid across frames.
/// </summary>
public readonly struct ComponentLookup<T>
{
    private readonly EntityManager entityManager;
    private readonly ComponentPool<T> pool;

    internal ComponentLookup(EntityManager entityManager, ComponentPool<T> pool, bool isReadOnly)
    {
        this.entityManager = entityManager;
        this.pool = pool;
        IsReadOnly = isReadOnly;
    }

    public bool IsReadOnly { get; }

    public T this[Entity entity]
    {
        get => GetRef(entity);
        set
        {
            if (IsReadOnly)
            {
                throw new InvalidOperationException($"This lookup of {typeof(T).Name} is read-only.");
            }

            GetRef(entity) = value;
        }
    }

    public bool HasComponent(Entity entity) => entityManager.Exists(entity) && pool.Has(entity.Index);

    public bool TryGetComponent(Entity entity, out T value)
    {
        if (HasComponent(entity))
        {
            value = pool.ValueAt(pool.IndexOf(entity.Index));
            return true;
        }

        value = default!;
        return false;
    }

    /// <summary>A reference to the stored value; valid until the next structural change.</summary>
    public ref T GetRef(Entity entity)
    {
        if (!HasComponent(entity))
        {
            throw new ArgumentException(
                entityManager.Exists(entity) ? $"{entity} has no {typeof(T).Name}." : $"{entity} does not exist.",
                nameof(entity));
        }

        return ref pool.ValueAt(pool.IndexOf(entity.Index));
    }
}
