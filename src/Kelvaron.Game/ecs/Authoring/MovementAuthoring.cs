/*
 * Supplies the starting movement state and the movement tuning of the hero or a virus as two
 * separate components, so changing state stays apart from speeds. The fields repeat those of
 * MovementInputData and MovementParam.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

public sealed class MovementInputDataAuthoring : ComponentAuthoring<MovementInputDataAuthoring, MovementInputData>
{
    public RoleState CurRoleState;
    public bool IsActive;
    public float BehitInvincibleTimeParam;
    public bool IsFollowing;
    public Vector2 Movement;
    /// <summary>
    /// Unset, this is all zeros, not Quaternion.Identity.
    /// </summary>
    public Quaternion Direction;
    public int Jumped;
    public float InvincibleTime;
    public bool IsFalling;
    public int TypeParam;
}

public sealed class MovementParamAuthoring : ComponentAuthoring<MovementParamAuthoring, MovementParam>
{
    public float MovementSpeed;
    public float MaxMovementSpeed;
    public float RotationSpeed;
    public float JumpUpwardsSpeed;
    public float BeHitSpeed;
}
