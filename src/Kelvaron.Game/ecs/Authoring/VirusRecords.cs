/*
 * Supplies a virus's gun, its chase tuning and the spawners that create virus groups. Each class
 * repeats the fields of the component it names.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

public sealed class ShootInputAuthoring : ComponentAuthoring<ShootInputAuthoring, ShootInput>
{
    public bool IsShootReady;
    public float CurTime;
    /// <summary>
    /// Unset, this is Player, value 0; a gun without bullets needs None, value 2.
    /// </summary>
    public BulletType Type;
    public float ShootGap;
    public float BulletSpeed;
    public float BulletHitPower;
    public float BulletLife;
    public float BaseScale;
    public Vector3 Offset;
}

public sealed class VirusParamAuthoring : ComponentAuthoring<VirusParamAuthoring, VirusParam>
{
    public VirusType Type;
    public float Range;
    public float FollowRange;
    public float Mass;
    public float HitPower;
}

/// <summary>A spawner placed in a level template; the spawner's scale gives the area of its group.</summary>
public sealed class VirusSpawnerAuthoring_FromEntity : ComponentAuthoring<VirusSpawnerAuthoring_FromEntity, VirusSpawnerData>
{
    /// <summary>
    /// A plain template index from 0 to 3, separate from VirusType: 2 picks Virus_C.
    /// </summary>
    public int Type;
    public SpawnerType spawnerType;
    public Vector2 Size;
    public bool Random;
}
