namespace Kelvaron.Game;

/// <summary>
/// A coin of a level pass's shower on its way down: it falls under gravity to <see cref="RestY"/>, the height
/// at which coins float over the floor under it, and stays there. A coin is a trigger, which no contact stops.
/// </summary>
public struct CoinDrop
{
    /// <summary>Downward speed, units per second.</summary>
    public float Speed;

    /// <summary>Where the fall ends; negative infinity over a hole, where the coin falls out of the world.</summary>
    public float RestY;
}
