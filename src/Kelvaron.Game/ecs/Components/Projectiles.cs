using System.Numerics;
using System.Runtime.InteropServices;

namespace Kelvaron.Game;

/// <summary>A projectile or skill: its life and knock strength.</summary>
/// <remarks><c>type</c>: 0 virus bullet, 1 normal water projectile, 2 strong water projectile.</remarks>
[StructLayout(LayoutKind.Sequential)]
public struct BulletInputData
{
    public bool IsHero;
    public int type;
    public float MaxTime;
    public float LifeTime;
    public float HitPower;
    public float BaseScale;
}

/// <summary>A blast or fog zone that pushes viruses while active.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct TriggerZoneParam
{
    public TriggerZoneType type;
    public bool isBig;
    public bool isActive;
    public bool isForever;
    public float lifeTime;
    public float power;
    public Vector3 rot;
    public bool isCollected;
    public float floatParam;
}
