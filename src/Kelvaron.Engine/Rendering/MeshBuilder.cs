using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>
/// Accumulates vertices and triangles. Everything added goes through <see cref="Transform"/>
/// (row-vector form) and takes <see cref="Color"/> unless a colour is given.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<int> _indices = new();
    private Matrix4x4 _transform = Matrix4x4.Identity;
    private Matrix4x4 _normalTransform = Matrix4x4.Identity;
    private bool _mirrored;

    public Color Color { get; set; } = Color.White;

    public int VertexCount => _positions.Count;

    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            Matrix4x4.Invert(value, out var inverse);
            _normalTransform = Matrix4x4.Transpose(inverse);
            _mirrored = value.GetDeterminant() < 0f;
        }
    }

    /// <summary>Adds a vertex in local space; returns its index.</summary>
    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv) => AddVertex(position, normal, uv, Color);

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        _positions.Add(Vector3.Transform(position, _transform));
        var n = Vector3.TransformNormal(normal, _normalTransform);
        float len = n.Length();
        _normals.Add(len > 1e-12f ? n / len : Vector3.UnitY);
        _colors.Add(color);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>A triangle whose front faces the side where (b − a) × (c − a) points, in local space.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        _indices.Add(a);
        if (_mirrored)
        {
            _indices.Add(c);
            _indices.Add(b);
        }
        else
        {
            _indices.Add(b);
            _indices.Add(c);
        }
    }

    /// <summary>A triangle wound so that its front faces the way its vertex normals point.</summary>
    public void AddOutwardTriangle(int a, int b, int c)
    {
        Vector3 pa = _positions[a];
        Vector3 face = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        Vector3 normal = _normals[a] + _normals[b] + _normals[c];
        _indices.Add(a);
        if (Vector3.Dot(face, normal) >= 0f)
        {
            _indices.Add(b);
            _indices.Add(c);
        }
        else
        {
            _indices.Add(c);
            _indices.Add(b);
        }
    }

    /// <summary>Quad a-b-c-d in order around its rim, each half wound by <see cref="AddOutwardTriangle"/>.</summary>
    public void AddOutwardQuad(int a, int b, int c, int d)
    {
        AddOutwardTriangle(a, b, c);
        AddOutwardTriangle(a, c, d);
    }

    /// <summary>Quad a-b-c-d in order around its front face, wound like <see cref="AddTriangle"/>.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Copies a mesh through the current transform, multiplying its colours by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Color tint)
    {
        int start = _positions.Count;
        for (int i = 0; i < mesh.VertexCount; i++)
            AddVertex(mesh.Positions[i], mesh.Normals[i], mesh.Uvs[i], mesh.Colors[i] * tint);
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
            AddTriangle(start + idx[i], start + idx[i + 1], start + idx[i + 2]);
    }

    public Mesh Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _colors.ToArray(), _uvs.ToArray(), _indices.ToArray());

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
        Transform = Matrix4x4.Identity;
        Color = Color.White;
    }

    /// <summary>Runs <paramref name="add"/> with the transform set to <paramref name="local"/> then the current transform.</summary>
    public void With(in Matrix4x4 local, Color color, Action<MeshBuilder> add)
    {
        var savedTransform = _transform;
        var savedColor = Color;
        Transform = local * savedTransform;
        Color = color;
        add(this);
        Transform = savedTransform;
        Color = savedColor;
    }
}
