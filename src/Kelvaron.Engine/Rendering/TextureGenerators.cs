/*
 * Computes small images from formulas: each public method gives Texture.Generate a lambda, which
 * runs once per texel centre. The pattern lambdas derive a mask from 0 to 1, often by folding u
 * and v into repeating cells with Fract, and blend two table colours by it. Nothing is cached, so
 * every call fills a new Texture with its own id, and callers should keep the result.
 */
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>Procedural textures: platform patterns, hero skins and the soft sprites of shadows and particles.</summary>
public static class TextureGenerators
{
    /// <summary>Number of hero skins.</summary>
    public const int SkinCount = 15;

    /// <summary>Number of platform themes.</summary>
    public const int ThemeCount = 3;

    /// <summary>
    /// Skin wraps its index by SkinCount before reading this table, so the two must agree: with
    /// fewer rows the highest indices would throw, and extra rows would never be reached.
    /// </summary>
    private static readonly (Color Base, Color Accent, SkinPattern Pattern)[] Skins =
    [
        (Color.FromHex("#4A90E2"), Color.FromHex("#FFFFFF"), SkinPattern.Solid),
        (Color.FromHex("#7EC8F2"), Color.FromHex("#FFFFFF"), SkinPattern.Stripes),
        (Color.FromHex("#FF9FB8"), Color.FromHex("#FFFFFF"), SkinPattern.Dots),
        (Color.FromHex("#9BE38D"), Color.FromHex("#5FB35A"), SkinPattern.Checks),
        (Color.FromHex("#FFE066"), Color.FromHex("#FF9F43"), SkinPattern.Stripes),
        (Color.FromHex("#C3A6FF"), Color.FromHex("#FFFFFF"), SkinPattern.Stars),
        (Color.FromHex("#FF8A65"), Color.FromHex("#FFD54F"), SkinPattern.Gradient),
        (Color.FromHex("#4DD0E1"), Color.FromHex("#006064"), SkinPattern.Dots),
        (Color.FromHex("#F5F5F5"), Color.FromHex("#222831"), SkinPattern.Spots),
        (Color.FromHex("#FFB74D"), Color.FromHex("#6D4C41"), SkinPattern.Stripes),
        (Color.FromHex("#A5D6A7"), Color.FromHex("#FFF59D"), SkinPattern.Stars),
        (Color.FromHex("#90A4FF"), Color.FromHex("#FF80AB"), SkinPattern.Gradient),
        (Color.FromHex("#EF5350"), Color.FromHex("#FFFFFF"), SkinPattern.Checks),
        (Color.FromHex("#263238"), Color.FromHex("#80DEEA"), SkinPattern.Spots),
        (Color.FromHex("#FFD1DC"), Color.FromHex("#B39DDB"), SkinPattern.Hearts),
    ];

    /// <summary>
    /// Needs ThemeCount rows for the same reason. PlatformCover reads the first two colours of a
    /// row, PlatformCube the last two.
    /// </summary>
    private static readonly (Color Top, Color Line, Color Side, Color SideDark)[] Themes =
    [
        (Color.FromHex("#B8F0C8"), Color.FromHex("#FFFFFF"), Color.FromHex("#F7D9A8"), Color.FromHex("#E8B98A")),
        (Color.FromHex("#BFE3FF"), Color.FromHex("#FFFFFF"), Color.FromHex("#FFD0DC"), Color.FromHex("#F2A9BD")),
        (Color.FromHex("#FFE9A8"), Color.FromHex("#FFFFFF"), Color.FromHex("#D8C8FF"), Color.FromHex("#B9A2F0")),
    ];

    private enum SkinPattern { Solid, Stripes, Dots, Checks, Stars, Gradient, Spots, Hearts }

    /// <summary>The hero's skin <paramref name="index"/> (wrapped into 0..<see cref="SkinCount"/>−1).</summary>
    public static Texture Skin(int index)
    {
        // The % operator keeps the sign of its left operand, so a negative index needs the second
        // step: -1 stays -1, then becomes 14, the Hearts row.
        index = ((index % SkinCount) + SkinCount) % SkinCount;
        var (baseColor, accent, pattern) = Skins[index];
        return Texture.Generate($"Skin_{index}", 128, 128, (u, v) =>
        {
            // The accent's share of the colour. Dots moves odd columns by half a cell, and Spots
            // moves each row by its own hash; the even 8 columns keep the stagger and the checks
            // continuous where the texture repeats.
            float m = pattern switch
            {
                SkinPattern.Solid => 0f,
                SkinPattern.Stripes => SmoothBand(Fract(v * 6f), 0.5f, 0.06f),
                SkinPattern.Dots => Disc(Fract(u * 8f) - 0.5f, Fract(v * 8f + (MathF.Floor(u * 8f) % 2f) * 0.5f) - 0.5f, 0.22f),
                SkinPattern.Checks => ((int)(u * 8f) + (int)(v * 8f)) % 2 == 0 ? 1f : 0f,
                SkinPattern.Stars => Star(Fract(u * 6f) - 0.5f, Fract(v * 6f) - 0.5f),
                SkinPattern.Gradient => v,
                SkinPattern.Spots => Disc(Fract(u * 4f + Hash(MathF.Floor(v * 4f)) * 0.6f) - 0.5f, Fract(v * 4f) - 0.5f, 0.28f),
                SkinPattern.Hearts => Heart(Fract(u * 6f) - 0.5f, Fract(v * 6f) - 0.5f),
                _ => 0f,
            };
            return Color.Lerp(baseColor, accent, m);
        });
    }

