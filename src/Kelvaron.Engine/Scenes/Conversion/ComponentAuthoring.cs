using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>
/// An authoring component that copies its public fields one to one into <typeparamref name="TComponent"/>: each
/// component field takes the authoring field of the same name and type, and an Entity field takes the primary
/// entity of a <see cref="SceneObject"/> field, which is also declared as a referenced template. The copy is
/// compiled once per authoring type.
/// </summary>
/// <typeparam name="TSelf">The authoring type itself.</typeparam>
public abstract class ComponentAuthoring<TSelf, TComponent> : Component, IConvertGameObjectToEntity, IDeclareReferencedPrefabs
    where TSelf : ComponentAuthoring<TSelf, TComponent>
    where TComponent : struct
{
    public TComponent ToComponent(GameObjectConversionSystem conversionSystem) =>
        AuthoringCopier<TSelf, TComponent>.Copy((TSelf)this, conversionSystem);

    public void Convert(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem) =>
        dstManager.AddComponentData(entity, ToComponent(conversionSystem));

    public void DeclareReferencedPrefabs(List<SceneObject> referencedPrefabs) =>
        AuthoringCopier<TSelf, TComponent>.Declare((TSelf)this, referencedPrefabs);
}

/// <summary>An authoring component that adds the empty tag <typeparamref name="TTag"/>.</summary>
public abstract class TagAuthoring<TTag> : Component, IConvertGameObjectToEntity
    where TTag : struct
{
    public void Convert(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem) =>
        dstManager.AddComponent<TTag>(entity);
}
