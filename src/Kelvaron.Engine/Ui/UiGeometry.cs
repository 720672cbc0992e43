using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

/// <summary>Where a rect transform is right now: its rectangle and the mapping of its space to its canvas and to window pixels.</summary>
public static class UiGeometry
{
    [ThreadStatic] private static List<Transform>? chain;

    /// <summary>
    /// The rectangle of <paramref name="rt"/> in its own space and the matrix from that space to its canvas's
    /// space (origin at the canvas centre). False when it has no canvas above it.
    /// </summary>
    public static bool TryGetRect(RectTransform rt, out UiRect rect, out Matrix3x2 toCanvas, out Canvas? canvas)
    {
        var path = chain ??= [];
        path.Clear();
        canvas = null;
        for (Transform? t = rt; t is not null; t = t.Parent)
        {
            path.Add(t);
            if (t.SceneObject.GetComponent<Canvas>() is { } c) canvas = c;
        }
        rect = default;
        toCanvas = Matrix3x2.Identity;
        if (canvas is null) return false;
        int start = path.IndexOf(canvas.Transform);
        rect = canvas.Rect;
        for (int i = start - 1; i >= 0; i--)
        {
            if (path[i] is not RectTransform child) return false;
            var placement = RectLayout.Place(rect, child);
            toCanvas = RectLayout.LocalMatrix(child, placement.PivotInParent) * toCanvas;
            rect = placement.Rect;
        }
        return true;
    }

    /// <summary>A point of the object's own space in its canvas's units (origin at the canvas centre).</summary>
    public static Vector2 LocalToCanvas(RectTransform rt, Vector2 local) =>
        TryGetRect(rt, out _, out var m, out _) ? Vector2.Transform(local, m) : local;

    /// <summary>Where the pivot of <paramref name="rt"/> is, in its canvas's units (origin at the canvas centre).</summary>
    public static Vector2 CanvasPosition(RectTransform rt) => LocalToCanvas(rt, Vector2.Zero);

    /// <summary>
    /// The anchored position that puts the pivot of <paramref name="rt"/> at <paramref name="canvasPoint"/> of its
    /// canvas (origin at the centre), for moving a UI object to where another one is.
    /// </summary>
    public static Vector2 AnchoredPositionAt(RectTransform rt, Vector2 canvasPoint)
    {
        if (rt.Parent is not RectTransform parent || !TryGetRect(parent, out var parentRect, out var parentToCanvas, out _))
            return canvasPoint;
        if (!Matrix3x2.Invert(parentToCanvas, out var canvasToParent)) return rt.AnchoredPosition;
        return RectLayout.AnchoredPositionFor(rt, parentRect, Vector2.Transform(canvasPoint, canvasToParent));
    }

    /// <summary>Maps window pixels (y up) into the object's own space; false when it is not on a canvas or is collapsed.</summary>
    public static bool TryPixelsToLocal(RectTransform rt, Vector2 pixels, out Vector2 local, out UiRect rect)
    {
        local = default;
        if (!TryGetRect(rt, out rect, out var toCanvas, out var canvas)) return false;
        var toPixels = toCanvas * canvas!.CanvasToPixels;
        if (!Matrix3x2.Invert(toPixels, out var inverse)) return false;
        local = Vector2.Transform(pixels, inverse);
        return true;
    }
}
