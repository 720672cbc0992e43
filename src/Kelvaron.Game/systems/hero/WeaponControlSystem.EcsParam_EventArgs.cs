using System.Numerics;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game;

// The game-state controller owns this argument; the weapon control system and the fall judge raise it too.
public partial class Ecs_GameHandler
{
    /// <summary>The general argument of the gameplay events: a position, a ratio or power, two integers, a flag and an entity.</summary>
    public class EcsParam_EventArgs : EventArgs
    {
        public Vector3 PosParam;
        public float FloatParam;
        public int IntParamA;
        public int IntParamB;
        public bool BoolParam;
        public Entity entity;
    }
}
