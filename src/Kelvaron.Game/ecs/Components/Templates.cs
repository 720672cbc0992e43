using System.Runtime.InteropServices;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game;

/// <summary>Singleton with the templates of projectiles, blasts and fog zones.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct BulletPrefData
{
    public Entity Bullet_Red;
    public Entity Boom_Boxing;
    public Entity Bullet_WaterGun;
    public Entity Boom_WaterGun;
    public Entity Boom_WaterGunBig;
    public Entity TriggerZone_DisinfectFog;
    public Entity TriggerZone_DisinfectFogB;
}

/// <summary>Singleton with the templates of the level points, the barrier blocks and the coin.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ItemAndPointAuthoring
{
    public Entity StartPoint;
    public Entity CheckPoint;
    public Entity FinalPoint;
    public Entity LevelEndPoint;
    public Entity BlockA;
    public Entity BlockB;
    public Entity BlockC;
    public Entity BlockD;
    public Entity Coin;
}

/// <summary>Singleton with the four virus templates, picked by a spawner's type 0 to 3.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct VirusAuthoring
{
    public Entity Virus_A;
    public Entity Virus_B;
    public Entity Virus_C;
    public Entity Virus_D;
}

/// <summary>Singleton with one weapon template per <see cref="WeaponType"/>.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct WeaponPrerfAuthoring
{
    public Entity Empty;
    public Entity FaceMask;
    public Entity BoxingGloves;
    public Entity WaterGun;
    public Entity Disinfect;
}
