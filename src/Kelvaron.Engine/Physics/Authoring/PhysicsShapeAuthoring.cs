using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Physics.Authoring;

/// <summary>
/// The collision shape of an object, in the object's own units: the object's world scale is applied when it
/// converts. Without a <see cref="PhysicsBodyAuthoring"/> on the same object the shape is a static body.
/// </summary>
public sealed class PhysicsShapeAuthoring : Behaviour
{
    public ColliderShape ShapeType = ColliderShape.Box;

    /// <summary>A box's full extents.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>A sphere's, capsule's or cylinder's radius.</summary>
    public float Radius = 0.5f;

    /// <summary>A capsule's or cylinder's full height along its y axis, caps included.</summary>
    public float Height = 2f;

    public Vector3 Center;

    public Quaternion Orientation = Quaternion.Identity;

    public bool IsTrigger;

    public bool RaisesCollisionEvents;

    public uint BelongsTo = PhysicsCollider.AllLayers;

    public uint CollidesWith = PhysicsCollider.AllLayers;

    public float Friction = PhysicsCollider.DefaultFriction;

    public float Restitution;

    /// <summary>The collider for an object whose world scale is <paramref name="scale"/>.</summary>
    public PhysicsCollider ToCollider(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var radial = MathF.Max(s.X, s.Z);
        var size = ShapeType switch
        {
            ColliderShape.Box => Size * s,
            ColliderShape.Sphere => new Vector3(Radius * MathF.Max(radial, s.Y), 0f, 0f),
            _ => new Vector3(Radius * radial, Height * s.Y, 0f),
        };
        return new PhysicsCollider
        {
            Shape = ShapeType,
            Size = size,
            Offset = Center * scale,
            Orientation = Orientation == default ? Quaternion.Identity : Quaternion.Normalize(Orientation),
            IsTrigger = IsTrigger,
            RaisesCollisionEvents = RaisesCollisionEvents,
            BelongsTo = BelongsTo,
            CollidesWith = CollidesWith,
            Friction = Friction,
            Restitution = Restitution,
        };
    }
}
