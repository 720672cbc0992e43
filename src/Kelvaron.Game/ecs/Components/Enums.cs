namespace Kelvaron.Game;

/// <summary>The weapon kinds the hero can carry; indexes the weapon templates.</summary>
public enum WeaponType : int
{
    Empty = 0,
    FaceMask = 1,
    BoxingGloves = 2,
    WaterGun = 3,
    Disinfect = 4,
}

/// <summary>Phases of the weapon's shot cycle.</summary>
public enum WeaponState : int
{
    Enable = 0,
    Disable = 1,
    Shooting = 2,
    Backing = 3,
    Remove = 4,
    Lost = 5,
    LostBacking = 6,
}

/// <summary>Who drives the movement of the hero or a virus.</summary>
public enum RoleState : int
{
    Controled = 0,
    Auto = 1,
    Uncontrol = 2,
    BeHited = 3,
    Fly = 4,
    Dead = 5,
}

/// <summary>The virus kinds; only red ones shoot.</summary>
public enum VirusType : int
{
    Green = 0,
    Red = 1,
    Purple = 2,
    Yellow = 3,
}

/// <summary>What a virus's gun fires.</summary>
public enum BulletType : int
{
    Player = 0,
    Virus_Red = 1,
    None = 2,
}

/// <summary>The shape in which a spawner lays out its group of viruses.</summary>
public enum SpawnerType : int
{
    Rect = 0,
    Frame = 1,
    Circle = 2,
    Ring = 3,
}

/// <summary>What an item, barrier or level point is.</summary>
public enum ItemType : int
{
    CheckPoint = 0,
    FinalPoint = 1,
    StartPoint = 2,
    EndPoint = 3,
    Coin = 4,
    Box = 5,
    Box2 = 6,
    Button = 7,
    Door = 8,
    Block_Front = 9,
    Block_Behind = 10,
}

/// <summary>The push pattern of a blast or fog zone.</summary>
public enum TriggerZoneType : int
{
    WaterGunBoomA = 0,
    WaterGunBoomB = 1,
    DisinfectFog = 2,
    BoxingBoom = 3,
}

/// <summary>How a moving level piece behaves.</summary>
public enum DynamicMoveType : int
{
    MoveAndRotation = 0,
    HideAndShow = 1,
    Shoot = 2,
    Free = 3,
}

/// <summary>How a moving level piece repeats its motion.</summary>
public enum DynamicLoopType : int
{
    Once = 0,
    YoYo = 1,
    Add = 2,
    Restart = 3,
}

/// <summary>The effects the effect system can show at an entity.</summary>
public enum VFXType : int
{
    GreenBulet = 0,
    WaterGunBulet = 1,
    WaterBoom = 2,
    WaterBoomBig = 3,
    DisinfectWater = 4,
    Role = 5,
}
