/*
 * Checks the transform hierarchy: how local poses compose into world poses, what reparenting
 * keeps, and how children are ordered and found. Each test builds a few scene objects, sets poses
 * through local or world properties and reads back the other side. The Near helpers compare with a
 * tolerance, because rotations and matrix inverses leave rounding errors.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Scenes;

[Collection(SceneCollection.Name)]
public sealed class TransformTests : SceneFixture
{
    /// <summary>
    /// Passes if the points lie less than the tolerance apart, so one check covers all three axes.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares by the angle between the rotations and not by components, as q and -q describe the
    /// same rotation.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void Child_of_a_rotated_scaled_parent_has_the_composed_world_pose()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // Worked through: the parent's scale makes (0, 0, 1) into (0, 0, 2), its yaw turns that to
        // (2, 0, 0), and its position adds (10, 0, 0), giving the expected (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);
        child.LocalEulerAngles = new Vector3(0, 90, 0);

        // Yaw 90 turns forward (+z) to +x in this left-handed, y-up world.
        Near(new Vector3(12, 0, 0), child.Position);
        // The two yaws of 90 add up to 180, so forward points to -z below.
        Near(Rotations.FromEuler(0, 180, 0), child.Rotation);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        Near(new Vector3(0, 0, -1), child.Forward);
        Near(child.Position, Affine.TransformPoint(child.LocalToWorldMatrix, Vector3.Zero));
        // A round trip through world space must return the starting point, which ties the inverse
        // to the forward transform.
        Near(new Vector3(3, -1, 2), child.InverseTransformPoint(child.TransformPoint(new Vector3(3, -1, 2))));

        // The child's world pose was already read above, so a stored result must not outlive a
        // move of the parent: (0, 5, 0) + (2, 0, 0) = (2, 5, 0).
        parent.LocalPosition = new Vector3(0, 5, 0);
        Near(new Vector3(2, 5, 0), child.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_keeps_the_world_pose_or_the_local_pose(bool worldPositionStays)
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(0, 3, 0);
        parent.EulerAngles = new Vector3(0, 0, 90);
        // Uneven scale under a rotation is a hard case for keeping the world pose, and position
        // and rotation must survive it.
        parent.LocalScale = new Vector3(2, 1, 1);
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(1, 2, 3);
        child.EulerAngles = new Vector3(0, 45, 0);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), child.Position);
            Near(Rotations.FromEuler(0, 45, 0), child.Rotation);
        }
        else
        {
            Near(new Vector3(1, 2, 3), child.LocalPosition);
            // With the local pose kept, the old world numbers are read as parent space, so the
            // child jumps to wherever the parent maps them.
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.Position);
        }
        Assert.Same(parent, child.Parent);
        Assert.Equal(1, parent.ChildCount);

        // A null parent makes the child a root of the active scene again and takes it off the old
        // parent's list.
        child.SetParent(null, true);
        Assert.Contains(child.SceneObject, Runtime.ActiveScene.GetRootObjects());
        Assert.Equal(0, parent.ChildCount);
    }

    [Fact]
    public void Parenting_into_its_own_subtree_is_refused()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // b is already below a, so this would close a loop that no walk up or down the tree could
        // leave. Making an object its own parent is the shortest such loop.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Throws<InvalidOperationException>(() => a.SetParent(a));
    }

    [Fact]
    public void Zero_scale_parent_still_gives_finite_values_to_its_children()
    {
        var parent = new SceneObject("p").Transform;
        // Keeping the world pose means dividing by the parent's scale, here zero. The values must
        // come out finite, since infinity or NaN would stay in the child after the parent's scale
        // is restored.
        parent.LocalScale = Vector3.Zero;
        var child = new SceneObject("c").Transform;
        child.Position = new Vector3(1, 1, 1);
        child.SetParent(parent, true);
        Assert.True(float.IsFinite(child.LocalPosition.X) && float.IsFinite(child.LocalScale.X));
        parent.LocalScale = Vector3.One;
        Assert.True(float.IsFinite(child.Position.X));
    }

    [Fact]
    public void Children_keep_their_order_and_are_found_by_path()
    {
        var root = new SceneObject("Cover").Transform;
        var menu = new SceneObject("MenuLayer").Transform;
        menu.SetParent(root);
        var names = new[] { "Btn_set", "Btn_coin", "Btn_shop" };
        foreach (var n in names) new SceneObject(n).Transform.SetParent(menu);
        // Index 1 is Btn_coin, as children keep the order in which they were attached.
        new SceneObject("Tip").Transform.SetParent(menu.GetChild(1));

        Assert.Equal("Tip", root.Find("MenuLayer/Btn_coin/Tip")?.Name);
        // A step that matches no child ends the search with null and no exception; an empty step
        // between two slashes gives null as well.
        Assert.Null(root.Find("MenuLayer/Btn_none/Tip"));
        Assert.Null(root.Find("MenuLayer//Tip"));

        // From set, coin, shop this gives coin, shop, set; moving shop to index 0 then gives shop,
        // coin, set.
        menu.GetChild(0).SetAsLastSibling();
        menu.Find("Btn_shop")!.SetSiblingIndex(0);
        Assert.Equal(["Btn_shop", "Btn_coin", "Btn_set"], Enumerable.Range(0, menu.ChildCount).Select(i => menu.GetChild(i).Name));
        Assert.Equal(2, menu.Find("Btn_set")!.GetSiblingIndex());
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = new SceneObject("eye").Transform;
        t.Position = new Vector3(1, 1, 1);
        // The target differs from the eye only in z, by -10, so the object makes a half turn about
        // the up axis: up stays, and right flips to -x.
        t.LookAt(new Vector3(1, 1, -9));
        Near(new Vector3(0, 0, -1), t.Forward);
        Near(Vector3.UnitY, t.Up);
        Near(new Vector3(-1, 0, 0), t.Right);
    }
}
