using System.Numerics;

namespace Kelvaron.Engine.Platform;

/// <summary>
/// One frame's pointer and keys. The pointer is in pixels with y up from the bottom-left of the window;
/// "pressed" and "released" are true only in the frame in which the edge happened.
/// </summary>
public readonly record struct InputState
{
    public Vector2 PointerPosition { get; init; }
    public bool PrimaryHeld { get; init; }
    public bool PrimaryPressed { get; init; }
    public bool PrimaryReleased { get; init; }
    public bool BackPressed { get; init; }
    public bool BackReleased { get; init; }
    public bool HomePressed { get; init; }
    public bool HomeReleased { get; init; }
}

/// <summary>The input of the current frame: written by the backend once per frame, read by the game.</summary>
public static class Input
{
    public static InputState Current { get; private set; }

    public static void Write(in InputState state) => Current = state;

    public static void Clear() => Current = default;
}
