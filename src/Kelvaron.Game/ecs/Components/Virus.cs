using System.Numerics;
using System.Runtime.InteropServices;

namespace Kelvaron.Game;

/// <summary>Kind and chase tuning of a virus.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct VirusParam
{
    public VirusType Type;
    public float Range;
    public float FollowRange;
    public float Mass;
    public float HitPower;
}

/// <summary>A virus's gun: its timer and the bullets it fires.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ShootInput
{
    public bool IsShootReady;
    public float CurTime;
    public BulletType Type;
    public float ShootGap;
    public float BulletSpeed;
    public float BulletHitPower;
    public float BulletLife;
    public float BaseScale;
    public Vector3 Offset;
}

/// <summary>A spawner inside a level: which virus template, the group's shape and its spacing.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct VirusSpawnerData
{
    public int Type;
    public SpawnerType spawnerType;
    public Vector2 Size;
    public bool Random;
}
