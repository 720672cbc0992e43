using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Game;

/// <summary>The kind of marks a skin's pattern shows.</summary>
public enum SkinPattern
{
    Solid,
    Stripes,
    Dots,
    Checks,
    Stars,
    Gradient,
    Spots,
    Hearts,
}

/// <summary>
/// What the pictures of a skin are drawn from: the two colours its texture blends and the marks of its pattern.
/// The colours are those of the hero's procedural skin textures, so a picture in the store matches what the hero wears.
/// </summary>
public sealed record SkinLook(int skin, Color Base, Color Accent, SkinPattern Pattern)
{
    private static readonly (string Base, string Accent, SkinPattern Pattern)[] Looks =
    [
        ("#4A90E2", "#FFFFFF", SkinPattern.Solid),
        ("#7EC8F2", "#FFFFFF", SkinPattern.Stripes),
        ("#FF9FB8", "#FFFFFF", SkinPattern.Dots),
        ("#9BE38D", "#5FB35A", SkinPattern.Checks),
        ("#FFE066", "#FF9F43", SkinPattern.Stripes),
        ("#C3A6FF", "#FFFFFF", SkinPattern.Stars),
        ("#FF8A65", "#FFD54F", SkinPattern.Gradient),
        ("#4DD0E1", "#006064", SkinPattern.Dots),
        ("#F5F5F5", "#222831", SkinPattern.Spots),
        ("#FFB74D", "#6D4C41", SkinPattern.Stripes),
        ("#A5D6A7", "#FFF59D", SkinPattern.Stars),
        ("#90A4FF", "#FF80AB", SkinPattern.Gradient),
        ("#EF5350", "#FFFFFF", SkinPattern.Checks),
        ("#263238", "#80DEEA", SkinPattern.Spots),
        ("#FFD1DC", "#B39DDB", SkinPattern.Hearts),
    ];

    public static int Count => Looks.Length;

    /// <summary>The look of skin <paramref name="skin"/>; a number outside the set gets the default skin's.</summary>
    public static SkinLook Of(int skin)
    {
        var index = skin >= 0 && skin < Looks.Length ? skin : 0;
        var (baseColor, accent, pattern) = Looks[index];
        return new SkinLook(index, Color.FromHex(baseColor), Color.FromHex(accent), pattern);
    }
}
