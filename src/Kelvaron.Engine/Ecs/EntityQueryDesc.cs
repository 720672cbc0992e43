namespace Kelvaron.Engine.Ecs;

[Flags]
public enum EntityQueryOptions
{
    Default = 0,
    IncludePrefab = 1,
    IncludeDisabled = 2,
}

/// <summary>
/// A query's filter: every type of <see cref="All"/>, at least one of <see cref="Any"/> (when given), none of
/// <see cref="None"/>. <see cref="Prefab"/> and <see cref="Disabled"/> entities are left out unless the options, or
/// All/Any, name them.
/// </summary>
public sealed class EntityQueryDesc
{
    public ComponentType[] All { get; init; } = [];

    public ComponentType[] Any { get; init; } = [];

    public ComponentType[] None { get; init; } = [];

    public EntityQueryOptions Options { get; init; }
}

/// <summary>Builds an <see cref="EntityQueryDesc"/> one type at a time.</summary>
public sealed class EntityQueryBuilder
{
    private readonly List<ComponentType> all = [];
    private readonly List<ComponentType> any = [];
    private readonly List<ComponentType> none = [];
    private EntityQueryOptions options;

    public EntityQueryBuilder WithAll<T>()
    {
        all.Add(ComponentType.ReadWrite<T>());
        return this;
    }

    public EntityQueryBuilder WithAllReadOnly<T>()
    {
        all.Add(ComponentType.ReadOnly<T>());
        return this;
    }

    public EntityQueryBuilder WithAny<T>()
    {
        any.Add(ComponentType.ReadOnly<T>());
        return this;
    }

    public EntityQueryBuilder WithNone<T>()
    {
        none.Add(ComponentType.ReadOnly<T>());
        return this;
    }

    public EntityQueryBuilder WithOptions(EntityQueryOptions value)
    {
        options = value;
        return this;
    }

    public EntityQueryDesc ToDesc() => new() { All = [.. all], Any = [.. any], None = [.. none], Options = options };

    public EntityQuery Build(EntityManager entityManager) => entityManager.CreateEntityQuery(ToDesc());
}
