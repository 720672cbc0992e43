namespace Kelvaron.Game;

public enum AdLevel
{
    normal = 0,
    plus = 1,
    max = 2,
}

/// <summary>Store editions of the game.</summary>
public enum VersionType
{
    Google = 0,
    IOS = 1,
    PC = 2,
    QSDK = 3,
}
