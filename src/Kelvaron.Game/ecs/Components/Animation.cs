using System.Numerics;
using System.Runtime.InteropServices;

namespace Kelvaron.Game;

/// <summary>Clip request for the baked-animation player of the hero, viruses and animated props.</summary>
/// <remarks><c>NextClipIndex</c> -1 keeps looping <c>ClipIndex</c>.</remarks>
[StructLayout(LayoutKind.Sequential)]
public struct SimpleAnim
{
    public int ClipIndex;
    public bool IsInited;
    public int NextClipIndex;
    public float Speed;
    public bool IsFirstFrame;
    public bool RandomizeStartTime;
    public Vector2 RandomizeMinMaxSpeed;
    public bool IsChangeAnim;
}
