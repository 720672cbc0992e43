using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Ui;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle whose anchors stretch to the value and a
/// handle anchored at it, and set by pressing or dragging along the handle's (or the fill's) parent rectangle.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private float value;

    // The last value asked for, before clamping: a range set after the value (content lists fields in any order)
    // still yields the value that was meant.
    private float wanted;
    private bool wholeNumbers;
    private UiEvent<float> onValueChanged = new();

    public RectTransform? FillRect;

    public RectTransform? HandleRect;

    public SliderDirection Direction = SliderDirection.LeftToRight;

    public float MinValue
    {
        get => minValue;
        set { minValue = value; Set(wanted, notify: false); }
    }

    public float MaxValue
    {
        get => maxValue;
        set { maxValue = value; Set(wanted, notify: false); }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set { wholeNumbers = value; Set(wanted, notify: false); }
    }

    /// <summary>Clamped to [MinValue, MaxValue] and rounded when <see cref="WholeNumbers"/>; a change raises <see cref="OnValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            wanted = value;
            Set(value, notify: true);
        }
    }

    /// <summary>The value as a share of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => Value = minValue + (maxValue - minValue) * Math.Clamp(value, 0f, 1f);
    }

    public UiEvent<float> OnValueChanged
    {
        get
        {
            if (onValueChanged.Owner is null) onValueChanged.Owner = this;
            else if (!ReferenceEquals(onValueChanged.Owner, this)) onValueChanged = onValueChanged.CopyFor(this);
            return onValueChanged;
        }
        set => onValueChanged = value ?? new UiEvent<float>();
    }

    public void SetValueWithoutNotify(float v)
    {
        wanted = v;
        Set(v, notify: false);
    }

    private void Set(float v, bool notify)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v, MidpointRounding.AwayFromZero);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify && owner is not null) OnValueChanged.Invoke(v);
    }

    protected internal override void Awake()
    {
        OnValueChanged.Bind();
        UpdateVisuals();
    }

    /// <summary>Moves the fill's anchors and the handle's anchors to the value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        bool reverse = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        int axis = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? 1 : 0;
        if (FillRect is { } fill)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reverse) Set(ref min, axis, 1f - t);
            else Set(ref max, axis, t);
            fill.AnchorMin = min;
            fill.AnchorMax = max;
        }
        if (HandleRect is { } handle)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reverse ? 1f - t : t;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handle.AnchorMin = min;
            handle.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x;
        else v.Y = x;
    }

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnBeginDrag(PointerEventData e)
    {
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable) SetFromPointer(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
    }

    private void SetFromPointer(Vector2 pixels)
    {
        var area = (HandleRect?.Parent ?? FillRect?.Parent) as RectTransform ?? Transform as RectTransform;
        if (area is null || !UiGeometry.TryPixelsToLocal(area, pixels, out var local, out var rect)) return;
        bool vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        float t = vertical ? (local.Y - rect.Y) / rect.Height : (local.X - rect.X) / rect.Width;
        if (float.IsNaN(t) || float.IsInfinity(t)) return;
        if (Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom) t = 1f - t;
        NormalizedValue = t;
    }
}
