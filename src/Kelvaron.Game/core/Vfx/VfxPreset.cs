namespace Kelvaron.Game;

/// <summary>The built-in particle effects, numbered like the director's effect slots.</summary>
public enum VfxPreset : int
{
    None = -1,
    LevelPass = 0,
    MaskBlow = 1,
    Punch = 2,
    BarrierPuff = 3,
    MaskBlowStrong = 4,
    GlovesBlowStrong = 5,
    VirusBulletTrail = 6,
    WaterBulletTrail = 7,
    WaterSplash = 8,
    WaterSplashBig = 9,
    Spray = 10,
}
