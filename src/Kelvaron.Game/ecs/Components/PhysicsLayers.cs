namespace Kelvaron.Game;

/// <summary>The collision layers the content gives its colliders (their "BelongsTo" bits).</summary>
public static class PhysicsLayers
{
    /// <summary>Floors, bridges, barriers and moving pieces.</summary>
    public const uint Map = 1;
}
