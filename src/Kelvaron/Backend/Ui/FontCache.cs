using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;
using Raylib_cs;

namespace Kelvaron.Backend.Ui;

/// <summary>
/// Rasterised fonts, one atlas per face and pixel size, and the text measurer of the UI. Measuring and drawing go
/// through the same glyph advances of the same atlas, so wrapping and best fit match the screen. An atlas holds
/// every glyph of its face: the bundled faces are small, and the CJK one is already cut to the game's texts.
/// A character missing from a face is taken from <see cref="UiFonts.Fallback"/>.
/// </summary>
internal sealed unsafe class FontCache : ITextMeasurer, IDisposable
{
    /// <summary>Atlases kept at once; the least recently used goes first.</summary>
    private const int MaxAtlases = 32;

    /// <summary>A face with more glyphs than this loads its printable ASCII only, not the whole file.</summary>
    private const int MaxGlyphsPerAtlas = 4000;

    private readonly Func<string, string?> resolveFile;
    private readonly Dictionary<string, FaceData?> faces = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, int Size), Atlas> atlases = [];
    private long useClock;

    public FontCache(Func<string, string?>? resolveFile = null)
    {
        this.resolveFile = resolveFile ?? (path => SceneRuntime.Current.Resources.Load<FontAsset>(path)?.FilePath);
    }

    public int AtlasCount => atlases.Count;

    private sealed class FaceData(string file, FontFileInfo info)
    {
        public readonly string File = file;
        public readonly FontFileInfo Info = info;
    }

    /// <summary>One face at one pixel size: raylib's font and the glyph index of each codepoint.</summary>
    internal sealed class Atlas
    {
        public Font Font;
        public required Dictionary<int, int> Index;
        public int AscentPx;
        public float DescentPx;
        public float LineHeightPx;
        public long LastUse;

        public bool TryGlyph(int codepoint, out GlyphInfo glyph, out Rectangle rec)
        {
            if (Index.TryGetValue(codepoint, out int i))
            {
                glyph = Font.Glyphs[i];
                rec = Font.Recs[i];
                return true;
            }
            glyph = default;
            rec = default;
            return false;
        }

        public static float Advance(in GlyphInfo glyph, in Rectangle rec) => glyph.AdvanceX != 0 ? glyph.AdvanceX : rec.Width;
    }

    public FontMetrics GetMetrics(FontFace face, float emPixels)
    {
        var atlas = Get(face.Path, emPixels) ?? Get(UiFonts.Fallback, emPixels);
        if (atlas is null) return FallbackTextMeasurer.Instance.GetMetrics(face, emPixels);
        return new FontMetrics(atlas.AscentPx, atlas.DescentPx, atlas.LineHeightPx);
    }

    public float MeasureWidth(FontFace face, float emPixels, ReadOnlySpan<char> text, float spacingPixels)
    {
        var primary = Get(face.Path, emPixels);
        if (primary is null) return FallbackTextMeasurer.Instance.MeasureWidth(face, emPixels, text, spacingPixels);
        var fallback = face.Path == UiFonts.Fallback ? null : Get(UiFonts.Fallback, emPixels);
        float width = 0;
        int count = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Codepoint(text, ref i);
            if (cp == '\r') continue;
            if (Lookup(primary, fallback, cp, out _, out var glyph, out var rec)) width += Atlas.Advance(glyph, rec);
            count++;
        }
        return count == 0 ? 0 : width + spacingPixels * (count - 1);
    }

    /// <summary>The atlas a character is drawn from: the face's own, else the fallback's, else the face's '?'.</summary>
    internal static bool Lookup(Atlas primary, Atlas? fallback, int cp, out Atlas from, out GlyphInfo glyph, out Rectangle rec)
    {
        from = primary;
        if (primary.TryGlyph(cp, out glyph, out rec)) return true;
        if (fallback is not null && fallback.TryGlyph(cp, out glyph, out rec))
        {
            from = fallback;
            return true;
        }
        return primary.TryGlyph('?', out glyph, out rec);
    }

    internal static int Codepoint(ReadOnlySpan<char> text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            return char.ConvertToUtf32(c, text[++i]);
        return c;
    }

    /// <summary>The atlas of a face at the pixel size whose em is closest to <paramref name="emPixels"/>, or null when the face cannot be loaded.</summary>
    internal Atlas? Get(string path, float emPixels)
    {
        var face = Face(path);
        if (face is null) return null;
        var info = face.Info;
        int height = info.Ascender - info.Descender;
        int size = Math.Clamp((int)MathF.Round(emPixels * height / info.UnitsPerEm), 4, 512);
        if (!atlases.TryGetValue((path, size), out var atlas))
        {
            atlas = Load(face, size);
            atlases[(path, size)] = atlas;
        }
        atlas.LastUse = ++useClock;
        return atlas;
    }

    private FaceData? Face(string path)
    {
        if (faces.TryGetValue(path, out var face)) return face;
        face = null;
        string? file = resolveFile(path);
        if (file is not null)
        {
            try
            {
                face = new FaceData(file, FontFileInfo.Read(file));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Error($"font '{path}': {e.Message}");
            }
        }
        faces[path] = face;
        return face;
    }

    private static Atlas Load(FaceData face, int size)
    {
        var info = face.Info;
        var array = info.CodepointCount <= MaxGlyphsPerAtlas
            ? Array.FindAll(info.SortedCodepoints(), cp => cp >= 32)
            : Enumerable.Range(32, 95).Where(info.HasGlyph).ToArray();
        var font = Raylib.LoadFontEx(face.File, size, array, array.Length);
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        var index = new Dictionary<int, int>(font.GlyphCount);
        for (int i = 0; i < font.GlyphCount; i++) index.TryAdd(font.Glyphs[i].Value, i);
        float scale = (float)size / (info.Ascender - info.Descender);
        return new Atlas
        {
            Font = font,
            Index = index,
            // The rasteriser truncates the ascent when it places glyphs, so the baseline sits exactly there.
            AscentPx = (int)(info.Ascender * scale),
            DescentPx = -info.Descender * scale,
            LineHeightPx = (info.Ascender - info.Descender + info.LineGap) * scale,
        };
    }

    /// <summary>Unloads the least recently used atlases beyond the limit; call between frames.</summary>
    public void Trim()
    {
        while (atlases.Count > MaxAtlases)
        {
            var oldest = atlases.MinBy(a => a.Value.LastUse);
            Raylib.UnloadFont(oldest.Value.Font);
            atlases.Remove(oldest.Key);
        }
    }

    public void Dispose()
    {
        foreach (var atlas in atlases.Values) Raylib.UnloadFont(atlas.Font);
        atlases.Clear();
    }
}
