using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Ui;

/// <summary>A flat or textured rectangle, rounded rectangle or circle, optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    /// <summary>Texture resource path (for example "Textures/UI/Coin"); null draws a flat colour.</summary>
    public string? Sprite;

    public ImageShape Shape = ImageShape.Rectangle;

    /// <summary>Corner radius of a rounded rectangle in canvas units, limited to half the shorter side.</summary>
    public float CornerRadius = 24f;

    /// <summary>Texture coordinates: lower-left (X, Y) and upper-right (Z, W), v up.</summary>
    public Vector4 UvRect = new(0, 0, 1, 1);

    public FillMethod FillMethod = FillMethod.None;

    /// <summary>Share of the image shown, 0 to 1.</summary>
    public float FillAmount = 1f;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;

    public bool FillClockwise = true;

    /// <summary>Keeps the texture's aspect ratio, fitting it inside the rectangle.</summary>
    public bool PreserveAspect;

    public float OutlineWidth;

    public Color OutlineColor = Color.Black;

    internal override void Populate(in UiDrawContext ctx, UiDrawList list)
    {
        var rect = ctx.Rect;
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float fill = Math.Clamp(FillAmount, 0f, 1f);
        if (FillMethod != FillMethod.None && fill <= 0f) return;
        if (PreserveAspect && Sprite is not null && ctx.System.TextureSize(Sprite) is { X: > 0, Y: > 0 } texSize)
            rect = FitAspect(rect, texSize.X / texSize.Y);

        ref var item = ref list.Add();
        ctx.Start(ref item, UiDrawKind.Quad, Color);
        item.Rect = rect;
        item.Shape = Shape;
        item.CornerRadius = Shape == ImageShape.RoundedRectangle ? Math.Clamp(CornerRadius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f) : 0f;
        item.Texture = Sprite;
        item.Uv = UvRect;
        item.Fill = fill >= 1f ? FillMethod.None : FillMethod;
        item.FillAmount = fill;
        item.FillOrigin = FillOrigin;
        item.FillClockwise = FillClockwise;
        item.OutlineWidth = OutlineWidth;
        var oc = OutlineColor * ctx.Tint;
        item.OutlineColor = oc.WithAlpha(oc.A * ctx.Alpha);
    }

    internal static UiRect FitAspect(UiRect rect, float aspect)
    {
        float w = rect.Width, h = rect.Height;
        if (w / h > aspect) w = h * aspect;
        else h = w / aspect;
        return new UiRect(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
