using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// Draws a named animated rig of <see cref="RigRendererModel"/>: its parts posed by the clip that the character's
/// <see cref="ClipPlayback"/> plays. Materials are shared by name, as with <see cref="MeshRendererAuthoring"/>.
/// </summary>
public sealed class RigRendererAuthoring : Behaviour
{
    /// <summary>"Hero", "Virus_Green", "Virus_Red", "Virus_Purple" or "Virus_Yellow".</summary>
    public string Rig = "Virus_Green";

    /// <summary>The material of the parts' main meshes (the hero's skin, a virus's body).</summary>
    public string Material = "Default";

    /// <summary>The shader of <see cref="Material"/> when this is the first object to name it.</summary>
    public ShaderKind Shader = ShaderKind.Lit;

    /// <summary>The main texture of <see cref="Material"/> when this is the first object to name it; none when empty.</summary>
    public string? Texture;

    /// <summary>The plain vertex-coloured material of the detail meshes (face, hands, shoes).</summary>
    public string DetailMaterial = "Rig_Detail";

    /// <summary>This object's own tint, over every part.</summary>
    public Color Color = Color.White;
}
