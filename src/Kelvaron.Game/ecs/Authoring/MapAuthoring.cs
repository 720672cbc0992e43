/*
 * Scene-side values for level content: items and points, bridges, fog, moving pieces and timed
 * removal. Each class names its component as the second type argument of ComponentAuthoring and
 * repeats that component's fields, with SceneObject links standing where the component holds
 * entities. Only the moving piece adds a conversion step of its own, which gives its entity a
 * scale matrix as well.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

/// <summary>An item, barrier or point; the three links name objects of the same level.</summary>
public sealed class ItemParamAuthoring : ComponentAuthoring<ItemParamAuthoring, ItemParam>
{
    public ItemType itemType;
    public bool isPoint;
    public bool isCollected;
    public bool isActionItem;
    public SceneObject? controlParentEntity;
    public SceneObject? controlChildEntity_A;
    public SceneObject? controlChildEntity_B;
    public float floatParam;
}

public sealed class BridgeParamAuthoring : ComponentAuthoring<BridgeParamAuthoring, BridgeParam>
{
    public bool isCheckPoint;
    public bool isBossLevel;
    public float paramOpenEnter;
    public bool isOpenExit;
    public int bridgeType;
    public Vector2 BaseSize;
}

public sealed class MapFogParamAuthoring : ComponentAuthoring<MapFogParamAuthoring, MapFogParam>
{
    public Vector3 baseDis;
}

/// <summary>A moving level piece: its configured motion and, copied as well, the run-time state of that motion.</summary>
public sealed class DynamicMovementDataAuthoring : ComponentAuthoring<DynamicMovementDataAuthoring, DynamicMovementData>, IConvertGameObjectToEntity
{
    // A blinking piece hides by scaling its matrix to zero, so it carries one.
    void IConvertGameObjectToEntity.Convert(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem)
    {
        // Reaches the inherited Convert, not this method: an explicit interface implementation
        // can't be called by its simple name, so there is no recursion. Naming the interface again
        // on the class is what routes interface calls here first.
        Convert(entity, dstManager, conversionSystem);
        // Takes the object's local scale, so (2, 1, 2) gives a matrix with 2, 1, 2 on its
        // diagonal. An existing CompositeScale is overwritten, not added twice.
        ScaleMatrix.Add(entity, dstManager, Transform.LocalScale);
    }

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
    /// <summary>
    /// From here down the fields hold the motion's running state, so a value set in the scene
    /// becomes its starting state.
    /// </summary>
    public float time;
    public float Rtime;
    public bool isHide;
    public Matrix4x4 baseScale;
    public Vector3 basePos;
    public Vector3 targetPos;
    /// <summary>
    /// Left unset, this is (0, 0, 0, 0), which differs from Quaternion.Identity.
    /// </summary>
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

public sealed class EntityKillerBehaviour : ComponentAuthoring<EntityKillerBehaviour, EntityKiller>
{
    /// <summary>
    /// Counts updates, not seconds, so the real delay depends on the update rate.
    /// </summary>
    public int TimeToDie;
}
