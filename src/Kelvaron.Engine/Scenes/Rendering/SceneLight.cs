/*
 * Keeps the enabled lights in a static list, which OnEnable and OnDisable maintain and Main
 * searches, and copies a light's direction and colours into the renderer's DirectionalLight on
 * request.
 */
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Scenes;

/// <summary>The scene's sun: light travels along the object's forward.</summary>
public sealed class SceneLight : SceneScript
{
    private static readonly List<SceneLight> Live = [];

    public Color Color = new(1f, 0.97f, 0.9f);
    public float Intensity = 1f;
    public Color Ambient = new(0.55f, 0.6f, 0.72f);

    /// <summary>
    /// Follows enable order: a light that is disabled and enabled again moves to the back.
    /// </summary>
    public static SceneLight? Main
    {
        get
        {
            foreach (var l in Live)
                if (l.IsActiveAndEnabled) return l;
            return null;
        }
    }

    public void CopyTo(DirectionalLight light)
    {
        light.Direction = Transform.Forward;
        light.Color = Color;
        light.Intensity = Intensity;
        light.Ambient = Ambient;
    }

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);
}
