using System.Numerics;

namespace Kelvaron.Engine.Ui;

/// <summary>
/// The pointer as the backend sampled it this frame: window pixels with y up from the lower-left corner, the
/// primary button's edges and state, and wheel notches (positive when turned away from the user).
/// </summary>
public readonly record struct UiPointerState(Vector2 Position, bool Pressed, bool Released, bool Held, float Wheel = 0f);

/// <summary>What a pointer handler is told.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, y up.</summary>
    public Vector2 Position { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last frame in window pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public float Wheel { get; internal set; }

    /// <summary>Window pixels per canvas unit of the canvas the handler is on.</summary>
    public float ScaleFactor { get; internal set; } = 1f;

    /// <summary>Unscaled seconds of this UI frame.</summary>
    public float DeltaTime { get; internal set; }

    public bool Dragging { get; internal set; }
}

/// <summary>Receives presses: down, up, and a click when the release lands on the same handler.</summary>
public interface IPointerPressHandler
{
    void OnPointerDown(PointerEventData e);

    void OnPointerUp(PointerEventData e);

    void OnPointerClick(PointerEventData e);
}

/// <summary>Told when the pointer comes over it and leaves it.</summary>
public interface IPointerHoverHandler
{
    void OnPointerEnter(PointerEventData e);

    void OnPointerExit(PointerEventData e);
}

/// <summary>Receives drags that start on it or on something below it without its own drag handler.</summary>
public interface IDragHandler
{
    void OnBeginDrag(PointerEventData e);

    void OnDrag(PointerEventData e);

    void OnEndDrag(PointerEventData e);
}

/// <summary>Receives the mouse wheel while the pointer is over it.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData e);
}
