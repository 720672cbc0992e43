namespace Kelvaron.Game;

/// <summary>Marks an entity converted from an object that carries an <see cref="EntitySender"/>.</summary>
public struct SentEntity;
