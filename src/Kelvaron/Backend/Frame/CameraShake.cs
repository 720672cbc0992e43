using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Backend.Frame;

/// <summary>The desktop's stand-in for a phone's vibration: a short shake of the camera, lighter or heavier.</summary>
public sealed class CameraShake
{
    private float remaining;
    private float duration;
    private float strength;
    private float phase;

    public void OnImpact(HapticImpact impact)
    {
        (duration, strength) = impact == HapticImpact.Heavy ? (0.28f, 0.22f) : (0.14f, 0.08f);
        remaining = duration;
    }

    /// <summary>Offsets the camera for this frame while a shake lasts; the offset fades out over the shake.</summary>
    public void Apply(Camera camera, float deltaSeconds)
    {
        if (remaining <= 0f) return;
        remaining = MathF.Max(0f, remaining - deltaSeconds);
        phase += deltaSeconds * 55f;
        float fade = remaining / duration;
        var offset = new Vector3(MathF.Sin(phase * 1.3f), MathF.Cos(phase * 1.7f) * 0.6f, 0f) * strength * fade;
        camera.Position += Vector3.Transform(offset, camera.Rotation);
    }
}
