using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// Draws a named mesh of <see cref="RenderAssets"/> with a shared, named material. Objects that name the same
/// material share one instance, so a change of its properties shows on all of them.
/// </summary>
public sealed class MeshRendererAuthoring : Behaviour
{
    public string Mesh = "Cube";

    /// <summary>The dimensions of the sized meshes (PlatformCover, PlatformCube, RoundedBox); other meshes ignore it.</summary>
    public Vector3 Size = Vector3.One;

    public string Material = "Default";

    /// <summary>The shader of the material when this is the first object to name it.</summary>
    public ShaderKind Shader = ShaderKind.Lit;

    /// <summary>The main texture of the material when this is the first object to name it; none when empty.</summary>
    public string? Texture;

    /// <summary>This object's own tint.</summary>
    public Color Color = Color.White;
}
