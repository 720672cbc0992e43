namespace Kelvaron.Engine.Platform;

public enum HapticImpact
{
    Light,
    Heavy,
}

/// <summary>Impact feedback the game raises; the backend turns it into a short camera shake.</summary>
public static class Haptics
{
    public static event Action<HapticImpact>? Impact;

    public static void ImpactLight() => Raise(HapticImpact.Light);

    public static void ImpactHeavy() => Raise(HapticImpact.Heavy);

    public static void Raise(HapticImpact impact) => Impact?.Invoke(impact);
}
