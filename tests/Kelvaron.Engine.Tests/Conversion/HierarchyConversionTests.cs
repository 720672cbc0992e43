/*
 * Follows whole object trees from scene JSON or code into entities, mostly through ConvertToEntity
 * markers. A marker converts at one of three moments: inside Instantiate, during scene loading, or
 * at the next frame when it was added from code or when a query loop was running. The tests check
 * parent links, world poses, disabled state and entity references for these paths. One further
 * test calls the conversion utility directly with overlapping roots.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Engine.Tests.Conversion;

public sealed class HierarchyConversionTests : ConversionFixture
{
    /// <summary>
    /// The turn and scale on the root make world and local positions differ, so a mix-up shows in
    /// the numbers. Pad refers to Lamp by a path starting below the root, and Lamp is inactive to
    /// test the Disabled tag.
    /// </summary>
    private const string Level = """
        { "name": "Level", "transform": { "position": [10, 0, 0], "rotation": [0, 90, 0], "scale": [2, 2, 2] },
          "components": [{ "type": "ConvertToEntity" }],
          "children": [
            { "name": "Pad", "transform": { "position": [1, 0, 0] },
              "components": [{ "type": "CvLinkAuthoring", "fields": { "Value": 3, "Target": { "ref": "Pad/Lamp" } } }],
              "children": [{ "name": "Lamp", "active": false, "transform": { "position": [0, 1, 0] } }] }
          ] }
        """;

    /// <summary>
    /// The base constructor has already run, so the content folder exists by now.
    /// </summary>
    public HierarchyConversionTests() => WriteContent("Pref/Level.json", Level);

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private (Entity Level, Entity Pad, Entity Lamp) InstantiateLevel(SceneObject holder)
    {
        var copy = SceneObject.Instantiate(Template("Pref/Level"), holder.Transform);
        // No frame is run first: the marker already holds its entity because conversion happens
        // within Instantiate.
        var level = copy.GetComponent<ConvertToEntity>()!.Entity;
        // Entities are told apart by their parent, since several copies can be in the world.
        // Single also fails the test if a child was converted twice.
        var pad = EntitiesWith<CvLink>().Single(e => Em.GetComponentData<Parent>(e).Value == level);
        var lamp = EntitiesWith<Parent>().Single(e => Em.GetComponentData<Parent>(e).Value == pad);
        return (level, pad, lamp);
    }

    [Fact]
    public void Instantiated_level_converts_with_world_root_local_children_and_disabled_inactive_objects()
    {
        var holder = new SceneObject("Holder");
        holder.Transform.LocalPosition = new Vector3(0, 0, 5);

        var (level, pad, lamp) = InstantiateLevel(holder);

        // The holder is not converted, so the level's entity is a root standing at its world pose.
        Assert.False(Em.HasComponent<Parent>(level));
        // Holder (0, 0, 5) plus the level's own (10, 0, 0).
        AssertNear(new Vector3(10, 0, 5), Em.GetComponentData<Translation>(level).Value);
        Assert.Equal(new Vector3(2, 2, 2), Em.GetComponentData<NonUniformScale>(level).Value);

        Assert.Equal(level, Em.GetComponentData<Parent>(pad).Value);
        // Pad keeps its local values because its parent was converted along with it.
        Assert.Equal(new Vector3(1, 0, 0), Em.GetComponentData<Translation>(pad).Value);
        Assert.Equal(Vector3.One, Em.GetComponentData<NonUniformScale>(pad).Value);
        Assert.Equal(3, Em.GetComponentData<CvLink>(pad).Value);
        // Pad's (1, 0, 0) is doubled to (2, 0, 0), turned 90 degrees about Y to (0, 0, -2) and
        // added to (10, 0, 5), giving (10, 0, 3). Lamp's height of 1 doubles to 2 above that. Both
        // are read before any world update, so conversion itself must fill in the matrices.
        AssertNear(new Vector3(10, 0, 3), Em.GetComponentData<LocalToWorld>(pad).Position);
        AssertNear(new Vector3(10, 2, 3), Em.GetComponentData<LocalToWorld>(lamp).Position);

        Assert.True(Em.HasComponent<Disabled>(lamp));
        Assert.False(Em.HasComponent<Disabled>(pad));
        Assert.False(Em.HasComponent<Prefab>(lamp));

        // The transform stage agrees with the converted world matrices.
        var before = new[] { level, pad }.Select(e => Em.GetComponentData<LocalToWorld>(e).Position).ToArray();
        World.Update();
        AssertNear(before[0], Em.GetComponentData<LocalToWorld>(level).Position);
        AssertNear(before[1], Em.GetComponentData<LocalToWorld>(pad).Position);
    }

    [Fact]
    public void Each_instance_of_a_template_gets_entities_of_its_own()
    {
        var holder = new SceneObject("Holder");

        var first = InstantiateLevel(holder);
        var second = InstantiateLevel(holder);

        Assert.Empty(new[] { first.Level, first.Pad, first.Lamp }.Intersect([second.Level, second.Pad, second.Lamp]));
        // The reference inside the template must lead to the lamp of the same copy, not to the
        // template's or the other copy's.
        Assert.Equal(first.Lamp, Em.GetComponentData<CvLink>(first.Pad).Target);
        Assert.Equal(second.Lamp, Em.GetComponentData<CvLink>(second.Pad).Target);
        // Two copies of three objects; the template itself adds no entities.
        Assert.Equal(6, EntitiesWith<Translation>().Length);
        Assert.Empty(EntitiesWith<Prefab>());
    }

    [Theory]
    [InlineData(ConvertToEntityMode.ConvertAndDestroy)]
    [InlineData(ConvertToEntityMode.ConvertAndKeep)]
    public void Marker_added_from_code_converts_before_its_first_frame_with_nested_markers_in_one_pass(ConvertToEntityMode mode)
    {
        var root = new SceneObject("Root");
        var marker = root.AddComponent<ConvertToEntity>();
        // The mode can still be set here because a marker added from code waits in the queue until
        // the frame.
        marker.ConversionMode = mode;
        var child = new SceneObject("Child");
        child.Transform.SetParent(root.Transform);
        var nested = child.AddComponent<ConvertToEntity>();
        Assert.Equal(2, SceneConversion.For(Runtime).PendingCount);

        Frame();

        var rootEntity = marker.Entity;
        // Two markers but two entities in all: the nested one was taken in with its root and not
        // converted again.
        Assert.Equal(2, EntitiesWith<Translation>().Length);
        Assert.Equal(rootEntity, Em.GetComponentData<Parent>(nested.Entity).Value);
        Assert.Equal(0, SceneConversion.For(Runtime).PendingCount);
        if (mode == ConvertToEntityMode.ConvertAndKeep)
        {
            Assert.False(root.IsDestroyed);
            // A kept object stays reachable from its entity through its Transform.
            Assert.Same(root.Transform, Em.GetComponentObject<Transform>(rootEntity));
        }
        else
        {
            Assert.True(root.IsDestroyed);
            Assert.True(child.IsDestroyed);
            // Destroying the scene objects must not take the entity with them.
            Assert.True(Em.Exists(rootEntity));
        }
    }

    [Fact]
    public void An_instance_made_while_a_query_loop_runs_converts_at_its_first_frame_instead()
    {
        var holder = new SceneObject("Holder");
        // While an iteration is open the world cannot take new entities, so the marker has to wait
        // instead of converting inside Instantiate.
        Em.BeginIteration();
        var copy = SceneObject.Instantiate(Template("Pref/Level"), holder.Transform);
        Em.EndIteration();
        var marker = copy.GetComponent<ConvertToEntity>()!;
        Assert.False(marker.IsConverted);
        Assert.Equal(0, Em.EntityCount);

        Frame();

        Assert.True(marker.IsConverted);
        Assert.Equal(3, EntitiesWith<Translation>().Length);
        // Having to wait is a normal case and must not be logged as a problem.
        Assert.Empty(Problems);
    }

    [Fact]
    public void A_root_given_below_another_converts_once_as_its_child()
    {
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform);

        // The child is listed first on purpose: the result must not depend on the order of the
        // roots, and the child must not end up as a root of its own.
        var conversion = GameObjectConversionUtility.Convert([child, parent], World);

        Assert.Equal(2, conversion.ConvertedObjects.Count);
        Assert.Equal(conversion.GetPrimaryEntity(parent), Em.GetComponentData<Parent>(conversion.GetPrimaryEntity(child)).Value);
    }

    /// <summary>
    /// Camera points at another root, which works because both are in the same conversion. An
    /// object outside it would be turned into a prefab, which the last check rules out.
    /// </summary>
    [Fact]
    public void Objects_of_a_loaded_scene_convert_together_so_references_between_roots_resolve()
    {
        WriteContent("Scenes/Main.json", """
            [
              { "name": "Hero", "components": [{ "type": "ConvertToEntity" }, { "type": "CvTagAuthoring" }] },
              { "name": "Camera", "components": [{ "type": "ConvertToEntity" }, { "type": "CvLinkAuthoring", "fields": { "Target": { "ref": "Hero" } } }] }
            ]
            """);

        Assert.True(Runtime.LoadScene("Main"));

        var hero = EntitiesWith<CvTag>().Single();
        Assert.Equal(hero, Em.GetComponentData<CvLink>(EntitiesWith<CvLink>().Single()).Target);
        Assert.Empty(EntitiesWith<Prefab>());
    }
}
