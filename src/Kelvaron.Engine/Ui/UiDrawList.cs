using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Ui;

public enum UiDrawKind : byte
{
    Quad,
    Text,
}

/// <summary>The outline a quad is cut to; <see cref="ImageShape.Rectangle"/> with a texture shows the texture.</summary>
public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    /// <summary>An ellipse filling the rectangle (a circle when it is square).</summary>
    Circle,
}

public enum FillMethod
{
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie that grows around the centre.</summary>
    Radial360,
}

/// <summary>
/// One thing to draw. All geometry is in the item's own space (canvas units); <see cref="Transform"/> maps that
/// space to window pixels with y up from the lower-left corner.
/// </summary>
public struct UiDrawItem
{
    public UiDrawKind Kind;
    public Matrix3x2 Transform;
    public Color Color;

    /// <summary>Window-pixel rectangle outside which nothing of the item shows, when <see cref="Clipped"/>.</summary>
    public UiRect Clip;
    public bool Clipped;

    // Quads.
    public UiRect Rect;
    public ImageShape Shape;
    public float CornerRadius;

    /// <summary>Texture resource path, or null for a flat colour.</summary>
    public string? Texture;

    /// <summary>Texture coordinates of the rectangle's lower-left (X, Y) and upper-right (Z, W) corners, v up.</summary>
    public Vector4 Uv;
    public FillMethod Fill;
    public float FillAmount;

    /// <summary>Horizontal: 0 left, 1 right. Vertical: 0 bottom, 1 top. Radial360: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int FillOrigin;
    public bool FillClockwise;

    /// <summary>Width of a border drawn inside the outline in <see cref="OutlineColor"/>; 0 for none.</summary>
    public float OutlineWidth;
    public Color OutlineColor;

    // Text runs: the characters [Start, Start + Length) of Text, starting at Baseline.
    public string? Text;
    public int Start;
    public int Length;
    public FontFace Face;
    public float FontSize;

    /// <summary>The pixels per unit the run was measured at; the backend rasterises at FontSize × this.</summary>
    public float PixelsPerUnit;
    public float CharacterSpacing;
    public Vector2 Baseline;
}

/// <summary>The frame's UI, in drawing order, for the backend to draw. Reused from frame to frame.</summary>
public sealed class UiDrawList
{
    private UiDrawItem[] items = new UiDrawItem[256];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawItem> Items => items.AsSpan(0, Count);

    public ref readonly UiDrawItem this[int index] => ref items[index];

    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }

    public ref UiDrawItem Add()
    {
        if (Count == items.Length) Array.Resize(ref items, items.Length * 2);
        return ref items[Count++];
    }
}
