/*
 * Turns the names that content uses into meshes, textures and materials, each kept in a dictionary
 * from which nothing here is removed. GetMesh finds a factory by name and caches its result by
 * name, plus size for the sized meshes; GetTexture may read a number out of the name; GetMaterial
 * gets its texture through GetTexture. One lock guards the three caches and the set of reported
 * warnings. It is re-entrant, so GetMaterial can call Report while holding it.
 */
using System.Globalization;
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// The procedural meshes, textures and shared materials that content names. Each is built on first use and kept,
/// so every object that names "Virus_Red" draws the same mesh and can be batched with the others.
/// </summary>
public static class RenderAssets
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, Mesh> Meshes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture> Textures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Material> Materials = new(StringComparer.Ordinal);
    /// <summary>
    /// Keys of warnings already logged, prefixed "size:", "shader:" or "texture:" so that a mesh
    /// and a material of the same name don't silence each other.
    /// </summary>
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>
    /// Each factory receives the requested size. One that uses it must also be listed in
    /// SizedMeshes, or the first size built would be cached under the bare name and returned for
    /// every other size. For RoundedBox, size (2, 1, 4) gives 0.1 × 1 = 0.1 as the second argument.
    /// </summary>
    private static readonly Dictionary<string, Func<Vector3, Mesh>> MeshFactories = new(StringComparer.Ordinal)
    {
        ["Cube"] = _ => Primitives.Cube(),
        ["Sphere"] = _ => Primitives.Sphere(),
        ["Capsule"] = _ => Primitives.Capsule(),
        ["Cylinder"] = _ => Primitives.Cylinder(),
        ["Plane"] = _ => Primitives.Plane(),
        ["RoundedBox"] = s => Primitives.RoundedBox(s, 0.1f * MathF.Min(s.X, MathF.Min(s.Y, s.Z))),
        ["PlatformCover"] = s => PropMeshes.PlatformCover(s.X, s.Z, s.Y),
        ["PlatformCube"] = s => PropMeshes.PlatformCube(s.X, s.Z, s.Y),
        ["Coin"] = _ => PropMeshes.Coin(),
        ["Cloud"] = _ => PropMeshes.Cloud(),
        ["Virus_Green"] = _ => VirusModel.Create(VirusKind.Green),
        ["Virus_Red"] = _ => VirusModel.Create(VirusKind.Red),
        ["Virus_Purple"] = _ => VirusModel.Create(VirusKind.Purple),
        ["Virus_Yellow"] = _ => VirusModel.Create(VirusKind.Yellow),
        ["FaceMask"] = _ => WeaponMeshes.FaceMask(),
        ["BoxingGloves"] = _ => WeaponMeshes.BoxingGloves(),
        ["WaterGun"] = _ => WeaponMeshes.WaterGun(),
        ["Disinfect"] = _ => WeaponMeshes.DisinfectSprayer(),
    };

    private static readonly HashSet<string> SizedMeshes = new(StringComparer.Ordinal) { "RoundedBox", "PlatformCover", "PlatformCube" };

    public static IEnumerable<string> MeshNames => MeshFactories.Keys;

    /// <summary>The mesh called <paramref name="name"/>; <paramref name="size"/> matters only to the sized meshes. Null for an unknown name.</summary>
    public static Mesh? GetMesh(string? name, Vector3 size)
    {
        if (name is null || !MeshFactories.TryGetValue(name, out var factory))
        {
            return null;
        }

        var sized = SizedMeshes.Contains(name);
        // The negated test also rejects NaN, which fails every comparison, and the sum turns
        // infinite when a side is.
        if (sized && !(size.X > 0f && size.Y > 0f && size.Z > 0f && float.IsFinite(size.X + size.Y + size.Z)))
        {
            Report("size:" + name, $"render assets: {name} needs a positive size, not {size}; using 1 × 1 × 1");
            size = Vector3.One;
        }

        // A RoundedBox of size (2, 1, 4) is kept as "RoundedBox:2x1x4", a Cube of any size as
        // "Cube". The invariant culture keeps the key the same whatever culture the calling thread
        // has.
        var key = sized ? string.Create(CultureInfo.InvariantCulture, $"{name}:{size.X}x{size.Y}x{size.Z}") : name;
        lock (Gate)
        {
            if (!Meshes.TryGetValue(key, out var mesh))
            {
                // Runs under the lock, so concurrent requests for one key build it once and the
                // others wait.
                mesh = factory(size);
                Meshes.Add(key, mesh);
            }

            return mesh;
        }
    }

    /// <summary>
    /// "White", "Skin_N", "PlatformCover_N" or "PlatformCube_N" (N a whole number); null for any other name.
    /// </summary>
    public static Texture? GetTexture(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        lock (Gate)
        {
            if (Textures.TryGetValue(name, out var texture))
            {
                return texture;
            }

            texture = name == "White" ? Texture.Solid("White", Color.White)
                : Numbered(name, "Skin_") is { } skin ? TextureGenerators.Skin(skin)
                : Numbered(name, "PlatformCover_") is { } cover ? TextureGenerators.PlatformCover(cover)
                : Numbered(name, "PlatformCube_") is { } cube ? TextureGenerators.PlatformCube(cube)
                : null;
            // Unknown names are not cached, so each request for one goes through the name tests
            // again.
            if (texture is not null)
            {
                Textures.Add(name, texture);
            }

            return texture;
        }
    }

    /// <summary>
    /// The material called <paramref name="name"/>, made with <paramref name="shader"/> and <paramref name="texture"/>
    /// by the first caller; later callers get that same instance.
    /// </summary>
    public static Material GetMaterial(string? name, ShaderKind shader, string? texture)
    {
        name = string.IsNullOrEmpty(name) ? "Default" : name;
        lock (Gate)
        {
            if (Materials.TryGetValue(name, out var existing))
            {
                if (existing.Kind != shader)
                {
                    Report("shader:" + name, $"render assets: material '{name}' is {existing.Kind}; a later use asks for {shader}");
                }

                return existing;
            }
        }

        // Made outside the lock, so two threads can both get here for one name; the material of
        // the slower one is dropped below.
        var material = new Material(name, shader);
        if (!string.IsNullOrEmpty(texture))
        {
            material.MainTexture = GetTexture(texture);
            if (material.MainTexture is null)
            {
                Report("texture:" + texture, $"render assets: unknown texture '{texture}' for material '{name}'");
            }
        }

        lock (Gate)
        {
            // Another thread may have made it meanwhile; the first one stays.
            if (Materials.TryGetValue(name, out var raced))
            {
                return raced;
            }

            Materials.Add(name, material);
            return material;
        }
    }

    /// <summary>
    /// Accepts digits only after the prefix: "Skin_3" gives 3, while "Skin_", "Skin_-1" and a
    /// number too large for an int give null.
    /// </summary>
    private static int? Numbered(string name, string prefix) =>
        name.StartsWith(prefix, StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : null;

    /// <summary>
    /// Logs a message only the first time its key is seen, so one bad name used by many objects
    /// yields one warning. The key leaves out the details: a second bad size for the same mesh is
    /// not logged.
    /// </summary>
    private static void Report(string key, string message)
    {
        lock (Gate)
        {
            if (!Reported.Add(key))
            {
                return;
            }
        }

        Log.Warning(message);
    }
}
