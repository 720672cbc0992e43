using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Physics;

/// <summary>Two bodies touched during a step. <see cref="EntityA"/> has the lower index.</summary>
public readonly record struct CollisionEvent(Entity EntityA, Entity EntityB) : IComparable<CollisionEvent>
{
    public int CompareTo(CollisionEvent other) => EntityPair.Compare(EntityA, EntityB, other.EntityA, other.EntityB);
}

/// <summary>A trigger and another body overlapped during a step. <see cref="EntityA"/> has the lower index.</summary>
public readonly record struct TriggerEvent(Entity EntityA, Entity EntityB) : IComparable<TriggerEvent>
{
    public int CompareTo(TriggerEvent other) => EntityPair.Compare(EntityA, EntityB, other.EntityA, other.EntityB);
}

internal static class EntityPair
{
    public static void Order(ref Entity a, ref Entity b)
    {
        if (Compare(b, a) < 0)
        {
            (a, b) = (b, a);
        }
    }

    public static int Compare(Entity a, Entity b)
    {
        var c = a.Index.CompareTo(b.Index);
        return c != 0 ? c : a.Version.CompareTo(b.Version);
    }

    public static int Compare(Entity a1, Entity b1, Entity a2, Entity b2)
    {
        var c = Compare(a1, a2);
        return c != 0 ? c : Compare(b1, b2);
    }
}
