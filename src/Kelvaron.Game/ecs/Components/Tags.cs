using System.Runtime.InteropServices;

namespace Kelvaron.Game;

/// <summary>The hero.</summary>
public struct Tag_Player;

/// <summary>The current weapon.</summary>
public struct Tag_Weapon;

/// <summary>A virus.</summary>
public struct Tag_Virus;

/// <summary>A contact that throws viruses upward with its <see cref="BulletInputData.HitPower"/>.</summary>
public struct Tag_Skill;

/// <summary>A piece of a level: ground, bridges, moving pieces.</summary>
public struct Tag_Map;

/// <summary>An item the hero or the weapon can pick up.</summary>
public struct Tag_Item;

/// <summary>A level point or marker: start, checkpoint, final point, exit.</summary>
public struct Tag_Point;

/// <summary>Already handled by the one-shot system that looks after the entity.</summary>
public struct Tag_Inited;

/// <summary>Waiting for its first handling; a bridge carrying it is not built yet.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct Tag_WaitInited
{
    public bool IsRemoveAble;
}

/// <summary>Marked for the removal systems, which destroy it and mark its children.</summary>
public struct Tag_Remove;
