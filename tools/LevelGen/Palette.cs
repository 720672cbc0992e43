namespace Kelvaron.LevelGen;

/// <summary>
/// Tints over the shared platform materials. The theme's textures carry the colour (and change every ten levels), so
/// these only lean each level a little toward a pastel hue: two cover shades and the block's.
/// </summary>
public static class Palette
{
    public readonly record struct Tints(string CoverA, string CoverB, string Block);

    private static readonly Tints[] All =
    [
        new("#FFFFFF", "#EEFAF4", "#FFFFFF"),
        new("#FFFFFF", "#FFF3EE", "#FFF8F4"),
        new("#FFFFFF", "#F4F0FF", "#FAF8FF"),
        new("#FFFFFF", "#FFFAE8", "#FFFDF4"),
        new("#FFFFFF", "#EEF7FF", "#F6FBFF"),
        new("#FFFFFF", "#FFF0F6", "#FFF8FB"),
        new("#FFFFFF", "#F3FCEB", "#FAFFF6"),
        new("#FFFFFF", "#EEFCFC", "#F6FFFF"),
    ];

    public static int Count => All.Length;

    public static Tints Of(int index) => All[index % All.Length];

    /// <summary>The bridge's deck and rails, the same on every level so the end of a level reads at a glance.</summary>
    public const string BridgeDeck = "#F7E3C4";
    public const string BridgeRail = "#E0B98A";

    public const string Slider = "#FF8A80";
    public const string Turner = "#FFB74D";
    public const string TurnerHub = "#8D6E63";
}
