/*
 * Checks the LocalToWorld matrices that the transform systems leave behind; worlds contain these
 * systems even when created with an empty list. Node builds an entity with a translation, a
 * rotation and, if given, a parent, and one World.Update must then resolve the hierarchy, here up
 * to depth three. Positions and axes are compared within a small distance, since float rotation is
 * not exact.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Engine.Tests.Ecs;

public class TransformTests
{
    /// <summary>
    /// Passing Entity.Null makes a root. A parented node also receives LocalToParent with no value
    /// set, because filling it is left to the systems.
    /// </summary>
    private static Entity Node(EntityManager em, Vector3 position, Entity parent, Quaternion? rotation = null)
    {
        var e = em.CreateEntity(typeof(LocalToWorld));
        em.AddComponentData(e, new Translation { Value = position });
        em.AddComponentData(e, new Rotation { Value = rotation ?? Quaternion.Identity });
        if (parent != Entity.Null)
        {
            em.AddComponentData(e, new Parent { Value = parent });
            em.AddComponent<LocalToParent>(e);
        }

        return e;
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Roots_then_children_at_depth_three_compose_in_row_vector_order()
    {
        using var world = World.Create("transforms", []);
        var em = world.EntityManager;
        var quarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);

        // Created deepest first so that query order is the reverse of hierarchy order.
        var placeholder = em.CreateEntity();
        // The placeholder makes Node add Parent and LocalToParent now. The real parents do not
        // exist yet, so they are written below with SetComponentData, which needs the component to
        // be present.
        var great = Node(em, new Vector3(0, 0, 1), placeholder);
        var grand = Node(em, new Vector3(0, 1, 0), placeholder);
        var child = Node(em, new Vector3(1, 0, 0), placeholder);
        var root = Node(em, new Vector3(10, 0, 0), Entity.Null, quarterTurn);
        em.SetComponentData(child, new Parent { Value = root });
        em.SetComponentData(grand, new Parent { Value = child });
        em.SetComponentData(great, new Parent { Value = grand });
        em.AddComponentData(root, new NonUniformScale { Value = new Vector3(2, 2, 2) });

        world.Update();

        // The root turns +x into -z and doubles lengths.
        AssertNear(new Vector3(10, 0, 0), em.GetComponentData<LocalToWorld>(root).Position);
        // Child (1, 0, 0) doubles to (2, 0, 0), turns to (0, 0, -2) and moves by the root's (10,
        // 0, 0). Grand's y offset is untouched by the turn and adds 2 to y; great's +z offset
        // turns into +x and adds 2 to x.
        AssertNear(new Vector3(10, 0, -2), em.GetComponentData<LocalToWorld>(child).Position);
        AssertNear(new Vector3(10, 2, -2), em.GetComponentData<LocalToWorld>(grand).Position);
        AssertNear(new Vector3(12, 2, -2), em.GetComponentData<LocalToWorld>(great).Position);
        // The axis comes back with length 1 despite the inherited scale of 2.
        AssertNear(new Vector3(1, 0, 0), em.GetComponentData<LocalToWorld>(great).Forward);
    }

    [Fact]
    public void A_composite_scale_replaces_the_per_axis_scale()
    {
        using var world = World.Create("composite", []);
        var em = world.EntityManager;
        var root = Node(em, Vector3.Zero, Entity.Null);
        em.AddComponentData(root, new NonUniformScale { Value = new Vector3(5, 5, 5) });
        // With both scales present only this one counts, putting the child at (3, 1, 0). The
        // per-axis scale alone would give (5, 5, 0), and both multiplied (15, 5, 0).
        em.AddComponentData(root, new CompositeScale { Value = Matrix4x4.CreateScale(3, 1, 1) });
        var child = Node(em, new Vector3(1, 1, 0), root);

        world.Update();

        AssertNear(new Vector3(3, 1, 0), em.GetComponentData<LocalToWorld>(child).Position);
        AssertNear(Vector3.UnitX, em.GetComponentData<LocalToWorld>(root).Right);
    }

    [Fact]
    public void A_child_whose_parent_is_destroyed_keeps_its_last_world_pose()
    {
        using var world = World.Create("orphan", []);
        var em = world.EntityManager;
        var root = Node(em, new Vector3(0, 5, 0), Entity.Null);
        var child = Node(em, new Vector3(1, 0, 0), root);
        // Computes the child's pose (1, 5, 0) while the root still exists; without this step there
        // would be no last pose to keep.
        world.Update();

        em.DestroyEntity(root);
        // Parent now names a destroyed entity. The update must neither throw nor fall back to the
        // local position (1, 0, 0).
        world.Update();

        AssertNear(new Vector3(1, 5, 0), em.GetComponentData<LocalToWorld>(child).Position);
    }

    [Fact]
    public void An_entity_without_translation_rotation_or_scale_keeps_the_world_matrix_it_was_given()
    {
        using var world = World.Create("fixed", []);
        var em = world.EntityManager;
        var placed = em.CreateEntity();
        // With no translation, rotation or scale to compute from, the matrix acts as an input that
        // the systems must not overwrite, and children still build on it.
        em.AddComponentData(placed, new LocalToWorld { Value = Matrix4x4.CreateTranslation(4, 5, 6) });
        var child = Node(em, new Vector3(1, 0, 0), placed);

        world.Update();

        AssertNear(new Vector3(4, 5, 6), em.GetComponentData<LocalToWorld>(placed).Position);
        AssertNear(new Vector3(5, 5, 6), em.GetComponentData<LocalToWorld>(child).Position);
    }
}
