using System.Numerics;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game.Autoplay;

/// <summary>
/// One finger on the window: it goes down, moves and comes up, one edge per frame at most, as a real pointer does.
/// Positions are pixels with y up, kept inside the window.
/// </summary>
public sealed class Finger
{
    private bool pressedNow;
    private bool releasedNow;

    public bool IsDown { get; private set; }

    public Vector2 Position { get; private set; }

    /// <summary>Where the finger last went down.</summary>
    public Vector2 PressPoint { get; private set; }

    /// <summary>An edge happened this frame already; the opposite one must wait for the next.</summary>
    public bool HasEdge => pressedNow || releasedNow;

    public void Press(Vector2 at)
    {
        if (IsDown || HasEdge) return;
        IsDown = true;
        pressedNow = true;
        Position = PressPoint = Clamp(at);
    }

    public void MoveTo(Vector2 to)
    {
        if (!pressedNow) Position = Clamp(to);
    }

    public void Release()
    {
        if (!IsDown || HasEdge) return;
        IsDown = false;
        releasedNow = true;
    }

    /// <summary>This frame's pointer; the edges are cleared for the next frame.</summary>
    public InputState Emit()
    {
        var state = new InputState
        {
            PointerPosition = Position,
            PrimaryHeld = IsDown,
            PrimaryPressed = pressedNow,
            PrimaryReleased = releasedNow,
        };
        pressedNow = releasedNow = false;
        return state;
    }

    private static Vector2 Clamp(Vector2 p) =>
        new(Math.Clamp(p.X, 1f, Math.Max(1f, Screen.Width - 2f)), Math.Clamp(p.Y, 1f, Math.Max(1f, Screen.Height - 2f)));
}
