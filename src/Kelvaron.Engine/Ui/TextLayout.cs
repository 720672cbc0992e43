using System.Numerics;

namespace Kelvaron.Engine.Ui;

/// <summary>Nine places of text (and of children in a layout group) inside a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

public enum HorizontalWrapMode
{
    Wrap,
    Overflow,
}

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are not shown.</summary>
    Truncate,
    Overflow,
}

/// <summary>What a text is laid out with, in canvas units.</summary>
public record struct TextLayoutSettings
{
    public FontFace Face;
    public int FontSize;
    public float LineSpacing;
    public float CharacterSpacing;
    public TextAnchor Alignment;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
    public bool BestFit;
    public int MinSize;
    public int MaxSize;

    /// <summary>Window pixels per canvas unit, so measurement happens at the size the text is drawn at.</summary>
    public float PixelsPerUnit;
}

/// <summary>One laid-out line: a slice of the text and its baseline's start in the rectangle's space.</summary>
public readonly record struct TextLine(int Start, int Length, float Width, Vector2 Baseline);

/// <summary>
/// Breaks a text into lines for a rectangle: explicit line breaks, word wrap at spaces (CJK characters break
/// anywhere, a word wider than the rectangle breaks between characters), vertical truncation, alignment, and
/// best fit (the largest whole size between the limits at which everything fits).
/// </summary>
public sealed class TextLayout
{
    private readonly List<TextLine> lines = [];
    private readonly List<(int Start, int Length, float Width)> scratch = [];

    public IReadOnlyList<TextLine> Lines => lines;

    /// <summary>The font size used, which best fit may have changed.</summary>
    public int FontSize { get; private set; }

    public FontMetrics Metrics { get; private set; }

    /// <summary>Width of the widest line and height of all lines before truncation, in canvas units.</summary>
    public Vector2 PreferredSize { get; private set; }

    public void Build(string text, in UiRect rect, in TextLayoutSettings s, ITextMeasurer measurer)
    {
        lines.Clear();
        float ppu = s.PixelsPerUnit > 0 ? s.PixelsPerUnit : 1f;
        int size = Math.Max(1, s.FontSize);
        if (s.BestFit)
        {
            int lo = Math.Max(1, Math.Min(s.MinSize, s.MaxSize)), hi = Math.Max(lo, s.MaxSize);
            size = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(text, rect, s, mid, ppu, measurer)) { size = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
        }
        FontSize = size;
        var metrics = UnitMetrics(measurer, s.Face, size, ppu);
        Metrics = metrics;
        float width = Break(text, rect.Width, s, size, ppu, measurer);
        float advance = metrics.LineHeight * s.LineSpacing;
        int count = scratch.Count;
        PreferredSize = new Vector2(width, BlockHeight(count, metrics.LineHeight, advance));
        if (s.VerticalOverflow == VerticalWrapMode.Truncate)
            while (count > 0 && BlockHeight(count, metrics.LineHeight, advance) > rect.Height + 0.001f) count--;

        float blockHeight = BlockHeight(count, metrics.LineHeight, advance);
        int column = (int)s.Alignment % 3, row = (int)s.Alignment / 3;
        float top = row switch
        {
            0 => rect.YMax,
            1 => rect.Y + (rect.Height + blockHeight) * 0.5f,
            _ => rect.Y + blockHeight,
        };
        for (int i = 0; i < count; i++)
        {
            var (start, length, w) = scratch[i];
            float x = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - w) * 0.5f,
                _ => rect.XMax - w,
            };
            lines.Add(new TextLine(start, length, w, new Vector2(x, top - metrics.Ascent - advance * i)));
        }
    }

    private static float BlockHeight(int count, float lineHeight, float advance) => count == 0 ? 0 : lineHeight + advance * (count - 1);

    private static FontMetrics UnitMetrics(ITextMeasurer measurer, FontFace face, int size, float ppu)
    {
        var m = measurer.GetMetrics(face, size * ppu);
        return new FontMetrics(m.Ascent / ppu, m.Descent / ppu, m.LineHeight / ppu);
    }

    private bool Fits(string text, in UiRect rect, in TextLayoutSettings s, int size, float ppu, ITextMeasurer measurer)
    {
        var metrics = UnitMetrics(measurer, s.Face, size, ppu);
        float width = Break(text, rect.Width, s, size, ppu, measurer);
        if (s.HorizontalOverflow == HorizontalWrapMode.Overflow && width > rect.Width + 0.001f) return false;
        return BlockHeight(scratch.Count, metrics.LineHeight, metrics.LineHeight * s.LineSpacing) <= rect.Height + 0.001f;
    }

    /// <summary>Fills <see cref="scratch"/> with the lines and returns the widest line's width.</summary>
    private float Break(string text, float maxWidth, in TextLayoutSettings s, int size, float ppu, ITextMeasurer measurer)
    {
        scratch.Clear();
        float em = size * ppu, spacing = s.CharacterSpacing * ppu;
        bool wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap;
        float limit = maxWidth * ppu + 0.01f;
        float widest = 0;
        int paragraph = 0;
        while (paragraph <= text.Length)
        {
            int end = text.IndexOf('\n', paragraph);
            if (end < 0) end = text.Length;
            int lineStart = paragraph;
            while (true)
            {
                int lineEnd = wrap ? FindBreak(text, lineStart, end, limit, s.Face, em, spacing, measurer) : end;
                int visibleEnd = lineEnd;
                while (visibleEnd > lineStart && text[visibleEnd - 1] is ' ' or '\r' or '\t') visibleEnd--;
                float w = measurer.MeasureWidth(s.Face, em, text.AsSpan(lineStart, visibleEnd - lineStart), spacing) / ppu;
                scratch.Add((lineStart, visibleEnd - lineStart, w));
                widest = MathF.Max(widest, w);
                lineStart = lineEnd;
                while (lineStart < end && text[lineStart] == ' ') lineStart++;
                if (lineStart >= end) break;
            }
            paragraph = end + 1;
        }
        return widest;
    }

    private static bool IsNoBreakBefore(char c) => "。，、．：；！？）」』】〕〉》”’!?,.:;)]}%".Contains(c);

    /// <summary>The end of the longest run from <paramref name="start"/> that fits, preferring to end before a space or after a CJK character.</summary>
    private static int FindBreak(string text, int start, int end, float limit, FontFace face, float em, float spacing, ITextMeasurer measurer)
    {
        if (measurer.MeasureWidth(face, em, text.AsSpan(start, end - start), spacing) <= limit) return end;
        int lastBreak = -1;
        int i = start;
        while (i < end)
        {
            int next = i + (char.IsHighSurrogate(text[i]) && i + 1 < end ? 2 : 1);
            int visible = next;
            while (visible > start && text[visible - 1] == ' ') visible--;
            if (visible > start && measurer.MeasureWidth(face, em, text.AsSpan(start, visible - start), spacing) > limit)
                break;
            if (next < end && IsNoBreakBefore(text[next]))
            {
                // Closing punctuation stays on the line of the character before it.
            }
            else if (text[i] == ' ' || FallbackTextMeasurer.IsWide(text[i]) || (next < end && FallbackTextMeasurer.IsWide(text[next])))
            {
                lastBreak = next;
            }
            i = next;
        }
        if (i >= end) return end;
        if (lastBreak > start) return lastBreak;
        return Math.Max(i, start + (char.IsHighSurrogate(text[start]) ? 2 : 1));
    }
}
