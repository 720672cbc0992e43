using JitterWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// Applies the layer masks before the narrow phase, finds the contacts of sphere pairs itself (see
/// <see cref="SphereContacts"/>), turns trigger contacts into trigger events without a response, and records
/// collision events for pairs that ask for them. Runs on the library's worker threads when the world steps
/// multi-threaded, so it only reads body records and appends to thread-safe buffers.
/// </summary>
internal sealed class PhysicsContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly JitterWorld _jitter;

    public PhysicsContactFilter(PhysicsWorld world, JitterWorld jitter)
    {
        _world = world;
        _jitter = jitter;
    }

    public EventBuffer<TriggerEvent> RawTriggers { get; } = new(1024);

    public EventBuffer<CollisionEvent> RawCollisions { get; } = new(4096);

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b)
        {
            return true;
        }

        var ra = _world.RecordOf(a);
        var rb = _world.RecordOf(b);
        if (ra is not null && rb is not null
            && ((ra.BelongsTo & rb.CollidesWith) == 0 || (rb.BelongsTo & ra.CollidesWith) == 0))
        {
            return false;
        }

        return !_world.Settings.ExactSphereContacts || !DetectDirectly(a, b, ra, rb);
    }

    // What the library's own detection does for a pair, with the exact sphere test in place of its general one;
    // false leaves the pair to the library.
    private bool DetectDirectly(RigidBodyShape a, RigidBodyShape b, PhysicsBodyRecord? ra, PhysicsBodyRecord? rb)
    {
        if (b.ShapeId < a.ShapeId)
        {
            (a, b) = (b, a);
        }

        // The library drops these pairs before any test, whatever their shapes.
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        if ((!bodyA.IsActive && !bodyB.IsActive)
            || (bodyA.MotionType != MotionType.Dynamic && bodyB.MotionType != MotionType.Dynamic))
        {
            return true;
        }

        if (!SphereContacts.TryDescribe(a, out var primitiveA) || !SphereContacts.TryDescribe(b, out var primitiveB)
            || (primitiveA.IsBox && primitiveB.IsBox))
        {
            return false;
        }

        if (SphereContacts.Collide(primitiveA, primitiveB, out var pointA, out var pointB, out var normal, out _)
            && Respond(ra, rb))
        {
            _jitter.RegisterContact(a.ShapeId, b.ShapeId, bodyA, bodyB, pointA, pointB, normal);
        }

        return true;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
        Respond(_world.RecordOf(shapeA), _world.RecordOf(shapeB));

    // For a pair in contact: records its trigger or collision event, and says whether it gets a contact response.
    private bool Respond(PhysicsBodyRecord? ra, PhysicsBodyRecord? rb)
    {
        if (ra is null || rb is null)
        {
            return true;
        }

        if (ra.IsTrigger || rb.IsTrigger)
        {
            var (ea, eb) = Ordered(ra.Entity, rb.Entity);
            RawTriggers.Add(new TriggerEvent(ea, eb));
            return false;
        }

        if (ra.RaisesCollisionEvents || rb.RaisesCollisionEvents)
        {
            var (ea, eb) = Ordered(ra.Entity, rb.Entity);
            RawCollisions.Add(new CollisionEvent(ea, eb));
        }

        return true;
    }

    private static (Entity, Entity) Ordered(Entity a, Entity b)
    {
        EntityPair.Order(ref a, ref b);
        return (a, b);
    }
}
