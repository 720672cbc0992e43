namespace Kelvaron.Engine.Physics;

/// <summary>Scales world gravity for one dynamic body; without it the factor is 1.</summary>
public record struct PhysicsGravityFactor(float Value);
