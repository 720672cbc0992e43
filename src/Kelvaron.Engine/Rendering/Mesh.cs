using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>
/// Triangle mesh data: positions, normals, vertex colours and uvs, 16-bit-addressable indices.
/// Front faces are those whose (b − a) × (c − a) points out of the surface.
/// </summary>
public sealed class Mesh
{
    public const int MaxVertices = 65535;

    private static int s_nextId;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Color[] colors, Vector2[] uvs, int[] indices)
    {
        int n = positions.Length;
        if (n == 0) throw new ArgumentException($"mesh '{name}' has no vertices");
        if (n > MaxVertices) throw new ArgumentException($"mesh '{name}' has {n} vertices, more than {MaxVertices}");
        if (normals.Length != n || colors.Length != n || uvs.Length != n)
            throw new ArgumentException($"mesh '{name}': normals, colours and uvs must have one entry per position");
        if (indices.Length == 0 || indices.Length % 3 != 0)
            throw new ArgumentException($"mesh '{name}': index count {indices.Length} is not a positive multiple of 3");
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)n) throw new ArgumentException($"mesh '{name}': index {i} is outside 0..{n - 1}");
        }

        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Uvs = uvs;
        Indices = indices;
        Bounds = Bounds.FromPoints(positions);
    }

    /// <summary>Unique per mesh for the life of the process; the backend caches uploads by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Color[] Colors { get; }

    public Vector2[] Uvs { get; }

    public int[] Indices { get; }

    public Bounds Bounds { get; }

    public int VertexCount => Positions.Length;

    public int TriangleCount => Indices.Length / 3;

    /// <summary>A cheaper mesh drawn instead of this one beyond <see cref="FarDistance"/> from the camera.</summary>
    public Mesh? FarMesh { get; set; }

    public float FarDistance { get; set; } = float.PositiveInfinity;

    public override string ToString() => $"{Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
