/*
 * Reports trigger overlaps between kinematic bodies and other non-dynamic bodies. Step runs the
 * search after each library step, so it sees the poses just reached. A bounding-box query on the
 * library's tree gathers candidates, which are then narrowed by motion type, trigger flag and
 * layer masks before the exact overlap test. Hits join the contact filter's trigger buffer, which
 * CollectEvents drains once all steps are done.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Kelvaron.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Scratch list reused for each kinematic body to avoid allocating; its contents hold for one
    /// query.
    /// </summary>
    private readonly List<IDynamicTreeProxy> _candidates = new(64);

    // Jitter never tests a pair in which neither body is dynamic, so a kinematic body meeting a static or
    // kinematic trigger (a carried weapon reaching a coin) would go unreported. Those pairs are tested here.
    private void FindKinematicTriggerOverlaps()
    {
        foreach (var record in _records)
        {
            if (record.MotionType != PhysicsMotionType.Kinematic || record.Shape is not { } shape)
            {
                continue;
            }

            var body = record.Body;
            shape.CalculateBoundingBox(body.Orientation, body.Position, out var box);
            _candidates.Clear();
            var sink = new ProxySink(_candidates);
            _world.DynamicTree.Query(ref sink, box);

            foreach (var proxy in _candidates)
            {
                if (proxy is not RigidBodyShape otherShape
                    || otherShape == shape
                    || RecordOf(otherShape) is not { } other
                    || other.MotionType == PhysicsMotionType.Dynamic
                    || !(record.IsTrigger || other.IsTrigger)
                    || (record.BelongsTo & other.CollidesWith) == 0
                    || (other.BelongsTo & record.CollidesWith) == 0)
                {
                    continue;
                }

                var otherBody = other.Body;
                if (NarrowPhase.Overlap(shape, otherShape, body.Orientation, otherBody.Orientation, body.Position, otherBody.Position))
                {
                    var a = record.Entity;
                    var b = other.Entity;
                    // Two kinematic bodies find each other once from each side; ordering makes
                    // both events equal, so the drain keeps one.
                    EntityPair.Order(ref a, ref b);
                    _filter.RawTriggers.Add(new TriggerEvent(a, b));
                }
            }
        }
    }

    private readonly struct ProxySink(List<IDynamicTreeProxy> target) : ISink<IDynamicTreeProxy>
    {
        public void Add(in IDynamicTreeProxy item) => target.Add(item);
    }
}
