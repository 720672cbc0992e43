using System.Numerics;

namespace Kelvaron.Backend.Window;

/// <summary>What the window sampled at the start of a frame: mouse button 0 and the back and home keys.</summary>
public readonly record struct WindowInput(
    bool PointerPressed,
    bool PointerReleased,
    bool PointerHeld,
    Vector2 PointerPosition,
    bool BackPressed,
    bool HomePressed)
{
    /// <summary>Converts raylib's window pixels (y down from the top) to pixels with y up from the bottom-left.</summary>
    public static Vector2 ToYUp(Vector2 windowPixels, int windowHeight) => new(windowPixels.X, windowHeight - windowPixels.Y);
}
