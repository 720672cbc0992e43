using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>Coins, clouds and the platform pieces.</summary>
public static class PropMeshes
{
    /// <summary>A gold coin standing upright, its faces toward ±z.</summary>
    public static Mesh Coin()
    {
        var gold = Color.FromHex("#FFCC33");
        var light = Color.FromHex("#FFE58A");
        var b = new MeshBuilder();
        b.With(Matrix4x4.CreateRotationX(MathF.PI / 2f), gold, x => Primitives.AddCylinder(x, 0.3f, 0.08f, 20));
        b.With(Matrix4x4.CreateRotationX(MathF.PI / 2f), light, x => Primitives.AddCylinder(x, 0.2f, 0.1f, 20));
        b.With(Matrix4x4.CreateScale(1f, 1f, 0.4f), gold, x => Primitives.AddBox(x, new Vector3(0.06f, 0.22f, 0.3f)));
        return b.Build("Coin");
    }

    /// <summary>A puffy cloud of merged balls, flat underneath.</summary>
    public static Mesh Cloud(int seed = 1)
    {
        var b = new MeshBuilder();
        uint s = (uint)seed * 2654435761u | 1u;
        int puffs = 5;
        for (int i = 0; i < puffs; i++)
        {
            float t = (i - (puffs - 1) * 0.5f) / puffs;
            float r = 0.55f + 0.35f * (1f - MathF.Abs(t) * 2f) + 0.15f * Next(ref s);
            var at = new Vector3(t * 2.6f, r * 0.35f, (Next(ref s) - 0.5f) * 0.5f);
            b.With(Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateTranslation(at), Color.Lerp(Color.White, Color.FromHex("#EAF4FF"), Next(ref s) * 0.5f),
                x => Primitives.AddSphere(x, r, 12, 8));
        }
        return b.Build($"Cloud_{seed}");
    }

    /// <summary>The walkable top slab of a platform, its upper face at y = 0; uvs in units for world-scale tiling.</summary>
    public static Mesh PlatformCover(float width, float depth, float thickness = 0.3f)
    {
        var b = new MeshBuilder();
        b.With(Matrix4x4.CreateTranslation(0, -thickness * 0.5f, 0), Color.White,
            x => Primitives.AddRoundedBox(x, new Vector3(width, thickness, depth), MathF.Min(0.14f, thickness * 0.45f), 2));
        return b.Build($"PlatformCover_{width}x{depth}");
    }

    /// <summary>The block under a cover, its top at y = 0, narrowing slightly toward the bottom.</summary>
    public static Mesh PlatformCube(float width, float depth, float height)
    {
        var b = new MeshBuilder();
        b.With(Matrix4x4.CreateTranslation(0, -height * 0.5f, 0), Color.White,
            x => Primitives.AddRoundedBox(x, new Vector3(width, height, depth), MathF.Min(0.25f, MathF.Min(width, depth) * 0.1f), 2));
        var mesh = b.Build($"PlatformCube_{width}x{depth}x{height}");
        // Taper: pull the lower vertices in a little for a floating-island silhouette.
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            ref var p = ref mesh.Positions[i];
            float k = Math.Clamp(-p.Y / height, 0f, 1f);
            p = new Vector3(p.X * (1f - 0.12f * k), p.Y, p.Z * (1f - 0.12f * k));
        }
        return mesh;
    }

    private static float Next(ref uint s)
    {
        uint t = s;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        return (t >> 8) * (1f / 16777216f);
    }
}
