/*
 * Supplies the game's singleton components: run state, pointer input and the template tables for
 * projectiles, points, viruses and weapons. The first two carry plain starting values. The tables
 * hold SceneObject references here and entities in their components, under the same field names,
 * so a template added on one side needs its counterpart on the other.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

public sealed class GameStateDataAuthoring : ComponentAuthoring<GameStateDataAuthoring, GameStateData>
{
    /// <summary>
    /// Unset, this is Readying, the state with value 0.
    /// </summary>
    public GameStateData.State state;
    public bool isOnCreateLevel;
    public bool isInSafeZone;
    public int curMapIndex;
    public int curCreateMapIndex;
    public int createdLevelCount;
    public Vector3 curRolePos;
    public Vector3 curEndPos;
    public Vector3 curLevelEndPos;
    public int curLevelVirusCreatedCount;
    public int curLevelVirusKilledCount;
}

public sealed class TouchInputDataAuthoring : ComponentAuthoring<TouchInputDataAuthoring, TouchInputData>
{
    /// <summary>
    /// Idle is -1, while an unset int is 0, which means pressed; an idle start therefore has to be
    /// set explicitly.
    /// </summary>
    public int touchType;
    public Vector3 beginPos;
    public Vector3 curPos;
    public bool forceStop;
}

public sealed class BulletPrefDataAuthoring : ComponentAuthoring<BulletPrefDataAuthoring, BulletPrefData>
{
    public SceneObject? Bullet_Red;
    public SceneObject? Boom_Boxing;
    public SceneObject? Bullet_WaterGun;
    public SceneObject? Boom_WaterGun;
    public SceneObject? Boom_WaterGunBig;
    public SceneObject? TriggerZone_DisinfectFog;
    public SceneObject? TriggerZone_DisinfectFogB;
}

public sealed class ItemAndPointAuthoringAuthoring : ComponentAuthoring<ItemAndPointAuthoringAuthoring, ItemAndPointAuthoring>
{
    public SceneObject? StartPoint;
    public SceneObject? CheckPoint;
    public SceneObject? FinalPoint;
    public SceneObject? LevelEndPoint;
    public SceneObject? BlockA;
    public SceneObject? BlockB;
    public SceneObject? BlockC;
    public SceneObject? BlockD;
    public SceneObject? Coin;
}

public sealed class VirusAuthoringAuthoring : ComponentAuthoring<VirusAuthoringAuthoring, VirusAuthoring>
{
    /// <summary>
    /// A spawner's type picks among these four: 0 is Virus_A and 3 is Virus_D.
    /// </summary>
    public SceneObject? Virus_A;
    public SceneObject? Virus_B;
    public SceneObject? Virus_C;
    public SceneObject? Virus_D;
}

public sealed class WeaponPrerfAuthoringAuthoring : ComponentAuthoring<WeaponPrerfAuthoringAuthoring, WeaponPrerfAuthoring>
{
    /// <summary>
    /// The five slots follow WeaponType by name and order, from Empty at 0 to Disinfect at 4.
    /// </summary>
    public SceneObject? Empty;
    public SceneObject? FaceMask;
    public SceneObject? BoxingGloves;
    public SceneObject? WaterGun;
    public SceneObject? Disinfect;
}
