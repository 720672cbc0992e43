using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

/// <summary>A weapon's tuning. Only an enabled one converts; its scale at conversion is the weapon's rest scale.</summary>
public sealed class WeaponAuthoring : Behaviour, IConvertGameObjectToEntity
{
    public WeaponType Type = WeaponType.FaceMask;
    public float Range = 10f;
    public float ShootTime = 0.5f;
    public float BackTime = 0.5f;
    public float ShootPower = 5f;
    public Vector3 BasePoint;
    public float MaxTime = 1f;

    public void Convert(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem)
    {
        if (!Enabled)
        {
            return;
        }

        dstManager.AddComponentData(entity, new WeaponParam
        {
            Type = Type,
            Range = Range,
            ShootTime = ShootTime,
            MaxTime = MaxTime,
            BackTime = BackTime,
            ShootSpeed = Range / ShootTime,
            BackSpeed = Range / BackTime,
            ShootPower = ShootPower,
            BasePoint = BasePoint,
            BaseScale = Transform.LocalScale,
        });
        dstManager.AddComponentData(entity, default(WeaponInputData));
        // The weapon's size is driven through a scale matrix (the mask grows during a strong shot).
        ScaleMatrix.Add(entity, dstManager, Transform.LocalScale);
    }
}
