using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

public enum ScrollMovementType
{
    Unrestricted,
    /// <summary>Content can be pulled past its ends with growing resistance and springs back on release.</summary>
    Elastic,
    Clamped,
}

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the mouse wheel, with inertia after a drag
/// and elastic or clamped ends. The viewport clips what lies outside it.
/// </summary>
public sealed class ScrollRect : SceneScript, IDragHandler, IScrollHandler
{
    [NonSerialized] private Vector2 velocity;
    [NonSerialized] private Vector2 dragStartPointer;
    [NonSerialized] private Vector2 dragStartContent;
    [NonSerialized] private Vector2 previousPosition;
    [NonSerialized] private bool dragging;

    public RectTransform? Content;

    /// <summary>The visible window; null uses this object's own rectangle.</summary>
    public RectTransform? Viewport;

    public bool Horizontal;

    public bool Vertical = true;

    public ScrollMovementType MovementType = ScrollMovementType.Elastic;

    /// <summary>Seconds the content takes to spring back after being pulled past an end.</summary>
    public float Elasticity = 0.1f;

    public bool Inertia = true;

    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity = 60f;

    /// <summary>Adds a <see cref="RectMask"/> to the viewport when it has none.</summary>
    public bool ClipViewport = true;

    public Vector2 Velocity => velocity;

    public bool IsDragging => dragging;

    public RectTransform? ViewRect => Viewport ?? Transform as RectTransform;

    protected internal override void Awake()
    {
        if (ClipViewport && ViewRect is { } view && view.SceneObject.GetComponent<RectMask>() is null)
            view.SceneObject.AddComponent<RectMask>();
    }

    /// <summary>0 shows the bottom of the content, 1 its top.</summary>
    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    /// <summary>0 shows the left end of the content, 1 its right end.</summary>
    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null || !TryPointer(e.PressPosition, out dragStartPointer)) return;
        dragStartContent = Content.AnchoredPosition;
        previousPosition = dragStartContent;
        velocity = Vector2.Zero;
        dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || Content is null || !TryPointer(e.Position, out var pointer)) return;
        var position = dragStartContent + Mask(pointer - dragStartPointer);
        var offset = CalculateOffset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == ScrollMovementType.Elastic && TryBounds(out var view, out _))
        {
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.Width);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Height);
        }
        else if (MovementType == ScrollMovementType.Unrestricted)
        {
            position -= offset;
        }
        Content.AnchoredPosition = position;
    }

    public void OnEndDrag(PointerEventData e) => dragging = false;

    public void OnScroll(PointerEventData e)
    {
        if (Content is null || e.Wheel == 0) return;
        var delta = Vertical ? new Vector2(0, -e.Wheel) : new Vector2(e.Wheel, 0);
        var position = Content.AnchoredPosition + Mask(delta * ScrollSensitivity);
        if (MovementType != ScrollMovementType.Unrestricted)
            position += CalculateOffset(position - Content.AnchoredPosition);
        velocity = Vector2.Zero;
        Content.AnchoredPosition = position;
    }

    /// <summary>Springs back, coasts and clamps; the UI runs it once per frame with unscaled time.</summary>
    public void Tick(float dt)
    {
        if (Content is null || dt <= 0) return;
        var position = Content.AnchoredPosition;
        if (!dragging)
        {
            var offset = CalculateOffset(Vector2.Zero);
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float v = axis == 0 ? velocity.X : velocity.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == ScrollMovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, MathF.Max(Elasticity, 0.0001f), dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(DecelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else
                {
                    v = 0;
                }
                if (axis == 0) { velocity.X = v; position.X = p; }
                else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == ScrollMovementType.Clamped)
            {
                var clamp = CalculateOffset(position - Content.AnchoredPosition);
                position += clamp;
                // Coasting into an end stops there.
                if (clamp.X != 0) velocity.X = 0;
                if (clamp.Y != 0) velocity.Y = 0;
            }
            position = Content.AnchoredPosition + Mask(position - Content.AnchoredPosition);
            Content.AnchoredPosition = position;
        }
        else if (Inertia)
        {
            var measured = (position - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(dt * 10f, 1f));
        }
        previousPosition = Content.AnchoredPosition;
    }

    /// <summary>How far the content must move (in the viewport's units) so that, after moving by <paramref name="delta"/>, it covers the viewport properly.</summary>
    public Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted && !dragging) return Vector2.Zero;
        if (!TryBounds(out var view, out var content)) return Vector2.Zero;
        var min = content.Min + delta;
        var max = content.Max + delta;
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            // Content narrower than the view sits at its left edge.
            if (content.Width <= view.Width) offset.X = view.X - min.X;
            else if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            // Content shorter than the view sits at its top edge.
            if (content.Height <= view.Height) offset.Y = view.YMax - max.Y;
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
            else if (min.Y > view.Y) offset.Y = view.Y - min.Y;
        }
        return offset;
    }

    /// <summary>The viewport's rectangle and the content's rectangle, both in the viewport's space.</summary>
    private bool TryBounds(out UiRect view, out UiRect content)
    {
        content = default;
        view = default;
        if (Content is null || ViewRect is not { } viewRect) return false;
        if (!UiGeometry.TryGetRect(viewRect, out view, out var viewToCanvas, out _)) return false;
        if (!UiGeometry.TryGetRect(Content, out var contentRect, out var contentToCanvas, out _)) return false;
        if (!Matrix3x2.Invert(viewToCanvas, out var canvasToView)) return false;
        content = contentRect.Transformed(contentToCanvas * canvasToView);
        return true;
    }

    private bool TryPointer(Vector2 pixels, out Vector2 local)
    {
        local = default;
        return ViewRect is { } view && UiGeometry.TryPixelsToLocal(view, pixels, out local, out _);
    }

    private Vector2 Mask(Vector2 v) => new(Horizontal ? v.X : 0, Vertical ? v.Y : 0);

    private float GetNormalized(int axis)
    {
        if (!TryBounds(out var view, out var content)) return 0;
        float viewMin = axis == 0 ? view.X : view.Y, viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? content.X : content.Y, contentSize = axis == 0 ? content.Width : content.Height;
        float range = contentSize - viewSize;
        if (range <= 0) return axis == 0 ? 0 : 1;
        return Math.Clamp((viewMin - contentMin) / range, 0f, 1f);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !TryBounds(out var view, out var content)) return;
        float viewMin = axis == 0 ? view.X : view.Y, viewSize = axis == 0 ? view.Width : view.Height;
        float contentMin = axis == 0 ? content.X : content.Y, contentSize = axis == 0 ? content.Width : content.Height;
        float range = MathF.Max(0, contentSize - viewSize);
        float wantedMin = viewMin - Math.Clamp(value, 0f, 1f) * range;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += wantedMin - contentMin;
        else p.Y += wantedMin - contentMin;
        Content.AnchoredPosition = p;
        velocity = Vector2.Zero;
    }

    internal static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0 ? 0 : (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);

    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
