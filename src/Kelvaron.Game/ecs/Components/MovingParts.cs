using System.Numerics;
using System.Runtime.InteropServices;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>A moving, rotating, blinking or kicked level piece: its configured motion and the run-time state of that motion.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct DynamicMovementData
{
    public DynamicMoveType Type;
    public bool IsActive;
    public bool ForceRun;
    public Vector3 MovementPos;
    public float MovementTime;
    public float MovementGap;
    public Vector3 RotationRot;
    public float RotationTime;
    public float RotationGap;
    public DynamicLoopType loopType;
    public float Delay;
    public float ShowTime;
    public float HideTime;
    public int SelfID;
    public int TriggerID;

    public float time;
    public float Rtime;
    public bool isHide;
    public Matrix4x4 baseScale;
    public Vector3 basePos;
    public Vector3 targetPos;
    public Quaternion baseQua;
    public Vector3 beginRot;
    public Quaternion targetQua;
    public Vector3 disRot;
    public float preRotParam;
    public bool isInited;
    public bool isStoped;
    public int movRepeatTime;
    public int rotRepeatTime;
}

/// <summary>
/// A body that cycles dynamic, kinematic, static every <c>TimeToSwap</c> seconds, showing the mesh of the entity
/// for each state; the converted mass and velocity are given back when it turns dynamic again.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct ChangeMotionType
{
    public Entity EntityDynamic;
    public Entity EntityKinematic;
    public Entity EntityStatic;
    public PhysicsCollider DynamicCollider;
    public PhysicsMass DynamicMass;
    public PhysicsVelocity DynamicVelocity;
    public float TimeToSwap;
    public float LocalTime;
    public PhysicsMotionType MotionType;
}
