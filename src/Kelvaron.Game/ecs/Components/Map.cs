using System.Numerics;
using System.Runtime.InteropServices;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game;

/// <summary>An item, barrier or level point, with the links between a point and its barriers.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct ItemParam
{
    public ItemType itemType;
    public bool isPoint;
    public bool isCollected;
    public bool isActionItem;
    public Entity controlParentEntity;
    public Entity controlChildEntity_A;
    public Entity controlChildEntity_B;
    public float floatParam;
}

/// <summary>A bridge between levels and how its checkpoint and barriers are built.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct BridgeParam
{
    public bool isCheckPoint;
    public bool isBossLevel;
    public float paramOpenEnter;
    public bool isOpenExit;
    public int bridgeType;
    public Vector2 BaseSize;
}

/// <summary>The fog's offset from the hero.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MapFogParam
{
    public Vector3 baseDis;
}

/// <summary>Updates left before the entity is destroyed.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct EntityKiller
{
    public int TimeToDie;
}
