using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private uint _rayMask;
    private bool _rayIncludesTriggers;
    private PhysicsBodyRecord? _rayBest;
    private float _rayBestLambda;
    private JVector _rayBestNormal;

    /// <summary>
    /// Casts a ray from <paramref name="from"/> to <paramref name="to"/> against the colliders whose
    /// <see cref="PhysicsCollider.BelongsTo"/> shares a bit with <paramref name="collidesWith"/> and returns the nearest.
    /// Triggers are skipped unless asked for. A ray with non-finite ends or of zero length hits nothing.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, uint collidesWith, out RaycastHit hit, bool includeTriggers = false)
    {
        hit = default;
        var direction = to - from;
        if (!IsFinite(from) || !IsFinite(to))
        {
            _guard.ReportBadQuery("a non-finite ray");
            return false;
        }

        if (direction.LengthSquared() == 0f || collidesWith == 0)
        {
            return false;
        }

        _rayMask = collidesWith;
        _rayIncludesTriggers = includeTriggers;
        _rayBest = null;
        // The bound is exclusive, so nudge it to keep a hit exactly at the ray's end. Every hit goes through the
        // post filter, which keeps the nearest itself: the tree keeps the first of equally near hits, and which
        // comes first depends on the tree's layout, which multi-threaded steps do not build the same each time.
        _world.DynamicTree.RayCast(from.ToJitter(), direction.ToJitter(), 1f + 1e-6f, _rayPre, _rayPost, out _, out _, out _);
        if (_rayBest is not { } record)
        {
            return false;
        }

        _rayBest = null;
        var fraction = Math.Clamp(_rayBestLambda, 0f, 1f);
        hit = new RaycastHit(record.Entity, from + direction * fraction, _rayBestNormal.ToNumerics(), fraction);
        return true;
    }

    private bool RayPostFilter(DynamicTree.RayCastResult result)
    {
        if (result.Entity is RigidBodyShape shape && RecordOf(shape) is { } record
            && (_rayBest is null || result.Lambda < _rayBestLambda
                || (result.Lambda == _rayBestLambda && record.Entity.Index < _rayBest.Entity.Index)))
        {
            _rayBest = record;
            _rayBestLambda = result.Lambda;
            _rayBestNormal = result.Normal;
        }

        return false;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && RecordOf(shape) is { } record
        && (record.BelongsTo & _rayMask) != 0
        && (_rayIncludesTriggers || !record.IsTrigger);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
