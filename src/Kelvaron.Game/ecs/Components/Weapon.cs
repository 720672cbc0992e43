using System.Numerics;
using System.Runtime.InteropServices;

namespace Kelvaron.Game;

/// <summary>Tuning of the current weapon, fixed once converted.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct WeaponParam
{
    public WeaponType Type;
    public float Range;
    public float ShootTime;
    public float MaxTime;
    public float BackTime;
    public float ShootSpeed;
    public float BackSpeed;
    public float ShootPower;
    public Vector3 BasePoint;
    public Vector3 BaseScale;
}

/// <summary>Run-time state of the current weapon: shot cycle and power gauge; all zero when converted.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct WeaponInputData
{
    public int Level;
    public float CurTime;
    public WeaponState CurState;
    public bool IsPowerMax;
    public bool IsMaxShooting;
    public float CurPower;
    public float PowerTime;
    public float FloatParam;
}

/// <summary>Request from the weapon manager to create a weapon of <c>type</c> at <c>Pos</c>, <c>Rot</c>.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct SpanwerData_Weapon
{
    public WeaponType type;
    public Vector3 Pos;
    public Quaternion Rot;
}
