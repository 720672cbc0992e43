using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Kelvaron.Engine.Physics;

/// <summary>
/// Exact contacts for the pairs a crowd is made of: sphere against sphere and sphere against box, either shape
/// possibly offset in its body. The library's general convex test (iterative, through virtual support calls,
/// then a manifold search) took most of a crowded step; these take a few dozen instructions. The library's
/// conventions are kept: point A is A's deepest point inside B, point B is B's deepest point inside A, the
/// normal points from A toward B, and only overlapping shapes touch.
/// </summary>
internal static class SphereContacts
{
    private static readonly Vector3 NormalOfCoincidentCentres = Vector3.UnitY;

    /// <summary>A sphere or a box where its body has it now.</summary>
    public struct Primitive
    {
        public bool IsBox;
        public Vector3 Centre;
        public Quaternion Orientation;

        /// <summary>The radius of a sphere in X; the half extents of a box.</summary>
        public Vector3 Extent;
    }

    /// <summary>
    /// Describes a sphere or a box, bare or offset in its body (offsets made by the engine are rotations and
    /// translations only); false for every other shape.
    /// </summary>
    public static bool TryDescribe(RigidBodyShape shape, out Primitive primitive)
    {
        primitive = default;
        var inner = shape;
        var offset = shape as TransformedShape;
        if (offset is not null)
        {
            inner = offset.OriginalShape;
        }

        if (inner is SphereShape sphere)
        {
            primitive.Extent = new Vector3(sphere.Radius, 0f, 0f);
        }
        else if (inner is BoxShape box)
        {
            primitive.IsBox = true;
            primitive.Extent = box.Size.ToNumerics() * 0.5f;
        }
        else
        {
            return false;
        }

        var body = shape.RigidBody;
        var orientation = body.Orientation;
        var position = body.Position;
        if (offset is not null)
        {
            position += JVector.Transform(offset.Translation, orientation);
            if (primitive.IsBox)
            {
                orientation *= JQuaternion.CreateFromMatrix(offset.Transformation);
            }
        }

        primitive.Centre = position.ToNumerics();
        primitive.Orientation = orientation.ToNumerics();
        return true;
    }

    /// <summary>The contact of two primitives of which at least one is a sphere.</summary>
    public static bool Collide(in Primitive a, in Primitive b, out JVector pointA, out JVector pointB,
        out JVector normal, out float penetration)
    {
        bool hit;
        Vector3 pa, pb, n;
        if (!a.IsBox)
        {
            hit = b.IsBox
                ? SphereBox(a.Centre, a.Extent.X, b.Centre, b.Orientation, b.Extent, out pa, out pb, out n, out penetration)
                : SphereSphere(a.Centre, a.Extent.X, b.Centre, b.Extent.X, out pa, out pb, out n, out penetration);
        }
        else
        {
            hit = SphereBox(b.Centre, b.Extent.X, a.Centre, a.Orientation, a.Extent, out pb, out pa, out n, out penetration);
            n = -n;
        }

        pointA = pa.ToJitter();
        pointB = pb.ToJitter();
        normal = n.ToJitter();
        return hit;
    }

    /// <summary>Contact of sphere A with sphere B; the normal points from A toward B.</summary>
    public static bool SphereSphere(Vector3 centreA, float radiusA, Vector3 centreB, float radiusB,
        out Vector3 pointA, out Vector3 pointB, out Vector3 normal, out float penetration)
    {
        var d = centreB - centreA;
        var reach = radiusA + radiusB;
        var distanceSquared = d.LengthSquared();
        if (distanceSquared >= reach * reach)
        {
            pointA = pointB = normal = default;
            penetration = 0f;
            return false;
        }

        var distance = MathF.Sqrt(distanceSquared);
        normal = distance > 1e-6f ? d / distance : NormalOfCoincidentCentres;
        pointA = centreA + normal * radiusA;
        pointB = centreB - normal * radiusB;
        penetration = reach - distance;
        return true;
    }

    /// <summary>Contact of a sphere with a box; the normal points from the sphere toward the box.</summary>
    public static bool SphereBox(Vector3 centre, float radius, Vector3 boxCentre, Quaternion boxOrientation, Vector3 half,
        out Vector3 spherePoint, out Vector3 boxPoint, out Vector3 normal, out float penetration)
    {
        var local = Vector3.Transform(centre - boxCentre, Quaternion.Conjugate(boxOrientation));
        var closest = Vector3.Clamp(local, -half, half);
        Vector3 outward;
        if (local != closest)
        {
            var d = local - closest;
            var distanceSquared = d.LengthSquared();
            if (distanceSquared >= radius * radius)
            {
                spherePoint = boxPoint = normal = default;
                penetration = 0f;
                return false;
            }

            var distance = MathF.Sqrt(distanceSquared);
            outward = d / distance;
            penetration = radius - distance;
        }
        else
        {
            // The centre is inside: leave through the nearest face.
            var gap = half - Vector3.Abs(local);
            var axis = gap.X <= gap.Y ? (gap.X <= gap.Z ? 0 : 2) : (gap.Y <= gap.Z ? 1 : 2);
            var side = local[axis] < 0f ? -1f : 1f;
            outward = Vector3.Zero;
            outward[axis] = side;
            closest[axis] = side * half[axis];
            penetration = radius + gap[axis];
        }

        var outwardWorld = Vector3.Transform(outward, boxOrientation);
        boxPoint = boxCentre + Vector3.Transform(closest, boxOrientation);
        spherePoint = centre - outwardWorld * radius;
        normal = -outwardWorld;
        return true;
    }
}
