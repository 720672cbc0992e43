using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// What the world renderer draws for an animated rig at an entity's LocalToWorld. <see cref="Model"/> and the
/// materials are shared by every entity of the rig, so crowds batch.
/// </summary>
public struct RigRenderer
{
    public RigRendererModel Model;
    public Material Material;
    public Material DetailMaterial;

    /// <summary>Multiplies the materials' tint for this entity only.</summary>
    public Color Color;

    /// <summary>The entity whose <see cref="ClipPlayback"/> poses the rig: the character this rig belongs to.</summary>
    public Entity Playback;
}
