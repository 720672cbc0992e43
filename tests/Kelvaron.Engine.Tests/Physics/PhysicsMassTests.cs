/*
 * Checks the inverse mass and inverse inertia computed for a collider against the closed formulas
 * for uniform solids. Capsules with a straight part are instead bracketed between two cylinders.
 * Masses that can't be used must give the default value.
 */
using System.Numerics;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Engine.Tests.Physics;

public sealed class PhysicsMassTests
{
    /// <summary>
    /// For the box, 12/12 · (2² + 3²) = 13 about x, then 10 and 5. The cylinder across its axis
    /// gives 6/12 · (3·1² + 2²) = 3.5. The offset sphere adds m·d² = 2·1² to its own 0.2 about x
    /// and z, but nothing about y, the axis it is shifted along.
    /// </summary>
    public static TheoryData<string, PhysicsCollider, float, Vector3> SolidShapes => new()
    {
        // Moments of inertia of uniform solids: sphere 2/5·m·r², box m/12·(b² + c²), cylinder about its axis m·r²/2.
        { "sphere", PhysicsCollider.Sphere(0.5f), 2f, new Vector3(0.2f) },
        { "box", PhysicsCollider.Box(new Vector3(1f, 2f, 3f)), 12f, new Vector3(13f, 10f, 5f) },
        { "cylinder", PhysicsCollider.Cylinder(1f, 2f), 6f, new Vector3(3.5f, 3f, 3.5f) },
        { "capsule with no straight part is a sphere", PhysicsCollider.Capsule(0.5f, 1f), 2f, new Vector3(0.2f) },
        { "offset shape turns about the body origin", PhysicsCollider.Sphere(0.5f) with { Offset = new Vector3(0f, 1f, 0f) }, 2f, new Vector3(2.2f, 0.2f, 2.2f) },
        { "box turned a quarter about z swaps x and y", PhysicsCollider.Box(new Vector3(1f, 2f, 3f)) with { Orientation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f) }, 12f, new Vector3(10f, 13f, 5f) },
    };

    [Theory]
    [MemberData(nameof(SolidShapes))]
    public void Mass_of_a_collider_follows_the_solid_it_describes(string name, PhysicsCollider collider, float mass, Vector3 inertia)
    {
        var m = PhysicsMass.ForCollider(collider, mass);

        Assert.Equal(1f / mass, m.InverseMass, 5);
        Assert.True(Vector3.Distance(m.InverseInertia, new Vector3(1f / inertia.X, 1f / inertia.Y, 1f / inertia.Z)) < 1e-3f, $"{name}: {m.InverseInertia}");
    }

    [Fact]
    public void Capsule_inertia_lies_between_its_core_cylinder_and_its_bounding_cylinder()
    {
        var capsule = PhysicsMass.ForCollider(PhysicsCollider.Capsule(0.5f, 3f), 1f);
        // The capsule's height of 3 includes both caps of radius 0.5, which leaves a straight part
        // of 2 for the core.
        var core = PhysicsMass.ForCollider(PhysicsCollider.Cylinder(0.5f, 2f), 1f);
        var bounding = PhysicsMass.ForCollider(PhysicsCollider.Cylinder(0.5f, 3f), 1f);

        // Inverses reverse the order: the taller bounding cylinder is harder to tip, so it
        // supplies the lower limit.
        Assert.InRange(capsule.InverseInertia.X, bounding.InverseInertia.X, core.InverseInertia.X);
        Assert.True(capsule.InverseInertia.Y > core.InverseInertia.Y, "rounded caps hold less mass far from the axis");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Unusable_mass_gives_an_infinitely_heavy_body(float mass) =>
        Assert.Equal(default, PhysicsMass.ForCollider(PhysicsCollider.Sphere(1f), mass));
}
