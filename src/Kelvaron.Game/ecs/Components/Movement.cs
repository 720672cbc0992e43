using System.Numerics;
using System.Runtime.InteropServices;

namespace Kelvaron.Game;

/// <summary>Movement state of the hero and of each virus.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MovementInputData
{
    public RoleState CurRoleState;
    public bool IsActive;
    public float BehitInvincibleTimeParam;
    public bool IsFollowing;
    public Vector2 Movement;
    public Quaternion Direction;
    public int Jumped;
    public float InvincibleTime;
    public bool IsFalling;
    public int TypeParam;
}

/// <summary>Movement tuning of the hero and of each virus.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MovementParam
{
    public float MovementSpeed;
    public float MaxMovementSpeed;
    public float RotationSpeed;
    public float JumpUpwardsSpeed;
    public float BeHitSpeed;
}
