using System.Numerics;
using System.Runtime.InteropServices;

namespace Kelvaron.Game;

/// <summary>Singleton with the game state and the progress counters of the level stream and the hero's level.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct GameStateData
{
    /// <summary>The states of a run.</summary>
    public enum State : int
    {
        Readying = 0,
        WaitingToStart = 1,
        Playing = 2,
        Pause = 3,
        ChangeWeapon = 4,
        WaitToExtra = 5,
        Dead = 6,
        Falling = 7,
    }

    public State state;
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
