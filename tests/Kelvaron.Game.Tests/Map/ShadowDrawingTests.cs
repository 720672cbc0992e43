/*
 * Checks that ShadowDrawing finds the ground below each shadow caster and adds a shadow at that
 * height to a render list. The constructor lays out a floor with a raised step and runs one frame,
 * so that the physics world holds both pieces. The test then adds casters and fills the list
 * directly, without another step.
 */
using System.Numerics;
using Kelvaron.Backend.Frame;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes.Conversion;
using Kelvaron.Game.Tests.Hero;

namespace Kelvaron.Game.Tests.Map;

/// <summary>What casts a shadow casts it on the level piece right under it, and none over a hole.</summary>
public sealed class ShadowDrawingTests : IDisposable
{
    private readonly GameWorld world = new(typeof(BuildPhysicsWorldSystem), typeof(StepPhysicsWorldSystem), typeof(ExportPhysicsWorldSystem));

    public ShadowDrawingTests()
    {
        world.GameState();
        // A 10 × 10 slab with its top at 0 and a step 1 high on its far half.
        Piece(new Vector3(10f, 1f, 10f), new Vector3(0f, -0.5f, 0f));
        // The centre is at 0.5 and the height is 1, so the top lies at 1; it covers z from -5 to
        // -1.
        Piece(new Vector3(10f, 1f, 4f), new Vector3(0f, 0.5f, -3f));
        world.Step();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void A_caster_over_a_floor_shadows_the_top_right_under_it_and_one_over_a_hole_casts_none()
    {
        // The first two hang 0.42 above their ground, at heights 0 and 1. The third, at x = 30, is
        // far outside the floor, which ends at 5.
        Caster(new Vector3(1f, 0.42f, 2f));
        Caster(new Vector3(-1f, 1.42f, -3f));
        Caster(new Vector3(30f, 0.42f, 0f));
        // No shadow of its own: casts nothing.
        world.Create(PhysicsCollider.Sphere(0.3f), new LocalToWorld { Value = Matrix4x4.CreateTranslation(2f, 0.3f, 0f) });
        var list = new RenderList();

        new ShadowDrawing(world.World).Fill(list);

        // Sorting by ground height frees the checks from the order in which the casters are
        // visited.
        var shadows = list.Shadows.ToArray().OrderBy(s => s.GroundHeight).ToArray();
        Assert.Equal([new Vector3(1f, 0.42f, 2f), new Vector3(-1f, 1.42f, -3f)], shadows.Select(s => s.Position));
        Assert.All(shadows, s => Assert.Equal(1.1f, s.Radius));
        Assert.Equal(0f, shadows[0].GroundHeight, 4);
        Assert.Equal(1f, shadows[1].GroundHeight, 4);
    }

    private void Caster(Vector3 at) =>
        world.Create(new BlobShadow { Radius = 1.1f }, PhysicsCollider.Sphere(0.42f) with { BelongsTo = 4 }, new LocalToWorld { Value = Matrix4x4.CreateTranslation(at) });

    private void Piece(Vector3 size, Vector3 at) =>
        world.Create(PhysicsCollider.Box(size) with { BelongsTo = PhysicsLayers.Map }, new Translation { Value = at }, new Rotation { Value = Quaternion.Identity });
}
