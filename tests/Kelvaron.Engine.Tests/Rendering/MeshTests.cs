/*
 * Checks the geometry of the built-in meshes, the validation in the Mesh constructor and the
 * level-of-detail chain of the virus models. A table of named factories feeds one theory that
 * compares winding, normals and bounds, so a new shape is covered by adding an entry. Enclosed
 * volume serves as a second test of winding and closure, because holes or flipped faces shift it
 * away from the known value.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Tests.Rendering;

public class MeshTests
{
    /// <summary>
    /// A property and not a field, so Meshes is read on access. A static field declared here would
    /// be initialised before Meshes and find it null.
    /// </summary>
    public static TheoryData<string> MeshNames => new(Meshes.Keys);

    private static readonly Dictionary<string, Func<Mesh>> Meshes = new()
    {
        ["cube"] = () => Primitives.Cube(),
        ["sphere"] = () => Primitives.Sphere(),
        ["capsule"] = () => Primitives.Capsule(0.3f, 1.4f),
        ["cylinder"] = () => Primitives.Cylinder(),
        ["plane"] = () => Primitives.Plane(2, 3, 4, 5),
        ["rounded box"] = () => Primitives.RoundedBox(new Vector3(2, 1, 3), 0.2f),
        ["virus green"] = () => VirusModel.Create(VirusKind.Green),
        ["virus red far"] = () => VirusModel.Create(VirusKind.Red, 0),
        ["face mask"] = WeaponMeshes.FaceMask,
        ["boxing gloves"] = WeaponMeshes.BoxingGloves,
        ["water gun"] = WeaponMeshes.WaterGun,
        ["sprayer"] = WeaponMeshes.DisinfectSprayer,
        ["coin"] = PropMeshes.Coin,
        ["cloud"] = () => PropMeshes.Cloud(2),
        ["platform cover"] = () => PropMeshes.PlatformCover(4, 6),
        ["platform cube"] = () => PropMeshes.PlatformCube(4, 6, 3),
        ["mirrored box"] = () =>
        {
            var b = new MeshBuilder();
            // A scale of -1 on one axis reverses the winding of each triangle, so the builder has
            // to swap it back for the faces to keep pointing outwards.
            b.With(Matrix4x4.CreateScale(-1, 1, 1), Color.White, x => Primitives.AddBox(x, Vector3.One));
            return b.Build("mirrored");
        },
        ["hand-wound mirrored quad"] = () =>
        {
            // Wound for +y in local space; the mirror must keep it facing +y.
            var b = new MeshBuilder { Transform = Matrix4x4.CreateScale(-1, 1, 1) };
            int a = b.AddVertex(new Vector3(0, 0, 0), Vector3.UnitY, default);
            int c = b.AddVertex(new Vector3(0, 0, 1), Vector3.UnitY, default);
            int d = b.AddVertex(new Vector3(1, 0, 0), Vector3.UnitY, default);
            // Unmirrored, the edges (0,0,1) and (1,0,0) have the cross product (0,1,0). Mirroring
            // turns the second edge into (-1,0,0) and the product into (0,-1,0), so the index
            // order has to be flipped to match the normals.
            b.AddTriangle(a, c, d);
            return b.Build("quad");
        },
    };

    [Theory]
    [MemberData(nameof(MeshNames))]
    public void Triangles_face_the_way_their_normals_point_and_bounds_hold_the_vertices(string name)
    {
        var mesh = Meshes[name]();
        int wrong = 0, counted = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var face = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // The cross product's length is twice the triangle's area. Triangles collapsed almost
            // to a line or point have no reliable direction, so they are left out.
            if (face.LengthSquared() < 1e-10f) continue;
            counted++;
            // Smooth normals need not match the flat face exactly; it is enough that their sum
            // lies on the same side.
            if (Vector3.Dot(face, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) < 0f) wrong++;
        }
        // Without this, a mesh that is empty or wholly degenerate would pass with zero wrong
        // triangles.
        Assert.True(counted > 0);
        Assert.Equal(0, wrong);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        foreach (var p in mesh.Positions)
        {
            Assert.True(p.X >= mesh.Bounds.Min.X - 1e-4f && p.Y >= mesh.Bounds.Min.Y - 1e-4f && p.Z >= mesh.Bounds.Min.Z - 1e-4f);
            Assert.True(p.X <= mesh.Bounds.Max.X + 1e-4f && p.Y <= mesh.Bounds.Max.Y + 1e-4f && p.Z <= mesh.Bounds.Max.Z + 1e-4f);
        }
    }

    [Fact]
    public void Closed_shapes_are_watertight_enough_to_enclose_volume()
    {
        // The divergence theorem: a closed outward-facing surface encloses positive volume near the analytic one.
        Assert.InRange(Volume(Primitives.Cube(2f)), 7.99f, 8.01f);
        // The exact volume is 4π/3 ≈ 4.189. Flat facets between points on the sphere cut inside
        // it, so the result falls a little short.
        Assert.InRange(Volume(Primitives.Sphere(1f, 32, 24)), 4.0f, 4.19f);
        // Rounding the edges of a side-2 cube by 0.3 leaves about 7.57 of its 8, and the facets
        // trim slightly more.
        Assert.InRange(Volume(Primitives.RoundedBox(new Vector3(2, 2, 2), 0.3f, 4)), 7.5f, 8f);
    }

    private static float Volume(Mesh m)
    {
        // Sums the signed volumes of the tetrahedra between the origin and each triangle, a · (b ×
        // c) / 6. Parts outside the shape cancel, and inward-facing triangles would turn the total
        // negative. A double keeps rounding from building up over many triangles.
        double v = 0;
        for (int t = 0; t < m.Indices.Length; t += 3)
            v += Vector3.Dot(m.Positions[m.Indices[t]], Vector3.Cross(m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]])) / 6.0;
        return (float)v;
    }

    [Theory]
    [InlineData("no vertices")]
    [InlineData("index out of range")]
    [InlineData("index count not a multiple of three")]
    [InlineData("fewer normals than positions")]
    [InlineData("more vertices than 16-bit indices reach")]
    public void Invalid_mesh_data_is_refused(string fault)
    {
        // Starts from one valid triangle, so what the switch changes is what has to cause the
        // refusal.
        Vector3[] p = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY];
        Vector3[] n = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        Color[] c = [Color.White, Color.White, Color.White];
        Vector2[] uv = new Vector2[3];
        int[] idx = [0, 1, 2];
        switch (fault)
        {
            case "no vertices": p = n = []; c = []; uv = []; break;
            case "index out of range": idx = [0, 1, 3]; break;
            case "index count not a multiple of three": idx = [0, 1]; break;
            case "fewer normals than positions": n = [Vector3.UnitZ]; break;
            default:
                // One vertex above the limit. The arrays keep equal lengths and the indices stay
                // in range, so neither of those checks can be what refuses it.
                int big = Mesh.MaxVertices + 1;
                p = new Vector3[big]; n = new Vector3[big]; c = new Color[big]; uv = new Vector2[big];
                break;
        }
        // Assert.Throws wants this exact type; a derived one such as ArgumentOutOfRangeException
        // would fail the test.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", p, n, c, uv, idx));
    }

    [Fact]
    public void Virus_levels_of_detail_get_cheaper_and_chain_by_distance()
    {
        foreach (var kind in Enum.GetValues<VirusKind>())
        {
            var mesh = VirusModel.Create(kind);
            int levels = 1;
            // FarMesh links each level to the next coarser one. The count starts at 1 for the
            // nearest mesh, which the loop does not step onto.
            for (var m = mesh; m.FarMesh != null; m = m.FarMesh, levels++)
            {
                Assert.True(m.FarMesh.TriangleCount < m.TriangleCount, $"{m.Name} → {m.FarMesh.Name}");
                // The last mesh has nothing to switch to, so its FarDistance is not compared.
                // Between the others the distances must grow, or a middle level would never be
                // shown.
                if (m.FarMesh.FarMesh != null) Assert.True(m.FarMesh.FarDistance > m.FarDistance);
            }
            Assert.Equal(VirusModel.NearDetail + 1, levels);
        }
    }
}
