namespace Kelvaron.Engine.Physics;

/// <summary>
/// Velocity lost per second, as a rate: each step of length h scales velocity by 1 − rate · h (at least 0).
/// Bodies without it use <see cref="Default"/>.
/// </summary>
public record struct PhysicsDamping(float Linear, float Angular)
{
    public static readonly PhysicsDamping Default = new(0.01f, 0.05f);
}