    /// <summary>The top surface of platforms for a theme: soft tiles with light joints.</summary>
    public static Texture PlatformCover(int theme)
    {
        var (top, line, _, _) = Themes[((theme % ThemeCount) + ThemeCount) % ThemeCount];
        return Texture.Generate($"MapCover_{theme}", 256, 256, (u, v) =>
        {
            float gu = Fract(u * 4f), gv = Fract(v * 4f);
            // Distance to the nearest side of the tile, 0 at a joint and 0.5 at the centre. A tile
            // is 64 texels wide, so the joint fades out within about 2.5 texels of each side.
            float edge = MathF.Min(MathF.Min(gu, 1f - gu), MathF.Min(gv, 1f - gv));
            float joint = 1f - SmoothStep(0.015f, 0.04f, edge);
            // Can lift a channel above 1; Texture clamps when it converts to bytes.
            float checker = ((int)(u * 4f) + (int)(v * 4f)) % 2 == 0 ? 0.04f : -0.02f;
            var tile = new Color(top.R + checker, top.G + checker, top.B + checker);
            return Color.Lerp(tile, line, joint * 0.8f);
        });
    }

    /// <summary>The sides of platform blocks for a theme: warm horizontal layers.</summary>
    public static Texture PlatformCube(int theme)
    {
        var (_, _, side, sideDark) = Themes[((theme % ThemeCount) + ThemeCount) % ThemeCount];
        return Texture.Generate($"MapCube_{theme}", 128, 128, (u, v) =>
        {
            // The sine completes two whole waves across u, so the wavy layers meet at the left and
            // right edges.
            float band = SmoothBand(Fract(v * 4f + 0.08f * MathF.Sin(u * MathF.PI * 4f)), 0.5f, 0.08f);
            return Color.Lerp(side, sideDark, band * 0.7f);
        });
    }

    /// <summary>A round spot, opaque in the middle and fading to clear at the rim (alpha only varies).</summary>
    public static Texture SoftDisc(string name, int size, float hardness)
    {
        return Texture.Generate(name, size, size, (u, v) =>
        {
            // Doubled so that d is 1 at the middle of each side; the corners reach about 1.41 and
            // stay clear.
            float d = MathF.Sqrt((u - 0.5f) * (u - 0.5f) + (v - 0.5f) * (v - 0.5f)) * 2f;
            // Full alpha holds out to hardness, which must stay below 1 to leave SmoothStep a
            // ramp. Squaring thins the rim: halfway along the ramp a is 0.5 and alpha 0.25.
            float a = 1f - SmoothStep(hardness, 1f, d);
            return new Color(1, 1, 1, a * a);
        });
    }

    private static float Fract(float x) => x - MathF.Floor(x);

    /// <summary>
    /// Divides by e1 - e0, so the edges must differ.
    /// </summary>
    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>
    /// Plateau centred on 0.5 with the blur added outside it: width 0.5 and blur 0.06 rise over
    /// 0.19 to 0.25 and fall over 0.75 to 0.81.
    /// </summary>
    private static float SmoothBand(float x, float width, float blur) =>
        SmoothStep(0.5f - width * 0.5f - blur, 0.5f - width * 0.5f, x) * (1f - SmoothStep(0.5f + width * 0.5f, 0.5f + width * 0.5f + blur, x));

    private static float Disc(float x, float y, float r) => 1f - SmoothStep(r - 0.03f, r + 0.03f, MathF.Sqrt(x * x + y * y));

    /// <summary>
    /// The outline radius swings between 0.08 and 0.28 five times per turn, giving five points that
    /// fit inside a cell's half width of 0.5.
    /// </summary>
    private static float Star(float x, float y)
    {
        float a = MathF.Atan2(y, x), d = MathF.Sqrt(x * x + y * y);
        float r = 0.18f + 0.1f * MathF.Cos(5f * a);
        return 1f - SmoothStep(r - 0.02f, r + 0.02f, d);
    }

    /// <summary>
    /// Tests the sign of an implicit heart curve, so the edge is hard, unlike Disc and Star. The
    /// cell centre gives q = -0.4375, whose cube is negative, hence 1.
    /// </summary>
    private static float Heart(float x, float y)
    {
        x *= 2.6f;
        y = y * 2.6f + 0.25f;
        float q = x * x + y * y - 0.5f;
        return q * q * q - x * x * y * y * y <= 0f ? 1f : 0f;
    }

    /// <summary>
    /// Repeatable scatter in place of a random generator: the same n gives the same offset, and 0
    /// gives 0, so the first row of Spots is not shifted.
    /// </summary>
    private static float Hash(float n) => Fract(MathF.Sin(n * 127.1f) * 43758.547f);
}
