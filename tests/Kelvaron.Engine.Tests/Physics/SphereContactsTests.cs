/*
 * Compares the engine's `SphereContacts` with Jitter2's `NarrowPhase.MprEpa` on the same pairs of
 * shapes. `Add` builds a shape from a case's row, wraps it if it has an offset, and uses `Attach`
 * to put it on a body in the shared world before posing that body. The theory then runs both tests
 * on the pair and compares hit flag, contact points, normal and penetration. A further test checks
 * which shapes `TryDescribe` accepts.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Engine.Tests.Physics;

/// <summary>
/// The engine's exact sphere contacts must agree with the physics library's general convex test (its reference
/// for every shape), in the library's conventions, or bodies would rest, roll and push differently.
/// </summary>
public sealed class SphereContactsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so every case starts with an empty
    /// world, which `Dispose` releases afterwards.
    /// </summary>
    private readonly World world = new();

    public enum Kind { Sphere, Box }

    /// <summary>
    /// A sphere takes its radius from the X of its size, while a box's sizes are full widths.
    /// "spheres apart" has radii adding up to 0.8 at a distance of 0.81, a gap of 0.01. "sphere
    /// resting on a floor" has the floor's top at -0.6 + 0.2 = -0.4 under a radius of 0.42, an
    /// overlap of 0.02.
    /// </summary>
    public static TheoryData<string, Kind, Vector3, Kind, Vector3, Vector3, float, Vector3> Cases => new()
    {
        // name, kind A, A's size, kind B, B's size, B's position, B's yaw in degrees, B's offset in its body
        { "spheres apart", Kind.Sphere, new(0.4f), Kind.Sphere, new(0.4f), new(0.81f, 0f, 0f), 0f, default },
        { "spheres overlapping a little", Kind.Sphere, new(0.42f), Kind.Sphere, new(0.52f), new(0.7f, 0.2f, 0.3f), 0f, default },
        { "spheres overlapping deeply", Kind.Sphere, new(0.42f), Kind.Sphere, new(0.42f), new(0.1f, 0.25f, -0.2f), 0f, default },
        { "sphere resting on a floor", Kind.Sphere, new(0.42f), Kind.Box, new(9f, 0.4f, 9f), new(1f, -0.6f, 2f), 0f, default },
        { "sphere on a floor offset in its body", Kind.Sphere, new(0.42f), Kind.Box, new(9f, 0.4f, 9f), new(1f, -0.4f, 2f), 0f, new(0f, -0.2f, 0f) },
        { "sphere on a turned, offset floor", Kind.Sphere, new(0.42f), Kind.Box, new(2.4f, 1f, 8f), new(0.5f, -0.5f, 0.2f), 35f, new(0.3f, -0.4f, 0.1f) },
        { "sphere above a floor", Kind.Sphere, new(0.42f), Kind.Box, new(9f, 0.4f, 9f), new(0f, -0.65f, 0f), 0f, default },
        { "sphere against a wall's edge", Kind.Sphere, new(0.5f), Kind.Box, new(1f, 1f, 1f), new(0.8f, 0.8f, 0f), 0f, default },
        { "sphere against a box's corner", Kind.Sphere, new(0.5f), Kind.Box, new(1f, 1f, 1f), new(0.75f, 0.75f, 0.75f), 20f, default },
        { "sphere near a corner, apart", Kind.Sphere, new(0.5f), Kind.Box, new(1f, 1f, 1f), new(0.85f, 0.85f, 0.85f), 0f, default },
        { "sphere sunk into a box", Kind.Sphere, new(0.4f), Kind.Box, new(2f, 2f, 2f), new(0.2f, -0.7f, 0.1f), 10f, default },
        { "box first, sphere second", Kind.Box, new(3f, 0.5f, 3f), Kind.Sphere, new(0.42f), new(0.4f, 0.6f, -0.3f), 0f, default },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Exact_contact_matches_the_general_test(string name, Kind kindA, Vector3 sizeA, Kind kindB, Vector3 sizeB,
        Vector3 positionB, float yawB, Vector3 offsetB)
    {
        // A stays at the origin without turn or offset, so a row only has to describe B's pose
        // relative to it.
        var a = Add(kindA, sizeA, Vector3.Zero, 0f, default);
        var b = Add(kindB, sizeB, positionB, yawB, offsetB);

        var expected = NarrowPhase.MprEpa(a, b, a.RigidBody.Orientation, b.RigidBody.Orientation, a.RigidBody.Position, b.RigidBody.Position,
            out var pointA, out var pointB, out var normal, out var penetration);
        Assert.True(SphereContacts.TryDescribe(a, out var primitiveA), name);
        Assert.True(SphereContacts.TryDescribe(b, out var primitiveB), name);
        // `Collide` is given no poses, unlike the library's call, so the primitives must already
        // contain them: bodies have to be posed before `TryDescribe`. Both calls take A first,
        // because swapping the pair would swap the points and flip the normal.
        var hit = SphereContacts.Collide(primitiveA, primitiveB, out var exactA, out var exactB, out var exactNormal, out var exactPenetration);

        Assert.Equal(expected, hit);
        // When both agree that there is no contact, the points, normal and depth are not compared.
        if (!hit) return;
        Assert.True(Close(pointA, exactA), $"{name}: point on A {exactA}, the library's {pointA}");
        Assert.True(Close(pointB, exactB), $"{name}: point on B {exactB}, the library's {pointB}");
        // The library's test is iterative: on edges and corners its normal is off by a few tenths of a degree.
        Assert.True((normal - exactNormal).Length() < 1e-2f, $"{name}: normal {exactNormal}, the library's {normal}");
        Assert.InRange(exactPenetration, penetration - 2e-3f, penetration + 2e-3f);
    }

    [Fact]
    public void Other_shapes_and_pairs_of_boxes_are_left_to_the_library()
    {
        Assert.False(SphereContacts.TryDescribe(Attach(new CapsuleShape(0.3f, 1f)), out _));
        // Wrapping alone must not make a shape acceptable: spheres and boxes are accepted inside a
        // `TransformedShape`, a cylinder is not.
        Assert.False(SphereContacts.TryDescribe(Attach(new TransformedShape(new CylinderShape(1f, 0.5f), JVector.UnitY)), out _));
        Assert.True(SphereContacts.TryDescribe(Attach(new BoxShape(1f)), out var box));
        // A single box is described and marked as a box, which lets a caller recognise a pair of
        // boxes.
        Assert.True(box.IsBox);
    }

    public void Dispose() => world.Dispose();

    private RigidBodyShape Add(Kind kind, Vector3 size, Vector3 position, float yaw, Vector3 offset)
    {
        RigidBodyShape shape = kind == Kind.Sphere ? new SphereShape(size.X) : new BoxShape(size.X, size.Y, size.Z);
        // Without an offset the shape stays bare, so the cases cover both bare and wrapped shapes.
        if (offset != default)
        {
            // An offset turned as well, as colliders with a centre and an orientation are built.
            var turn = JMatrix.CreateFromQuaternion(Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0f).ToJitter());
            shape = new TransformedShape(shape, offset.ToJitter(), turn);
        }

        // The shape has to be attached first, since its `RigidBody` is the one that `Attach`
        // creates. With an offset, the wrapper is what gets attached and returned, not the inner
        // shape.
        var body = Attach(shape).RigidBody;
        body.Position = position.ToJitter();
        // Yaw turns about the Y axis and comes in degrees: 35 becomes about 0.61 radians.
        body.Orientation = Quaternion.CreateFromYawPitchRoll(yaw * MathF.PI / 180f, 0f, 0f).ToJitter();
        return shape;
    }

    private RigidBodyShape Attach(RigidBodyShape shape)
    {
        var body = world.CreateRigidBody();
        body.AddShape(shape);
        return shape;
    }

    private static bool Close(in JVector library, in JVector exact) => (library - exact).Length() < 2e-3f;
}
