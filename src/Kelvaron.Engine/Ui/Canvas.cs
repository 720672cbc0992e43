using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

/// <summary>
/// Root of a UI tree. Its content is authored for <see cref="ReferenceResolution"/> and scaled to the window by
/// the geometric blend of the width and height ratios, weighted by <see cref="MatchWidthOrHeight"/>: at 0.5 a
/// window of another aspect keeps the layout's area roughly the same instead of favouring one axis, so
/// a portrait layout stays usable in a landscape window and vice versa.
/// </summary>
public sealed class Canvas : Behaviour
{
    public static readonly Vector2 DefaultReferenceResolution = new(720f, 1280f);

    public Vector2 ReferenceResolution = DefaultReferenceResolution;

    /// <summary>0 scales by the width ratio alone, 1 by the height ratio alone.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvases draw in increasing sort order; equal orders keep the order in which they were found.</summary>
    public int SortOrder;

    /// <summary>Window pixels per canvas unit, as of the last UI frame.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The canvas rectangle's size in canvas units, as of the last UI frame.</summary>
    public Vector2 Size { get; private set; } = DefaultReferenceResolution;

    /// <summary>The canvas rectangle in its own space (origin at its centre).</summary>
    public UiRect Rect => new(-Size.X * 0.5f, -Size.Y * 0.5f, Size.X, Size.Y);

    /// <summary>Maps canvas units (origin at the centre) to window pixels (origin at the lower-left corner, y up).</summary>
    public Matrix3x2 CanvasToPixels { get; private set; } = Matrix3x2.Identity;

    public static float ComputeScaleFactor(Vector2 windowPixels, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        if (windowPixels.X <= 0 || windowPixels.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float logWidth = MathF.Log2(windowPixels.X / referenceResolution.X);
        float logHeight = MathF.Log2(windowPixels.Y / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    internal void UpdateScale(Vector2 windowPixels)
    {
        ScaleFactor = ComputeScaleFactor(windowPixels, ReferenceResolution, MatchWidthOrHeight);
        Size = windowPixels / ScaleFactor;
        var m = Matrix3x2.CreateScale(ScaleFactor);
        m.Translation = windowPixels * 0.5f;
        CanvasToPixels = m;
        if (Transform is RectTransform rt)
        {
            rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0.5f, 0.5f);
            rt.AnchoredPosition = Vector2.Zero;
            rt.SizeDelta = Size;
        }
    }
}
