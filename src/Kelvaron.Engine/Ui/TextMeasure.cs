namespace Kelvaron.Engine.Ui;

/// <summary>A font file by resource path (for example "Fonts/Quicksand/Quicksand-Regular") and whether it is drawn bold.</summary>
public readonly record struct FontFace(string Path, bool Bold);

/// <summary>Vertical metrics of a face at one pixel size, in pixels.</summary>
/// <param name="Ascent">From the baseline up to the top of the line box.</param>
/// <param name="Descent">From the baseline down to the bottom of the line box (positive).</param>
/// <param name="LineHeight">Distance between the baselines of two lines at line spacing 1.</param>
public readonly record struct FontMetrics(float Ascent, float Descent, float LineHeight);

/// <summary>
/// Measures text the way it will be drawn. The backend that draws text implements it with the very glyph
/// advances it draws with, so wrapping and best fit agree with what appears on screen.
/// </summary>
public interface ITextMeasurer
{
    /// <param name="emPixels">The font size (the em) in window pixels.</param>
    FontMetrics GetMetrics(FontFace face, float emPixels);

    /// <summary>Advance width of <paramref name="text"/> in pixels, with <paramref name="spacingPixels"/> added after every character but the last.</summary>
    float MeasureWidth(FontFace face, float emPixels, ReadOnlySpan<char> text, float spacingPixels);
}

/// <summary>
/// A measurer without fonts, for headless runs and tests: narrow characters advance half an em, wide
/// (CJK and full-width) ones a whole em; the line box is one em with the baseline at 0.8 em.
/// </summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public static readonly FallbackTextMeasurer Instance = new();

    public FontMetrics GetMetrics(FontFace face, float emPixels) => new(emPixels * 0.8f, emPixels * 0.2f, emPixels);

    public float MeasureWidth(FontFace face, float emPixels, ReadOnlySpan<char> text, float spacingPixels)
    {
        float width = 0;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (char.IsLowSurrogate(c)) continue;
            width += IsWide(c) ? emPixels : emPixels * 0.5f;
            count++;
        }
        return count == 0 ? 0 : width + spacingPixels * (count - 1);
    }

    public static bool IsWide(char c) =>
        (c >= '\u1100' && c <= '\u115F') || (c >= '\u2E80' && c <= '\uA4CF') || (c >= '\uAC00' && c <= '\uD7A3') ||
        (c >= '\uF900' && c <= '\uFAFF') || (c >= '\uFE30' && c <= '\uFE4F') || (c >= '\uFF00' && c <= '\uFF60') ||
        (c >= '\uFFE0' && c <= '\uFFE6') || char.IsHighSurrogate(c);
}

/// <summary>The bundled fonts by resource path.</summary>
public static class UiFonts
{
    /// <summary>The rounded Latin face; its bold sibling is "Fonts/Quicksand/Quicksand-Bold".</summary>
    public const string Latin = "Fonts/Quicksand/Quicksand-Regular";

    public const string LatinBold = "Fonts/Quicksand/Quicksand-Bold";

    /// <summary>The CJK face (simplified and traditional Chinese, kana, Cyrillic, Latin), cut to the game's texts.</summary>
    public const string Cjk = "Fonts/NotoSansSC/NotoSansSC-Regular";

    public const string CjkBold = "Fonts/NotoSansSC/NotoSansSC-Bold";

    /// <summary>Where a glyph missing from a face is looked up.</summary>
    public const string Fallback = Cjk;

    /// <summary>
    /// The face a text draws with: bold picks the "-Bold" sibling of a "-Regular" file, and the face is marked
    /// bold only when no such sibling exists (the backend then thickens the strokes).
    /// </summary>
    public static FontFace Resolve(string? font, bool bold, Func<string, bool>? exists = null)
    {
        string path = string.IsNullOrEmpty(font) ? Latin : font;
        if (!bold) return new FontFace(path, false);
        if (path.EndsWith("-Bold", StringComparison.Ordinal)) return new FontFace(path, false);
        if (path.EndsWith("-Regular", StringComparison.Ordinal))
        {
            string sibling = string.Concat(path.AsSpan(0, path.Length - "-Regular".Length), "-Bold");
            if (exists is null || exists(sibling)) return new FontFace(sibling, false);
        }
        return new FontFace(path, true);
    }
}
