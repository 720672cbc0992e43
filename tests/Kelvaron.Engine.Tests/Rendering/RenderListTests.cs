/*
 * Checks how a RenderList turns submitted draws into batches, and how a Camera projects world
 * points onto the screen. Draw and AddShadow collect valid items, and BuildBatches then culls
 * against the camera, picks a level of detail and groups by mesh and material. Batches refer to
 * items by index through BatchOrder, so they are read together. Clear begins the next frame on the
 * same list, which must not allocate once it is warm.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Tests.Rendering;

[Collection(AllocationCountCollection.Name)]
public class RenderListTests
{
    private static readonly Mesh Cube = Primitives.Cube();
    private static readonly Mesh Ball = Primitives.Sphere();
    private static readonly Material Red = new("red", ShaderKind.Lit);
    private static readonly Material Blue = new("blue", ShaderKind.Lit);

    /// <summary>
    /// From z = -10 looking along +z, an item at z lies z + 10 in front of the camera.
    /// </summary>
    private static RenderList LookingAlongZ() => new() { Camera = { Position = new Vector3(0, 0, -10), Rotation = Quaternion.Identity } };

    private static Matrix4x4 At(float x, float z = 0) => Matrix4x4.CreateTranslation(x, 0, z);

    [Fact]
    public void Items_group_by_material_and_mesh_keeping_submission_order()
    {
        var list = LookingAlongZ();
        list.Draw(Cube, Red, At(0));
        list.Draw(Ball, Red, At(1));
        list.Draw(Cube, Blue, At(2));
        list.Draw(Cube, Red, At(3));
        list.Draw(Ball, Red, At(4));
        var batches = list.BuildBatches(1f);
        Assert.Equal(3, batches.Length);
        // Holds item indices in batch order; each batch owns the slice of Count entries from
        // Start. Copied to an array because the lambda below cannot capture a span.
        var order = list.BatchOrder.ToArray();
        var groups = batches.ToArray().Select(b => (b.Mesh.Name, b.Material.Name, Items: order[b.Start..(b.Start + b.Count)])).ToList();
        // Looked up with Contains because the order of the batches is not part of the test, only
        // the order of the items inside each.
        Assert.Contains(("Cube", "red", new[] { 0, 3 }), groups.Select(g => (g.Item1, g.Item2, g.Items)), new GroupComparer());
        Assert.Contains(("Sphere", "red", new[] { 1, 4 }), groups.Select(g => (g.Item1, g.Item2, g.Items)), new GroupComparer());
        Assert.Contains(("Cube", "blue", new[] { 2 }), groups.Select(g => (g.Item1, g.Item2, g.Items)), new GroupComparer());
    }

    /// <summary>
    /// Tuples compare an array member by reference, so the index lists need an element-by-element
    /// comparison, which also checks their order.
    /// </summary>
    private sealed class GroupComparer : IEqualityComparer<(string, string, int[])>
    {
        public bool Equals((string, string, int[]) a, (string, string, int[]) b) => a.Item1 == b.Item1 && a.Item2 == b.Item2 && a.Item3.SequenceEqual(b.Item3);

        /// <summary>
        /// Leaves the indices out: equal groups still get equal hashes, and unequal ones are told
        /// apart by Equals.
        /// </summary>
        public int GetHashCode((string, string, int[]) v) => HashCode.Combine(v.Item1, v.Item2);
    }

    /// <summary>
    /// Half the width of a 60° view at distance 10 is 10 · tan 30° ≈ 5.77. The centre at 6.2 is
    /// already outside, so culling has to use the mesh's extent and not just its position.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, -20f, false)]   // behind the camera
    [InlineData(60f, 0f, false)]    // far outside the side of the view
    [InlineData(0f, 600f, false)]   // beyond the far plane
    [InlineData(6.2f, 0f, true)]    // partly inside the edge of a 60° view at distance 10
    public void Items_outside_the_view_are_not_drawn(float x, float z, bool drawn)
    {
        var list = LookingAlongZ();
        list.Draw(Cube, Red, At(x, z));
        Assert.Equal(drawn ? 1 : 0, list.BuildBatches(1f).Length);
    }

    [Theory]
    [InlineData(5f, "near")]
    [InlineData(20f, "mid")]
    [InlineData(60f, "far")]
    public void Far_meshes_take_over_by_distance(float distance, string expected)
    {
        // The three meshes have the same shape, so only their references tell which level was
        // chosen.
        var far = Primitives.Cube(1f);
        var mid = Primitives.Cube(1f);
        var near = Primitives.Cube(1f);
        // The chain is followed step by step: 5 stays below 10 and keeps near, 20 passes 10 but
        // not 40 and gives mid, and 60 passes both and gives far.
        near.FarMesh = mid;
        near.FarDistance = 10f;
        mid.FarMesh = far;
        mid.FarDistance = 40f;
        var list = LookingAlongZ();
        list.Draw(near, Red, At(0, -10 + distance));
        var drawn = list.BuildBatches(1f)[0].Mesh;
        Assert.Same(expected switch { "near" => near, "mid" => mid, _ => far }, drawn);
    }

    [Fact]
    public void Items_with_broken_matrices_are_dropped_and_others_kept()
    {
        var list = LookingAlongZ();
        var broken = At(0);
        // One bad element, here the x translation, is enough to drop the whole item when it is
        // submitted.
        broken.M41 = float.NaN;
        list.Draw(Cube, Red, broken);
        list.Draw(Cube, Red, At(0));
        list.AddShadow(new Vector3(float.NaN, 0, 0), 1f, 0f);
        // A shadow whose second argument is zero is dropped as well, even though its position is
        // valid.
        list.AddShadow(Vector3.Zero, 0f, 0f);
        Assert.Equal(1, list.Items.Length);
        Assert.Equal(0, list.Shadows.Length);
    }

    [Fact]
    public void A_steady_frame_allocates_nothing()
    {
        var list = LookingAlongZ();
        var ps = new ParticleSystem(16);
        ps.Play();
        void Frame()
        {
            list.Clear();
            // The two remainders mix two meshes with two materials, so each frame has four groups
            // whose items arrive interleaved.
            for (int i = 0; i < 600; i++) list.Draw(i % 2 == 0 ? Cube : Ball, i % 3 == 0 ? Red : Blue, At(i % 7, i % 11), Color.White);
            for (int i = 0; i < 300; i++) list.AddShadow(new Vector3(i % 5, 1, 0), 0.5f, 0f);
            list.AddParticles(ps);
            list.BuildBatches(0.5625f);
        }
        // The first frames may grow the list's buffers. Counting starts after them, so what is
        // measured is reuse through Clear.
        Frame();
        Frame();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Frame();
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}

public class CameraTests
{
    [Theory]
    [InlineData(0f, true)]     // looking along +z: +x is on the right
    [InlineData(180f, false)]  // turned around, looking along −z: +x is on the left
    public void World_right_lands_on_screen_right_when_looking_forward(float yaw, bool plusXOnRight)
    {
        var cam = new Camera { Rotation = Rotations.FromEuler(0, yaw, 0) };
        // Backing away along its own forward axis keeps the origin 10 units straight ahead at any
        // yaw, so only the turn differs between the cases.
        cam.Position = -cam.Forward * 10f;
        var p = cam.WorldToViewport(new Vector3(1, 0, 0), 0.5625f);
        // Viewport coordinates put the centre of the screen at 0.5, with X growing to the right
        // and Y upwards. The origin lies on the view axis and so must land on X = 0.5 in both
        // cases.
        Assert.Equal(plusXOnRight, p.X > 0.5f);
        Assert.Equal(0.5f, cam.WorldToViewport(new Vector3(0, 0, 0), 0.5625f).X, 4);
        Assert.True(cam.WorldToViewport(new Vector3(0, 1, 0), 0.5625f).Y > 0.5f, "up is up");
    }
}
