using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private uint _rayMask;
    private bool _rayIncludesTriggers;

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
        // The bound is exclusive, so nudge it to keep a hit exactly at the ray's end.
        if (!_world.DynamicTree.RayCast(from.ToJitter(), direction.ToJitter(), 1f + 1e-6f, _rayPre, null, out var proxy, out var normal, out var lambda)
            || proxy is not RigidBodyShape shape
            || RecordOf(shape) is not { } record)
        {
            return false;
        }

        var fraction = Math.Clamp(lambda, 0f, 1f);
        hit = new RaycastHit(record.Entity, from + direction * fraction, normal.ToNumerics(), fraction);
        return true;
    }

    private bool RayPreFilter(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape
        && RecordOf(shape) is { } record
        && (record.BelongsTo & _rayMask) != 0
        && (_rayIncludesTriggers || !record.IsTrigger);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
