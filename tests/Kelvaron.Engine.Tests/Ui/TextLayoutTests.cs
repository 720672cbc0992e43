/*
 * Checks how text is broken into lines, aligned, truncated and sized to fit, and what a label then
 * draws. Most tests run TextLayout directly with the fallback measurer, whose fixed character
 * widths let the expected breaks be worked out by hand. The last one goes through a canvas and
 * reads the draw list instead.
 */
using System.Numerics;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

/// <summary>With the fallback measurer at size 10: narrow characters are 5 units wide, CJK ones 10, lines 10 high.</summary>
public class TextLayoutTests
{
    private static TextLayoutSettings Settings(int size = 10, TextAnchor alignment = TextAnchor.UpperLeft,
        VerticalWrapMode vertical = VerticalWrapMode.Overflow, HorizontalWrapMode horizontal = HorizontalWrapMode.Wrap) => new()
    {
        Face = new FontFace(UiFonts.Latin, false),
        FontSize = size,
        LineSpacing = 1f,
        Alignment = alignment,
        HorizontalOverflow = horizontal,
        VerticalOverflow = vertical,
        PixelsPerUnit = 0.75f,
    };

    /// <summary>
    /// Returns each laid-out line as text, cut from the source by its start and length, so line
    /// breaks and the spaces dropped at a wrap do not show up. The default height of 1000 leaves
    /// room for all lines unless a test lowers it.
    /// </summary>
    private static string[] Lines(string text, float width, TextLayoutSettings? settings = null, float height = 1000)
    {
        var layout = new TextLayout();
        layout.Build(text, new UiRect(0, 0, width, height), settings ?? Settings(), FallbackTextMeasurer.Instance);
        return layout.Lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    [Theory]
    [InlineData("hello world", 100f, new[] { "hello world" })]
    [InlineData("hello world", 40f, new[] { "hello", "world" })]
    [InlineData("hello   big world", 40f, new[] { "hello", "big", "world" })]
    // A word wider than the line breaks between characters.
    [InlineData("abcdefghij", 20f, new[] { "abcd", "efgh", "ij" })]
    // CJK text breaks between any two characters.
    [InlineData("滑动屏幕开始", 35f, new[] { "滑动屏", "幕开始" })]
    [InlineData("使用大招X次", 42f, new[] { "使用大招", "X次" })]
    // Closing punctuation does not start a line: the character before it moves down too.
    [InlineData("是否跳过关卡?", 62f, new[] { "是否跳过关", "卡?" })]
    [InlineData("New\nARMS", 100f, new[] { "New", "ARMS" })]
    [InlineData("a\n\nb", 100f, new[] { "a", "", "b" })]
    [InlineData("", 100f, new[] { "" })]
    public void Lines_break_at_line_breaks_and_wrap_at_the_width(string text, float width, string[] expected)
    {
        // Widths count 5 per narrow character and 10 per CJK one. "hello world" needs 55 and wraps
        // at 40; "abcd" needs exactly 20 and still fits in 20; four CJK characters and an X need
        // 45, so at 42 the X moves down.
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Without_wrapping_a_line_may_run_past_the_rectangle()
    {
        Assert.Equal(["hello world"], Lines("hello world", 20f, Settings(horizontal: HorizontalWrapMode.Overflow)));
    }

    [Theory]
    [InlineData(VerticalWrapMode.Truncate, 25f, 2)]
    [InlineData(VerticalWrapMode.Truncate, 5f, 0)]
    [InlineData(VerticalWrapMode.Overflow, 25f, 3)]
    public void Lines_below_the_rectangle_are_dropped_when_truncating(VerticalWrapMode mode, float height, int expected)
    {
        // Three lines need 30 units. A height of 25 holds two whole lines, and 5 holds none, so
        // even the first line is dropped when it does not fit.
        Assert.Equal(expected, Lines("a\nb\nc", 100f, Settings(vertical: mode), height).Length);
    }

    [Theory]
    // rect (0, 0, 100, 50), one line "ab" 10 wide, ascent 8 → baseline start
    [InlineData(TextAnchor.UpperLeft, 0f, 42f)]
    [InlineData(TextAnchor.UpperCenter, 45f, 42f)]
    [InlineData(TextAnchor.UpperRight, 90f, 42f)]
    [InlineData(TextAnchor.MiddleLeft, 0f, 22f)]
    [InlineData(TextAnchor.MiddleCenter, 45f, 22f)]
    [InlineData(TextAnchor.MiddleRight, 90f, 22f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 2f)]
    [InlineData(TextAnchor.LowerCenter, 45f, 2f)]
    [InlineData(TextAnchor.LowerRight, 90f, 2f)]
    public void Alignment_places_the_block_in_the_rectangle(TextAnchor alignment, float x, float baseline)
    {
        var layout = new TextLayout();
        layout.Build("ab", new UiRect(0, 0, 100, 50), Settings(alignment: alignment), FallbackTextMeasurer.Instance);

        // y points up, so the baseline is the block's top minus the ascent of 8. For the 10-high
        // block the top is at 50, 30 or 10, giving 42, 22 or 2; centring gives x = (100 - 10) / 2
        // = 45.
        Assert.Equal(new Vector2(x, baseline), Assert.Single(layout.Lines).Baseline);
    }

    [Theory]
    // At size s, "hello world" is 5.5 s wide on one line, and wraps into two lines 2 s high.
    [InlineData(60f, 20f, 10)]
    [InlineData(200f, 100f, 40)]
    [InlineData(110f, 30f, 20)]
    // Nothing fits: the minimum size.
    [InlineData(30f, 10f, 8)]
    public void Best_fit_picks_the_largest_whole_size_at_which_the_text_fits(float width, float height, int expected)
    {
        // BestFit replaces the size of 10 from Settings with one between MinSize and MaxSize. In
        // 110 × 30, one line fits up to 20 (5.5 × 20 = 110) while two lines fit only up to 15, so
        // 20 wins. In 200 × 100, two lines at 40 take 100 × 80, so the maximum is the limit.
        var settings = Settings(vertical: VerticalWrapMode.Truncate) with { BestFit = true, MinSize = 8, MaxSize = 40 };
        var layout = new TextLayout();
        layout.Build("hello world", new UiRect(0, 0, width, height), settings, FallbackTextMeasurer.Instance);

        Assert.Equal(expected, layout.FontSize);
        // At the minimum size the text still overflows 30 × 10, but truncation must leave the
        // first 8-high line instead of an empty label.
        Assert.NotEmpty(layout.Lines);
    }

    [Fact]
    public void A_label_draws_one_run_per_line_plus_its_outline_copies()
    {
        using var f = new UiFixture();
        // A width of 40 forces the text onto two lines, so the test covers outlines on more than
        // one line.
        var label = f.Add("Label", Vector2.Zero, new Vector2(40, 100), null, typeof(Text)).GetComponent<Text>()!;
        label.Content = "hello world";
        label.FontSize = 10;
        label.OutlineWidth = 2;

        f.Build();

        var runs = f.Ui.DrawList.Items.ToArray();
        // Each of the two lines is drawn nine times: eight outline copies and the text itself.
        Assert.Equal(2 * 9, runs.Length);
        Assert.All(runs, r => Assert.Equal(UiDrawKind.Text, r.Kind));
        // The main runs come last in the list, after the outline copies of both lines, so the
        // outline of one line cannot cover the text of another.
        var main = runs[^2..].Select(r => r.Text!.Substring(r.Start, r.Length));
        Assert.Equal(["hello", "world"], main);
    }
}
