using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>
/// Basic shapes added to a <see cref="MeshBuilder"/> in its current transform and colour.
/// Shapes are centred on the origin unless said otherwise; y is up.
/// </summary>
public static class Primitives
{
    public static Mesh Cube(float size = 1f, Color? color = null) => Build("Cube", color, b => AddBox(b, new Vector3(size)));

    public static Mesh Sphere(float radius = 0.5f, int segments = 16, int rings = 10, Color? color = null) =>
        Build("Sphere", color, b => AddSphere(b, radius, segments, rings));

    public static Mesh Capsule(float radius = 0.5f, float height = 2f, int segments = 16, int rings = 8, Color? color = null) =>
        Build("Capsule", color, b => AddCapsule(b, radius, height, segments, rings));

    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16, Color? color = null) =>
        Build("Cylinder", color, b => AddCylinder(b, radius, height, segments));

    public static Mesh Plane(float width = 1f, float depth = 1f, int divisionsX = 1, int divisionsZ = 1, Color? color = null) =>
        Build("Plane", color, b => AddPlane(b, width, depth, divisionsX, divisionsZ));

    public static Mesh RoundedBox(Vector3 size, float radius, int steps = 3, Color? color = null) =>
        Build("RoundedBox", color, b => AddRoundedBox(b, size, radius, steps));

    private static Mesh Build(string name, Color? color, Action<MeshBuilder> add)
    {
        var b = new MeshBuilder { Color = color ?? Color.White };
        add(b);
        return b.Build(name);
    }

    public static void AddBox(MeshBuilder b, Vector3 size)
    {
        Vector3 h = size * 0.5f;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // Two tangents spanning the face; their order does not matter because winding is chosen by the normal.
            Vector3 t1 = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 t2 = Vector3.Cross(n, t1);
            Vector3 c = n * h;
            Vector3 e1 = t1 * h, e2 = t2 * h;
            int v0 = b.AddVertex(c - e1 - e2, n, new Vector2(0, 0));
            int v1 = b.AddVertex(c + e1 - e2, n, new Vector2(1, 0));
            int v2 = b.AddVertex(c + e1 + e2, n, new Vector2(1, 1));
            int v3 = b.AddVertex(c - e1 + e2, n, new Vector2(0, 1));
            b.AddOutwardQuad(v0, v1, v2, v3);
        }
    }

    public static void AddSphere(MeshBuilder b, float radius, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        int start = b.VertexCount;
        for (int i = 0; i <= rings; i++)
        {
            float theta = MathF.PI * i / rings;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.AddVertex(n * radius, n, new Vector2((float)j / segments, (float)i / rings));
            }
        }
        AddGrid(b, start, rings, segments, skipPoles: true);
    }

    /// <summary>Capsule along y with total height <paramref name="height"/> (at least 2 × radius).</summary>
    public static void AddCapsule(MeshBuilder b, float radius, float height, int segments, int rings)
    {
        segments = Math.Max(3, segments);
        int half = Math.Max(1, rings / 2);
        float cyl = MathF.Max(0f, height - 2f * radius) * 0.5f;
        int start = b.VertexCount;
        int rows = 2 * half + 1;
        for (int i = 0; i <= rows; i++)
        {
            // Rows 0..half cover the top cap, half+1..rows the bottom cap; the band between them is the cylinder.
            bool top = i <= half;
            float theta = top ? MathF.PI * 0.5f * i / half : MathF.PI * 0.5f * (1f + (float)(i - half - 1) / half);
            float offset = top ? cyl : -cyl;
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                var p = n * radius + new Vector3(0, offset, 0);
                b.AddVertex(p, n, new Vector2((float)j / segments, 0.5f - p.Y / MathF.Max(height, 1e-6f)));
            }
        }
        AddGrid(b, start, rows, segments, skipPoles: true);
    }

    public static void AddCylinder(MeshBuilder b, float radius, float height, int segments, bool caps = true)
    {
        segments = Math.Max(3, segments);
        float h = height * 0.5f;
        int start = b.VertexCount;
        for (int i = 0; i <= 1; i++)
        {
            for (int j = 0; j <= segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var n = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.AddVertex(n * radius + new Vector3(0, i == 0 ? h : -h, 0), n, new Vector2((float)j / segments, i));
            }
        }
        AddGrid(b, start, 1, segments, skipPoles: false);
        if (!caps) return;
        AddDisc(b, radius, h, Vector3.UnitY, segments);
        AddDisc(b, radius, -h, -Vector3.UnitY, segments);
    }

    /// <summary>
    /// Cone with its base circle at y = 0 and its tip at y = <paramref name="height"/>. A shared cone reuses one tip and
    /// one ring of vertices (smooth shading, fewer vertices, for small or distant shapes).
    /// </summary>
    public static void AddCone(MeshBuilder b, float radius, float height, int segments, bool cap = false, bool shared = false)
    {
        segments = Math.Max(3, segments);
        float slope = radius / MathF.Max(height, 1e-6f);
        if (shared)
        {
            int tipIndex = b.AddVertex(new Vector3(0, height, 0), Vector3.UnitY, new Vector2(0.5f, 1));
            int ring = b.VertexCount;
            for (int j = 0; j < segments; j++)
            {
                float phi = 2f * MathF.PI * j / segments;
                var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
                b.AddVertex(d * radius, Vector3.Normalize(d + new Vector3(0, slope, 0)), new Vector2((float)j / segments, 0));
            }
            for (int j = 0; j < segments; j++) b.AddOutwardTriangle(ring + j, ring + (j + 1) % segments, tipIndex);
            if (cap) AddDisc(b, radius, 0f, -Vector3.UnitY, segments);
            return;
        }
        for (int j = 0; j < segments; j++)
        {
            float phi0 = 2f * MathF.PI * j / segments, phi1 = 2f * MathF.PI * (j + 1) / segments, phiMid = (phi0 + phi1) * 0.5f;
            Vector3 d0 = new(MathF.Cos(phi0), 0, MathF.Sin(phi0)), d1 = new(MathF.Cos(phi1), 0, MathF.Sin(phi1));
            Vector3 dm = new(MathF.Cos(phiMid), 0, MathF.Sin(phiMid));
            int a = b.AddVertex(d0 * radius, Vector3.Normalize(d0 + new Vector3(0, slope, 0)), new Vector2((float)j / segments, 0));
            int c = b.AddVertex(d1 * radius, Vector3.Normalize(d1 + new Vector3(0, slope, 0)), new Vector2((float)(j + 1) / segments, 0));
            int tip = b.AddVertex(new Vector3(0, height, 0), Vector3.Normalize(dm + new Vector3(0, slope, 0)), new Vector2((j + 0.5f) / segments, 1));
            b.AddOutwardTriangle(a, c, tip);
        }
        if (cap) AddDisc(b, radius, 0f, -Vector3.UnitY, segments);
    }

    /// <summary>Flat grid in the xz plane facing +y; uvs run 0..1 across it.</summary>
    public static void AddPlane(MeshBuilder b, float width, float depth, int divisionsX, int divisionsZ)
    {
        divisionsX = Math.Max(1, divisionsX);
        divisionsZ = Math.Max(1, divisionsZ);
        int start = b.VertexCount;
        for (int i = 0; i <= divisionsZ; i++)
        {
            for (int j = 0; j <= divisionsX; j++)
            {
                float u = (float)j / divisionsX, v = (float)i / divisionsZ;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }
        AddGrid(b, start, divisionsZ, divisionsX, skipPoles: false);
    }

    /// <summary>
    /// Box with rounded edges and corners. Each face is a grid whose vertices are pushed onto the rounded surface;
    /// uvs are the face's planar coordinates in local units, so a tiling material repeats by distance.
    /// </summary>
    public static void AddRoundedBox(MeshBuilder b, Vector3 size, float radius, int steps)
    {
        Vector3 h = size * 0.5f;
        radius = Math.Clamp(radius, 0f, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        Vector3 inner = h - new Vector3(radius);
        steps = Math.Max(1, steps);
        int cells = 2 * steps + 1;
        ReadOnlySpan<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var axis in axes)
        {
            Vector3 t1 = MathF.Abs(axis.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            Vector3 t2 = Vector3.Abs(Vector3.Cross(axis, t1));
            int start = b.VertexCount;
            for (int i = 0; i <= cells; i++)
            {
                for (int j = 0; j <= cells; j++)
                {
                    // Grid lines at the face's two edges, `steps` lines across each rounded band, and the flat middle.
                    float s = GridCoord(i, steps), t = GridCoord(j, steps);
                    Vector3 onInner = axis * Vector3.Dot(Vector3.Abs(axis), inner)
                        + t1 * Lerp(Vector3.Dot(t1, inner), s) + t2 * Lerp(Vector3.Dot(t2, inner), t);
                    Vector3 dir = axis + t1 * BandDir(s) + t2 * BandDir(t);
                    Vector3 n = Vector3.Normalize(dir);
                    Vector3 p = onInner + n * radius;
                    Vector2 uv = new(Vector3.Dot(p, t1), Vector3.Dot(p, t2));
                    b.AddVertex(p, n, uv);
                }
            }
            AddGrid(b, start, cells, cells, skipPoles: false);
        }

        // Rows 0..steps sweep the near rounded band (s from -2 to -1), the rest the far band (1 to 2); the flat middle lies between.
        static float GridCoord(int i, int steps) => i <= steps ? -2f + (float)i / steps : 1f + (float)(i - steps - 1) / steps;

        // s in [-2, 2]: |s| <= 1 lies on the flat part (scaled by the inner half size), beyond it bends around the edge.
        static float Lerp(float innerHalf, float s) => Math.Clamp(s, -1f, 1f) * innerHalf;

        static float BandDir(float s)
        {
            float over = MathF.Abs(s) - 1f;
            if (over <= 0f) return 0f;
            return MathF.Sign(s) * MathF.Tan(over * MathF.PI * 0.25f * 0.9999f);
        }
    }

    /// <summary>A flat disc in the xz plane facing +y: the cheapest round spot.</summary>
    public static void AddDisc(MeshBuilder b, float radius, int segments)
    {
        segments = Math.Max(3, segments);
        int centre = b.AddVertex(Vector3.Zero, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j < segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.AddVertex(d * radius, Vector3.UnitY, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int j = 0; j < segments; j++) b.AddOutwardTriangle(centre, first + j, first + (j + 1) % segments);
    }

    private static void AddDisc(MeshBuilder b, float radius, float y, Vector3 normal, int segments)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j <= segments; j++)
        {
            float phi = 2f * MathF.PI * j / segments;
            var d = new Vector3(MathF.Cos(phi), 0, MathF.Sin(phi));
            b.AddVertex(d * radius + new Vector3(0, y, 0), normal, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
        }
        for (int j = 0; j < segments; j++) b.AddOutwardTriangle(centre, first + j, first + j + 1);
    }

    /// <summary>Triangulates a (rows + 1) × (columns + 1) grid of vertices starting at <paramref name="start"/>.</summary>
    private static void AddGrid(MeshBuilder b, int start, int rows, int columns, bool skipPoles)
    {
        int stride = columns + 1;
        for (int i = 0; i < rows; i++)
        {
            for (int j = 0; j < columns; j++)
            {
                int a = start + i * stride + j, c = a + stride, d = c + 1, e = a + 1;
                if (!(skipPoles && i == 0)) b.AddOutwardTriangle(a, c, e);
                if (!(skipPoles && i == rows - 1)) b.AddOutwardTriangle(e, c, d);
            }
        }
    }
}
