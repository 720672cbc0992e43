using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>What the world renderer draws at an entity's LocalToWorld.</summary>
public struct RenderMesh
{
    public Mesh Mesh;
    public Material Material;

    /// <summary>Multiplies the material's tint for this entity only.</summary>
    public Color Color;
}
