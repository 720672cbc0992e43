using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Ui;

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>A text label: lines broken and aligned in its rectangle, drawn with a font face at a size in canvas units.</summary>
public sealed class Text : Graphic
{
    private static readonly Vector2[] OutlineDirections =
    [
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    ];

    [NonSerialized] private readonly TextLayout layout = new();
    [NonSerialized] private TextLayoutSettings laidOutWith;
    [NonSerialized] private string? laidOutText;
    [NonSerialized] private UiRect laidOutRect;
    [NonSerialized] private ITextMeasurer? laidOutBy;
    [NonSerialized] private string? resolvedFont;
    [NonSerialized] private FontStyle resolvedStyle;
    [NonSerialized] private FontFace face;

    public string Content = "";

    public Text()
    {
        // Labels lie over buttons and over the play field; they let the pointer through unless asked not to.
        RaycastTarget = false;
    }

    /// <summary>Font file by resource path; null uses <see cref="UiFonts.Latin"/>.</summary>
    public string? Font;

    /// <summary>Size of the em in canvas units.</summary>
    public int FontSize = 32;

    public FontStyle Style = FontStyle.Normal;

    public TextAnchor Alignment = TextAnchor.MiddleCenter;

    /// <summary>Distance between baselines as a multiple of the font's line height.</summary>
    public float LineSpacing = 1f;

    /// <summary>Extra space after each character, in canvas units.</summary>
    public float CharacterSpacing;

    public HorizontalWrapMode HorizontalOverflow = HorizontalWrapMode.Wrap;

    public VerticalWrapMode VerticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>Shrinks or grows the size, between <see cref="MinSize"/> and <see cref="MaxSize"/>, to the largest that fits.</summary>
    public bool BestFit;

    public int MinSize = 10;

    public int MaxSize = 40;

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    /// <summary>Offset of a drop shadow in canvas units (y up); zero for none.</summary>
    public Vector2 ShadowOffset;

    public Color ShadowColor = new(0, 0, 0, 0.5f);

    /// <summary>The layout of the last frame this label was drawn in, or of the last <see cref="Layout"/> call.</summary>
    public TextLayout LastLayout => layout;

    /// <summary>Lays the text out for a rectangle, reusing the previous result when nothing changed.</summary>
    public TextLayout Layout(in UiRect rect, float pixelsPerUnit, ITextMeasurer measurer)
    {
        var settings = new TextLayoutSettings
        {
            Face = ResolveFace(),
            FontSize = FontSize,
            LineSpacing = LineSpacing,
            CharacterSpacing = CharacterSpacing,
            Alignment = Alignment,
            HorizontalOverflow = HorizontalOverflow,
            VerticalOverflow = VerticalOverflow,
            BestFit = BestFit,
            MinSize = MinSize,
            MaxSize = MaxSize,
            PixelsPerUnit = pixelsPerUnit,
        };
        string content = Content ?? "";
        if (!ReferenceEquals(content, laidOutText) || rect != laidOutRect || settings != laidOutWith || !ReferenceEquals(measurer, laidOutBy))
        {
            layout.Build(content, rect, settings, measurer);
            laidOutBy = measurer;
            laidOutText = content;
            laidOutRect = rect;
            laidOutWith = settings;
        }
        return layout;
    }

    private FontFace ResolveFace()
    {
        if (!ReferenceEquals(Font, resolvedFont) || Style != resolvedStyle || face.Path is null)
        {
            face = UiFonts.Resolve(Font, Style == FontStyle.Bold);
            resolvedFont = Font;
            resolvedStyle = Style;
        }
        return face;
    }

    internal override void Populate(in UiDrawContext ctx, UiDrawList list)
    {
        if (string.IsNullOrEmpty(Content)) return;
        var result = Layout(ctx.Rect, ctx.PixelsPerUnit, ctx.System.TextMeasurer);
        if (ShadowOffset != Vector2.Zero && ShadowColor.A > 0)
            Emit(ctx, list, result, ShadowColor, ShadowOffset);
        if (OutlineWidth > 0 && OutlineColor.A > 0)
            foreach (var d in OutlineDirections)
                Emit(ctx, list, result, OutlineColor, d * OutlineWidth);
        Emit(ctx, list, result, Color, Vector2.Zero);
    }

    private void Emit(in UiDrawContext ctx, UiDrawList list, TextLayout result, Color color, Vector2 offset)
    {
        var lines = result.Lines;
        for (int i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            ref var item = ref list.Add();
            ctx.Start(ref item, UiDrawKind.Text, color);
            item.Text = Content;
            item.Start = line.Start;
            item.Length = line.Length;
            item.Face = laidOutWith.Face;
            item.FontSize = result.FontSize;
            item.PixelsPerUnit = ctx.PixelsPerUnit;
            item.CharacterSpacing = CharacterSpacing;
            item.Baseline = line.Baseline + offset;
            item.Rect = new UiRect(line.Baseline.X + offset.X, line.Baseline.Y + offset.Y - result.Metrics.Descent, line.Width, result.Metrics.LineHeight);
        }
    }
}
