namespace Kelvaron.Engine.Ecs;

/// <summary>Marks an entity template: every query skips it unless it asks for it; <c>Instantiate</c> drops it on the copies.</summary>
public struct Prefab
{
}

/// <summary>Marks an entity that takes no part in queries unless they ask for it.</summary>
public struct Disabled
{
}

/// <summary>
/// The entities that form one unit with their root (the root first, then its descendants). <c>Instantiate</c> copies
/// the whole group and <c>DestroyEntity</c> destroys it.
/// </summary>
public sealed class LinkedEntityGroup
{
    public LinkedEntityGroup()
    {
    }

    public LinkedEntityGroup(IEnumerable<Entity> entities) => Entities.AddRange(entities);

    public List<Entity> Entities { get; } = [];
}
