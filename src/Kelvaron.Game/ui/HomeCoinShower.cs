namespace Kelvaron.Game;

/// <summary>
/// How a coin reward flies: an odd amount as that many coins worth 1, an even one as half as many coins worth 2.
/// Showers of 31 to 49 coins fly slower, so they neither crowd nor drag.
/// </summary>
public readonly record struct HomeCoinShower(int Coins, int Worth, float Speed)
{
    public const float Slow = 0.75f;
    public const float Fast = 0.3f;

    public static HomeCoinShower For(int count)
    {
        int coins = count % 2 != 0 ? count : count / 2;
        int worth = count % 2 != 0 ? 1 : 2;
        if (coins < 1) return new HomeCoinShower(0, worth, Fast);
        return new HomeCoinShower(coins, worth, coins is >= 31 and <= 49 ? Slow : Fast);
    }

    /// <summary>Seconds before coin <paramref name="i"/> (counted down from <see cref="Coins"/>) starts to grow.</summary>
    public float GrowDelay(int i) => Speed * i * 0.005f + 0.1f;

    /// <summary>Seconds before coin <paramref name="i"/> sets off toward the counter.</summary>
    public float MoveDelay(int i) => Speed * i * 0.005f + 1.2f;

    /// <summary>Seconds before coin <paramref name="i"/> starts to shrink on its way.</summary>
    public float ShrinkDelay(int i) => 1.2f + Speed * i * 0.01f;
}
