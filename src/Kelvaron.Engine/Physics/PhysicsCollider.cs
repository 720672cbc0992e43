using System.Numerics;

namespace Kelvaron.Engine.Physics;

public enum ColliderShape
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
}

/// <summary>
/// The collision shape of a body. <see cref="Size"/> reads by shape: a box's full extents; a sphere's radius in x;
/// a capsule's or cylinder's radius in x and full height (caps included) in y along its local y axis.
/// <see cref="Offset"/> and <see cref="Orientation"/> place the shape in the body's frame.
/// </summary>
public record struct PhysicsCollider
{
    public const uint AllLayers = uint.MaxValue;
    public const float DefaultFriction = 0.5f;

    public ColliderShape Shape;
    public Vector3 Size;
    public Vector3 Offset;

    /// <summary>A zero quaternion (the default value) counts as identity.</summary>
    public Quaternion Orientation;

    /// <summary>Reports overlaps as trigger events and never pushes or is pushed.</summary>
    public bool IsTrigger;

    /// <summary>Contacts with this collider are reported as collision events.</summary>
    public bool RaisesCollisionEvents;

    /// <summary>Two colliders meet only when each one's <see cref="BelongsTo"/> shares a bit with the other's <see cref="CollidesWith"/>.</summary>
    public uint BelongsTo;
    public uint CollidesWith;

    public float Friction;

    /// <summary>Bounciness in [0, 1].</summary>
    public float Restitution;

    public static PhysicsCollider Box(Vector3 size) => Create(ColliderShape.Box, size);

    public static PhysicsCollider Sphere(float radius) => Create(ColliderShape.Sphere, new Vector3(radius, 0f, 0f));

    public static PhysicsCollider Capsule(float radius, float height) => Create(ColliderShape.Capsule, new Vector3(radius, height, 0f));

    public static PhysicsCollider Cylinder(float radius, float height) => Create(ColliderShape.Cylinder, new Vector3(radius, height, 0f));

    public readonly PhysicsCollider AsTrigger() => this with { IsTrigger = true };

    public readonly PhysicsCollider WithCollisionEvents() => this with { RaisesCollisionEvents = true };

    public readonly PhysicsCollider WithLayers(uint belongsTo, uint collidesWith) => this with { BelongsTo = belongsTo, CollidesWith = collidesWith };

    private static PhysicsCollider Create(ColliderShape shape, Vector3 size) => new()
    {
        Shape = shape,
        Size = size,
        Orientation = Quaternion.Identity,
        BelongsTo = AllLayers,
        CollidesWith = AllLayers,
        Friction = DefaultFriction,
    };
}
