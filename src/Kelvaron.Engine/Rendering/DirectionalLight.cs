using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>The sun: light travelling along <see cref="Direction"/>, plus an ambient term.</summary>
public sealed class DirectionalLight
{
    private Vector3 _direction = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));

    /// <summary>The direction light travels in (normalised on set; a zero vector keeps the old one).</summary>
    public Vector3 Direction
    {
        get => _direction;
        set
        {
            if (value.LengthSquared() > 1e-12f && float.IsFinite(value.LengthSquared())) _direction = Vector3.Normalize(value);
        }
    }

    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);

    public float Intensity { get; set; } = 1f;

    public Color Ambient { get; set; } = new(0.55f, 0.6f, 0.72f);
}
