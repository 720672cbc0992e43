/*
 * Exercises the conversion steps for physics, rendering and plain authoring components by building
 * scene objects in code and converting them directly, without markers or frames. Each test then
 * reads the resulting entities, and some also read the logged problems. Together they pin down the
 * order of the phases, the use of world space for physics, and the rule that a bad or disabled
 * component loses its own output while its object still converts.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Physics.Authoring;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Engine.Tests.Conversion;

public sealed class ConversionStepTests : ConversionFixture
{
    /// <summary>
    /// A null motion gives a shape with no body at all, which differs from a body set to Static.
    /// The body values are non-default so that the tests can recognise them on the entity.
    /// </summary>
    private static SceneObject Crate(PhysicsMotionType? motion)
    {
        var crate = new SceneObject("Crate");
        var shape = crate.AddComponent<PhysicsShapeAuthoring>();
        shape.Center = new Vector3(0, 0.5f, 0);
        if (motion is { } type)
        {
            var body = crate.AddComponent<PhysicsBodyAuthoring>();
            body.MotionType = type;
            body.Mass = 4f;
            body.GravityFactor = 0.5f;
            body.InitialLinearVelocity = new Vector3(0, 0, 3);
        }

        return crate;
    }

    [Fact]
    public void Authoring_converts_first_then_steps_by_order_and_receivers_hear_last()
    {
        // The local and the async-local hold the same list, so what the probes add shows up here.
        var journal = CvProbe.Journal.Value = [];
        var crate = Crate(PhysicsMotionType.Dynamic);
        crate.AddComponent<CvProbe>();

        // The extra step exists in these settings alone; the default ones are extended, not
        // replaced, so the built-in physics steps still run.
        GameObjectConversionUtility.Convert([crate], World, ConversionSettings.Default.With(new CvProbeStep()));

        Assert.Equal(
            [
                "convert: collider False, mass False",
                "step 250: collider True, mass True",
                "after bodies: collider True, mass True",
                "converted Crate: collider True, mass True",
            ],
            journal);
    }

    /// <summary>
    /// A shape with no body and a static body give the same result: a collider that never gets a
    /// velocity. Kinematic adds velocity, and dynamic adds mass, damping and gravity factor on top.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData(PhysicsMotionType.Static, false, false)]
    [InlineData(PhysicsMotionType.Kinematic, true, false)]
    [InlineData(PhysicsMotionType.Dynamic, true, true)]
    public void Shape_and_body_become_world_space_physics_components_by_motion_type(PhysicsMotionType? motion, bool moves, bool dynamic)
    {
        var platform = new SceneObject("Platform");
        platform.Transform.LocalPosition = new Vector3(0, 0, 5);
        platform.Transform.LocalScale = new Vector3(2, 2, 2);
        var crate = Crate(motion);
        crate.Transform.SetParent(platform.Transform, worldPositionStays: false);
        // The platform's scale applies to this offset: (1, 0, 0) * 2 + (0, 0, 5) = (2, 0, 5) in
        // the world.
        crate.Transform.LocalPosition = new Vector3(1, 0, 0);

        var conversion = GameObjectConversionUtility.Convert([platform], World);
        var entity = conversion.GetPrimaryEntity(crate);

        // Even the crate without a body is cut loose from its converted parent, so its Translation
        // and scale must hold world values.
        Assert.False(Em.HasComponent<Parent>(entity));
        Assert.False(Em.HasComponent<LocalToParent>(entity));
        Assert.Equal(new Vector3(2, 0, 5), Em.GetComponentData<Translation>(entity).Value);
        Assert.Equal(new Vector3(2, 2, 2), Em.GetComponentData<NonUniformScale>(entity).Value);
        var collider = Em.GetComponentData<PhysicsCollider>(entity);
        // The scale is baked into the collider: the centre height 0.5 becomes 1, and the size
        // comes out as 2 per axis.
        Assert.Equal((ColliderShape.Box, new Vector3(2, 2, 2), new Vector3(0, 1, 0)), (collider.Shape, collider.Size, collider.Offset));
        // Crate sets an initial velocity on the static body as well, and it must be ignored there.
        Assert.Equal(moves, Em.HasComponent<PhysicsVelocity>(entity));
        if (moves)
        {
            Assert.Equal(new Vector3(0, 0, 3), Em.GetComponentData<PhysicsVelocity>(entity).Linear);
        }

        Assert.Equal(dynamic, Em.HasComponent<PhysicsMass>(entity));
        Assert.Equal(dynamic, Em.HasComponent<PhysicsDamping>(entity));
        Assert.Equal(dynamic, Em.HasComponent<PhysicsGravityFactor>(entity));
        if (dynamic)
        {
            // Mass is worked out from the collider after scaling, not from the unscaled shape.
            Assert.Equal(PhysicsMass.ForCollider(collider, 4f), Em.GetComponentData<PhysicsMass>(entity));
            Assert.Equal(0.5f, Em.GetComponentData<PhysicsGravityFactor>(entity).Value);
        }

        // The body is built from what conversion made: it stands where the crate stood.
        World.Update();
        // The dynamic and kinematic crates move at 3 units per second, so an exact match cannot be
        // asked for. The 0.1 margin covers that motion for a step shorter than 1/30 s.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 5), Em.GetComponentData<LocalToWorld>(entity).Position) < 0.1f);
    }

    [Fact]
    public void Disabled_shape_or_lone_body_adds_no_physics()
    {
        var hidden = Crate(PhysicsMotionType.Dynamic);
        // The body stays enabled, which shows that a disabled shape counts as no shape.
        hidden.GetComponent<PhysicsShapeAuthoring>()!.Enabled = false;
        var shapeless = new SceneObject("Shapeless");
        shapeless.AddComponent<PhysicsBodyAuthoring>();

        var conversion = GameObjectConversionUtility.Convert([hidden, shapeless], World);

        Assert.Empty(EntitiesWith<PhysicsCollider>());
        Assert.Empty(EntitiesWith<PhysicsVelocity>());
        // Both objects still become entities; what they lack is physics.
        Assert.Equal(2, conversion.ConvertedObjects.Count);
        Assert.Contains(Problems, p => p.Contains("'Shapeless' has a body but no shape", StringComparison.Ordinal));
    }

    [Fact]
    public void Renderers_share_a_material_by_name_and_an_unknown_mesh_is_reported()
    {
        // Materials are shared by name, so a fresh name keeps this test apart from any material
        // made elsewhere.
        var material = "CvShared-" + Guid.NewGuid().ToString("N");
        var red = new SceneObject("Red");
        var redRenderer = red.AddComponent<MeshRendererAuthoring>();
        (redRenderer.Mesh, redRenderer.Material, redRenderer.Color) = ("Cube", material, new Color(1, 0, 0, 1));
        var blue = new SceneObject("Blue");
        var blueRenderer = blue.AddComponent<MeshRendererAuthoring>();
        (blueRenderer.Mesh, blueRenderer.Material, blueRenderer.Color) = ("Cube", material, new Color(0, 0, 1, 1));
        var odd = new SceneObject("Odd");
        odd.AddComponent<MeshRendererAuthoring>().Mesh = "NoSuchMesh";
        var off = new SceneObject("Off");
        off.AddComponent<MeshRendererAuthoring>().Enabled = false;

        var conversion = GameObjectConversionUtility.Convert([red, blue, odd, off], World);

        var redMesh = Em.GetComponentData<RenderMesh>(conversion.GetPrimaryEntity(red));
        var blueMesh = Em.GetComponentData<RenderMesh>(conversion.GetPrimaryEntity(blue));
        Assert.Same(redMesh.Material, blueMesh.Material);
        Assert.Same(redMesh.Mesh, blueMesh.Mesh);
        // Colour is held per entity, so two objects can share one material and still differ.
        Assert.Equal((new Color(1, 0, 0, 1), new Color(0, 0, 1, 1)), (redMesh.Color, blueMesh.Color));
        Assert.False(Em.HasComponent<RenderMesh>(conversion.GetPrimaryEntity(odd)));
        Assert.False(Em.HasComponent<RenderMesh>(conversion.GetPrimaryEntity(off)));
        Assert.Contains(Problems, p => p.Contains("'Odd' names the unknown mesh 'NoSuchMesh'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The failure is confined to one component: the tag on the same object must still arrive, and
    /// the log must name the field that found no match.
    /// </summary>
    [Fact]
    public void Authoring_that_does_not_match_its_component_fails_loudly_and_the_rest_still_converts()
    {
        var broken = new SceneObject("Broken");
        broken.AddComponent<CvBrokenLinkAuthoring>();
        broken.AddComponent<CvTagAuthoring>();

        var entity = GameObjectConversionUtility.ConvertHierarchy(broken, World);

        Assert.False(Em.HasComponent<CvLink>(entity));
        Assert.True(Em.HasComponent<CvTag>(entity));
        Assert.Contains(Problems, p => p.Contains("CvBrokenLinkAuthoring has no field Value for CvLink.Value", StringComparison.Ordinal));
    }
}
