using System.Runtime.InteropServices;

namespace Kelvaron.Game;

/// <summary>An effect to show once at the entity's position and rotation.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct VFXInputData
{
    public VFXType type;
    public bool IsInited;
    public float scale;
}
