/*
 * Repairs collider and body values in place before PhysicsWorld passes them to the physics
 * library. SetBody runs SanitizeState on its copy of each description, and SanitizeCollider runs
 * when a collider is new or changed. Both note what they replace as Fault bits and end in Report,
 * which logs the kinds not yet in the shared _reported mask. Raycast uses that mask too, through
 * ReportBadQuery.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// Replaces values the physics library would reject (sizes ≤ 0, NaN, negative friction and the like) so that one
/// bad piece of content cannot stop the frame. Each kind of fault is logged once per world.
/// </summary>
internal sealed class PhysicsGuard
{
    public const float MinimumSize = 0.001f;

    /// <summary>
    /// Kinds already logged. Bits are added and not cleared, so a second entity with the same kind
    /// of fault is repaired silently.
    /// </summary>
    private Fault _reported;

    [Flags]
    private enum Fault
    {
        None = 0,
        Size = 1 << 0,
        ShapeKind = 1 << 1,
        Placement = 1 << 2,
        Material = 1 << 3,
        Pose = 1 << 4,
        Velocity = 1 << 5,
        Mass = 1 << 6,
        Damping = 1 << 7,
        Gravity = 1 << 8,
        Query = 1 << 9,
        MotionKind = 1 << 10,
    }

    /// <summary>Makes <paramref name="c"/> buildable; returns whether anything had to change.</summary>
    public bool SanitizeCollider(Entity entity, ref PhysicsCollider c)
    {
        var faults = Fault.None;
        if (c.Shape is < ColliderShape.Box or > ColliderShape.Cylinder)
        {
            c.Shape = ColliderShape.Box;
            faults |= Fault.ShapeKind;
        }

        var size = c.Size;
        switch (c.Shape)
        {
            case ColliderShape.Box:
                size = new Vector3(Positive(size.X, ref faults), Positive(size.Y, ref faults), Positive(size.Z, ref faults));
                break;
            case ColliderShape.Sphere:
                size.X = Positive(size.X, ref faults);
                break;
            // Capsule and cylinder read X as radius and Y as full height; Z is not used to build
            // them, so it stays as given.
            default:
                size.X = Positive(size.X, ref faults);
                size.Y = Positive(size.Y, ref faults);
                break;
        }

        c.Size = size;

        if (!IsFinite(c.Offset))
        {
            c.Offset = Vector3.Zero;
            faults |= Fault.Placement;
        }

        c.Orientation = Rotation(c.Orientation, ref faults, Fault.Placement);

        // The negated comparison also catches NaN. A friction of -0.5 becomes 0, while NaN and
        // positive infinity become the default.
        if (!(c.Friction >= 0f) || float.IsPositiveInfinity(c.Friction))
        {
            c.Friction = c.Friction < 0f ? 0f : PhysicsCollider.DefaultFriction;
            faults |= Fault.Material;
        }

        if (!(c.Restitution >= 0f && c.Restitution <= 1f))
        {
            // NaN needs its own case because Math.Clamp would return it unchanged; 1.5 becomes 1
            // and -0.2 becomes 0.
            c.Restitution = float.IsNaN(c.Restitution) ? 0f : Math.Clamp(c.Restitution, 0f, 1f);
            faults |= Fault.Material;
        }

        Report(entity, faults);
        // Stays false for silent adjustments, such as a size of 0.0002 raised to the minimum or a
        // zero quaternion read as identity.
        return faults != Fault.None;
    }

    /// <summary>Fixes pose, velocity and mass values; a non-finite pose falls back to <paramref name="fallbackPosition"/>.</summary>
    public void SanitizeState(Entity entity, ref PhysicsBodyDescription d, Vector3 fallbackPosition, Quaternion fallbackRotation)
    {
        var faults = Fault.None;
        if (!IsFinite(d.Position))
        {
            d.Position = fallbackPosition;
            faults |= Fault.Pose;
        }

        // A zero quaternion has no direction, and normalising it would give NaN, so it takes the
        // fallback as well.
        if (!IsFinite(d.Rotation) || d.Rotation == default)
        {
            d.Rotation = fallbackRotation;
            faults |= Fault.Pose;
        }
        else
        {
            d.Rotation = Quaternion.Normalize(d.Rotation);
        }

        if (!IsFinite(d.Velocity.Linear) || !IsFinite(d.Velocity.Angular))
        {
            // Sound components survive: (NaN, 2, 0) becomes (0, 2, 0).
            d.Velocity = new PhysicsVelocity(Finite(d.Velocity.Linear), Finite(d.Velocity.Angular));
            faults |= Fault.Velocity;
        }

        if (d.MotionType == PhysicsMotionType.Dynamic)
        {
            var m = d.Mass;
            if (!(m.InverseMass >= 0f) || float.IsPositiveInfinity(m.InverseMass))
            {
                m.InverseMass = 0f;
                faults |= Fault.Mass;
            }

            var i = m.InverseInertia;
            // A negative or non-finite component becomes 0, which locks rotation about that axis.
            var fixedInertia = new Vector3(NonNegative(i.X), NonNegative(i.Y), NonNegative(i.Z));
            if (fixedInertia != i || !IsFinite(i))
            {
                m.InverseInertia = fixedInertia;
                faults |= Fault.Mass;
            }

            d.Mass = m;
            // Must follow the repair above, so that an inverse mass just reset to 0 also turns the
            // body kinematic. A 0 given on purpose does the same without counting as a fault.
            if (m.InverseMass == 0f)
            {
                d.MotionType = PhysicsMotionType.Kinematic;
            }
        }
        else if (d.MotionType is < PhysicsMotionType.Dynamic or > PhysicsMotionType.Static)
        {
            d.MotionType = PhysicsMotionType.Static;
            faults |= Fault.MotionKind;
        }

        if (!(d.Damping.Linear >= 0f) || !(d.Damping.Angular >= 0f) || !float.IsFinite(d.Damping.Linear) || !float.IsFinite(d.Damping.Angular))
        {
            // Linear and angular rates are repaired separately, so (NaN, 0.05) becomes (0, 0.05).
            d.Damping = new PhysicsDamping(NonNegative(d.Damping.Linear), NonNegative(d.Damping.Angular));
            faults |= Fault.Damping;
        }

        // Negative factors pass, since they are finite and simply reverse gravity for the body.
        if (!float.IsFinite(d.GravityFactor))
        {
            d.GravityFactor = 1f;
            faults |= Fault.Gravity;
        }

        Report(entity, faults);
    }

    /// <summary>
    /// Logs the first bad query only; the caller still has to reject the query itself, as Raycast
    /// does by returning false.
    /// </summary>
    public void ReportBadQuery(string what)
    {
        if ((_reported & Fault.Query) == 0)
        {
            _reported |= Fault.Query;
            Log.Warning($"physics: ignored a query with {what}");
        }
    }

    private void Report(Entity entity, Fault faults)
    {
        // With Size already reported, faults of Size and Mass leave just Mass to log.
        var fresh = faults & ~_reported;
        if (fresh == Fault.None)
        {
            return;
        }

        _reported |= fresh;
        Log.Warning($"physics: {entity} has unusable body values ({fresh}); replaced with the nearest usable ones");
    }

    /// <summary>
    /// Size of at least MinimumSize: -2 becomes 2, and 0, NaN or infinity become 0.001, each with a
    /// fault; 0.0002 becomes 0.001 without one.
    /// </summary>
    private static float Positive(float v, ref Fault faults)
    {
        if (v > 0f && float.IsFinite(v))
        {
            return MathF.Max(v, MinimumSize);
        }

        faults |= Fault.Size;
        return v < 0f && float.IsFinite(v) ? MathF.Max(-v, MinimumSize) : MinimumSize;
    }

    /// <summary>
    /// Unit rotation for a collider. The all-zero default counts as unset and gives identity
    /// without a fault, whereas non-finite values give identity and set the caller's fault bit.
    /// </summary>
    private static Quaternion Rotation(Quaternion q, ref Fault faults, Fault fault)
    {
        if (q == default)
        {
            return Quaternion.Identity;
        }

        if (!IsFinite(q))
        {
            faults |= fault;
            return Quaternion.Identity;
        }

        return Quaternion.Normalize(q);
    }

    private static float NonNegative(float v) => v >= 0f && float.IsFinite(v) ? v : 0f;

    private static Vector3 Finite(Vector3 v) => new(float.IsFinite(v.X) ? v.X : 0f, float.IsFinite(v.Y) ? v.Y : 0f, float.IsFinite(v.Z) ? v.Z : 0f);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
