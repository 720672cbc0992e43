using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

/// <summary>Where a rect transform sits in its parent: its rectangle around its own pivot and that pivot's place in the parent.</summary>
/// <param name="Rect">The rectangle in the object's own space, whose origin is its pivot.</param>
/// <param name="PivotInParent">The pivot in the parent's own space (origin at the parent's pivot).</param>
public readonly record struct RectPlacement(UiRect Rect, Vector2 PivotInParent);

/// <summary>Rect layout of the UI: anchors, pivot, anchored position and size delta, all in canvas units with y up.</summary>
public static class RectLayout
{
    /// <summary>
    /// Places a child in a parent whose rectangle, in the parent's own space, is <paramref name="parentRect"/>.
    /// The anchors pick a box inside the parent; the size delta is added to that box, and the anchored position
    /// moves the pivot from its place inside the box.
    /// </summary>
    public static RectPlacement Place(in UiRect parentRect, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var boxMin = parentRect.Min + parentRect.Size * anchorMin;
        var boxMax = parentRect.Min + parentRect.Size * anchorMax;
        var size = boxMax - boxMin + sizeDelta;
        var pivotInParent = boxMin + (boxMax - boxMin) * pivot + anchoredPosition;
        return new RectPlacement(new UiRect(-size.X * pivot.X, -size.Y * pivot.Y, size.X, size.Y), pivotInParent);
    }

    public static RectPlacement Place(in UiRect parentRect, RectTransform rt) =>
        Place(parentRect, rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta);

    /// <summary>The child's rectangle in the parent's rectangle coordinates (origin at the parent's lower-left corner).</summary>
    public static UiRect RectInParent(Vector2 parentSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var p = Place(new UiRect(0, 0, parentSize.X, parentSize.Y), anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta);
        return new UiRect(p.PivotInParent.X + p.Rect.X, p.PivotInParent.Y + p.Rect.Y, p.Rect.Width, p.Rect.Height);
    }

    /// <summary>
    /// Maps the object's own space into its parent's: its local scale and its rotation about the screen axis
    /// around the pivot, then the pivot's offset.
    /// </summary>
    public static Matrix3x2 LocalMatrix(Transform t, Vector2 pivotInParent)
    {
        var scale = t.LocalScale;
        var m = Matrix3x2.CreateScale(scale.X, scale.Y);
        var q = t.LocalRotation;
        if (!q.IsIdentity)
        {
            var x = Vector3.Transform(Vector3.UnitX, q);
            float angle = MathF.Atan2(x.Y, x.X);
            if (angle != 0f) m *= Matrix3x2.CreateRotation(angle);
        }
        m.Translation += pivotInParent;
        return m;
    }

    /// <summary>
    /// Anchored position that puts the pivot of <paramref name="rt"/> at <paramref name="point"/> of its parent's own space,
    /// given the parent's rectangle.
    /// </summary>
    public static Vector2 AnchoredPositionFor(RectTransform rt, in UiRect parentRect, Vector2 point)
    {
        var boxMin = parentRect.Min + parentRect.Size * rt.AnchorMin;
        var boxMax = parentRect.Min + parentRect.Size * rt.AnchorMax;
        return point - (boxMin + (boxMax - boxMin) * rt.Pivot);
    }
}
