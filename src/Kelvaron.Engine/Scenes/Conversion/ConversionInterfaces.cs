using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>An authoring component that adds runtime components to its object's primary entity.</summary>
public interface IConvertGameObjectToEntity
{
    void Convert(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem);
}

/// <summary>
/// An authoring component that refers to other objects. Each declared object that is not converted anyway becomes
/// an entity template (a <see cref="Prefab"/> with its hierarchy as linked children), so that
/// <see cref="GameObjectConversionSystem.GetPrimaryEntity(SceneObject)"/> finds an entity for it.
/// </summary>
public interface IDeclareReferencedPrefabs
{
    void DeclareReferencedPrefabs(List<SceneObject> referencedPrefabs);
}

/// <summary>
/// Called once the whole conversion is done, every step included, for each component of a converted object that is
/// not a template: the place to hand the entity to scene scripts that follow it.
/// </summary>
public interface IConvertedEntityReceiver
{
    void OnEntityConverted(SceneObject sceneObject, Entity entity, EntityManager dstManager);
}
