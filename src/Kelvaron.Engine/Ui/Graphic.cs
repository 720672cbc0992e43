using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

/// <summary>Something the UI draws in its object's rectangle; it may also catch the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer can land on it (even where it is transparent). Images do by default, texts do not.</summary>
    public bool RaycastTarget = true;

    /// <summary>The colour a button's transition multiplies in (white when none acts on it).</summary>
    [NonSerialized] internal Color TransitionTint = Color.White;

    public RectTransform? RectTransform => owner?.Transform as RectTransform;

    /// <summary>Adds the draw items of this graphic to the frame; <paramref name="ctx"/> gives the rectangle, transform, clip and alpha.</summary>
    internal abstract void Populate(in UiDrawContext ctx, UiDrawList list);
}

/// <summary>Where and how a graphic is drawn this frame.</summary>
internal readonly struct UiDrawContext
{
    public required UiRect Rect { get; init; }
    public required System.Numerics.Matrix3x2 ToPixels { get; init; }
    public required float Alpha { get; init; }
    public required UiRect Clip { get; init; }
    public required bool Clipped { get; init; }
    public required float PixelsPerUnit { get; init; }
    public required UiSystem System { get; init; }
    public Color Tint { get; init; }

    public void Start(ref UiDrawItem item, UiDrawKind kind, Color color)
    {
        item.Kind = kind;
        item.Transform = ToPixels;
        var c = color * Tint;
        item.Color = c.WithAlpha(c.A * Alpha);
        item.Clip = Clip;
        item.Clipped = Clipped;
    }
}
