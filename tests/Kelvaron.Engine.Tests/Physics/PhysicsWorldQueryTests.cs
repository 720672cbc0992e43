/*
 * Checks the queries and the bookkeeping of `PhysicsWorld`: which body a ray reports, which rays
 * miss, and when a body leaves the world. The raycast tests fill a `PhysicsScene` with static unit
 * crates, run a frame so that the world knows them, and only then query `scene.World`. The
 * reused-index test needs no scene and calls `SetBody` on a world of its own.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Tests.Physics.Fixtures;

namespace Kelvaron.Engine.Tests.Physics;

public sealed class PhysicsWorldQueryTests
{
    [Fact]
    public void Raycast_hits_the_nearest_body()
    {
        using var scene = new PhysicsScene();
        var far = AddCrate(scene, new Vector3(0f, 1f, 6f), layer: 1u);
        var near = AddCrate(scene, new Vector3(0f, 1f, 3f), layer: 1u);
        scene.Frame();

        Assert.True(scene.World.Raycast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), PhysicsCollider.AllLayers, out var hit));

        Assert.Equal(near, hit.Entity);
        // The near crate is one unit wide and centred at z = 3, so its front face is at 2.5. That
        // is a quarter of the ten-unit ray, and the normal points back towards the ray's start.
        Assert.Equal(2.5f, hit.Position.Z, 3);
        Assert.Equal(0.25f, hit.Fraction, 3);
        Assert.Equal(-1f, hit.SurfaceNormal.Z, 3);
        Assert.NotEqual(far, hit.Entity);
    }

    [Fact]
    public void Raycast_onto_level_pieces_with_one_top_names_the_same_piece_however_the_tree_is_built()
    {
        // Neighbouring level pieces overlap with their tops at one height; the tree returns whichever equally near
        // hit it meets first, and its layout depends on the order bodies came and (stepping on threads) on timing.
        using var scene = new PhysicsScene();
        var pieces = new List<Entity>();
        // The offsets are unsorted and small enough that the ray at x = 0.05 passes through all
        // ten pieces: the farthest centre, -0.4, is 0.45 away, within the half width of 0.5.
        foreach (var x in new[] { 0.35f, -0.3f, 0.2f, -0.1f, 0.3f, -0.4f, 0.05f, 0.45f, -0.2f, 0.15f })
        {
            pieces.Add(AddCrate(scene, new Vector3(x, 2.5f, x * 0.5f), layer: 1u));
        }

        scene.Frame();

        Assert.True(scene.World.Raycast(new Vector3(0.05f, 6f, 0f), new Vector3(0.05f, 0f, 0f), 1u, out var hit));
        // With every top at y = 3 the distances tie, and the tie must go to the entity with the
        // lowest index, which does not depend on the tree.
        Assert.Equal(pieces.MinBy(p => p.Index), hit.Entity);
        Assert.Equal(3f, hit.Position.Y, 4);
    }

    [Fact]
    public void Raycast_skips_bodies_outside_the_filter_and_triggers_unless_asked()
    {
        using var scene = new PhysicsScene();
        // Both nearer bodies must be passed over for different reasons: this crate is on layer 2
        // while the ray asks for layer 1, and the zone at z = 4 is on layer 1 but is a trigger.
        AddCrate(scene, new Vector3(0f, 1f, 2f), layer: 2u);
        var zone = scene.Add(PhysicsBodyDescription.Static(PhysicsCollider.Box(Vector3.One).AsTrigger().WithLayers(1u, PhysicsCollider.AllLayers), new Vector3(0f, 1f, 4f), Quaternion.Identity));
        var wanted = AddCrate(scene, new Vector3(0f, 1f, 6f), layer: 1u);
        scene.Frame();

        Assert.True(scene.World.Raycast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), 1u, out var hit));
        Assert.Equal(wanted, hit.Entity);

        Assert.True(scene.World.Raycast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), 1u, out hit, includeTriggers: true));
        Assert.Equal(zone, hit.Entity);
    }

    [Fact]
    public void Raycast_that_ends_short_of_every_body_misses()
    {
        using var scene = new PhysicsScene();
        AddCrate(scene, new Vector3(0f, 1f, 3f), layer: 1u);
        scene.Frame();

        // The ray ends at z = 2, half a unit before the crate's face at 2.5. A miss must also
        // reset `hit` to its default.
        Assert.False(scene.World.Raycast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 2f), PhysicsCollider.AllLayers, out var hit));
        Assert.Equal(default, hit);
    }

    /// <summary>
    /// One row for each kind of bad input: a start that is not a number, an infinite end, a ray of
    /// zero length, and a filter that names no layer.
    /// </summary>
    public static TheoryData<Vector3, Vector3, uint> BadRays => new()
    {
        { new Vector3(float.NaN, 1f, 0f), new Vector3(0f, 1f, 10f), PhysicsCollider.AllLayers },
        { new Vector3(0f, 1f, 0f), new Vector3(0f, float.PositiveInfinity, 10f), PhysicsCollider.AllLayers },
        { new Vector3(0f, 1f, 1f), new Vector3(0f, 1f, 1f), PhysicsCollider.AllLayers },
        { new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), 0u },
    };

    [Theory]
    [MemberData(nameof(BadRays))]
    public void Raycast_with_bad_input_returns_false(Vector3 from, Vector3 to, uint filter)
    {
        using var scene = new PhysicsScene();
        // The crate lies on the path from z = 0 to z = 10, so the row with the zero filter misses
        // because of its filter and not for want of a body.
        AddCrate(scene, new Vector3(0f, 1f, 3f), layer: 1u);
        scene.Frame();

        Assert.False(scene.World.Raycast(from, to, filter, out _));
    }

    [Fact]
    public void Bodies_not_named_in_a_sync_pass_are_removed()
    {
        using var scene = new PhysicsScene();
        var crate = AddCrate(scene, new Vector3(0f, 1f, 3f), layer: 1u);
        scene.Frame();
        Assert.True(scene.World.Contains(crate));

        scene.Remove(crate);
        scene.Frame();

        Assert.False(scene.World.Contains(crate));
        // The body that remains is the scene's own ground, which lies below the ray at y = 1.
        Assert.Equal(1, scene.World.BodyCount);
        Assert.False(scene.World.Raycast(new Vector3(0f, 1f, 0f), new Vector3(0f, 1f, 10f), PhysicsCollider.AllLayers, out _));
    }

    [Fact]
    public void A_reused_index_replaces_the_body_of_the_destroyed_entity()
    {
        using var world = new PhysicsWorld();
        var old = new Entity(5, 1);
        // Same index, different second number: the world must tell the two entities apart yet keep
        // one body for the index.
        var reused = new Entity(5, 2);
        world.SetBody(old, PhysicsBodyDescription.Static(PhysicsCollider.Box(Vector3.One), Vector3.Zero, Quaternion.Identity));

        world.SetBody(reused, PhysicsBodyDescription.Static(PhysicsCollider.Box(Vector3.One), new Vector3(0f, 0f, 5f), Quaternion.Identity));

        Assert.False(world.Contains(old));
        Assert.True(world.Contains(reused));
        Assert.Equal(1, world.BodyCount);
    }

    /// <summary>
    /// The crate accepts all layers, so only the layer it belongs to decides whether a ray's filter
    /// finds it.
    /// </summary>
    private static Entity AddCrate(PhysicsScene scene, Vector3 position, uint layer) =>
        scene.Add(PhysicsBodyDescription.Static(PhysicsCollider.Box(Vector3.One).WithLayers(layer, PhysicsCollider.AllLayers), position, Quaternion.Identity));
}
