using System.Numerics;
using System.Runtime.InteropServices;

namespace Kelvaron.Game;

/// <summary>Singleton on the hero with the pointer phase and positions, (screen x, 0, screen y) in pixels.</summary>
/// <remarks><c>touchType</c>: -1 idle, 0 pressed, 1 dragging, 2 released for one update.</remarks>
[StructLayout(LayoutKind.Sequential)]
public struct TouchInputData
{
    public int touchType;
    public Vector3 beginPos;
    public Vector3 curPos;
    public bool forceStop;
}
