using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Scenes;

/// <summary>A camera in a scene; the first enabled one is the main camera the world is drawn from.</summary>
public sealed class SceneCamera : SceneScript
{
    private static readonly List<SceneCamera> Live = [];

    public float FieldOfView = 60f;
    public float Near = 0.3f;
    public float Far = 500f;
    public Color Background = Color.FromHex("#7FC8FF");
    public Color BackgroundBottom = Color.FromHex("#E6F4FF");

    /// <summary>Bloom, vignette and smoothing over the 3D world.</summary>
    public bool PostProcessing = true;

    /// <summary>The main camera: the first camera that is enabled and active in the hierarchy, or none.</summary>
    public static SceneCamera? Main
    {
        get
        {
            foreach (var c in Live)
                if (c.IsUsable) return c;
            return null;
        }
    }

    private bool IsUsable => IsActiveAndEnabled;

    /// <summary>Copies this camera's pose and settings into the renderer's camera.</summary>
    public void CopyTo(Camera camera)
    {
        camera.Position = Transform.Position;
        camera.Rotation = Transform.Rotation;
        camera.FieldOfView = FieldOfView;
        camera.Near = Near;
        camera.Far = Far;
        camera.Background = Background;
        camera.BackgroundBottom = BackgroundBottom;
        camera.PostProcessing = PostProcessing;
    }

    protected internal override void OnEnable() => Live.Add(this);

    protected internal override void OnDisable() => Live.Remove(this);
}
