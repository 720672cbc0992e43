using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Engine.Physics.Authoring;

/// <summary>
/// An authoring component that converts once the physics bodies of all objects of the conversion exist, so it can
/// read and change its entity's collider, mass and velocity.
/// </summary>
public interface IConvertAfterPhysicsBodies
{
    void ConvertAfterPhysicsBodies(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem);
}

/// <summary>Visits every <see cref="IConvertAfterPhysicsBodies"/> with its object's entity, in conversion order.</summary>
public sealed class AfterPhysicsBodiesConversion() : ConversionStep(ConversionOrder.AfterPhysicsBodies)
{
    public override void Run(GameObjectConversionSystem conversionSystem)
    {
        var em = conversionSystem.DstEntityManager;
        conversionSystem.ForEach<IConvertAfterPhysicsBodies>((authoring, converted) =>
            authoring.ConvertAfterPhysicsBodies(converted.Entity, em, conversionSystem));
    }
}
