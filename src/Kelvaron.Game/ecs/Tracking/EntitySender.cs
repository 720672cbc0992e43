using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

/// <summary>
/// Hands the entity its object is converted into to the scene scripts that want it: every
/// <see cref="IReceiveEntity"/> on the objects of <see cref="EntityReceivers"/>, or, when that list is empty, the
/// <see cref="EntityTracker"/> of the object named <see cref="ParentName"/>. The entity is handed over once the
/// whole conversion is done, so it carries all its components by then.
/// </summary>
public sealed class EntitySender : Component, IConvertGameObjectToEntity, IConvertedEntityReceiver
{
    public List<SceneObject> EntityReceivers = [];

    public string ParentName = "";

    /// <summary>True: the receivers follow the entity; false: they take it as a child of the one they follow.</summary>
    public bool IsMainEntity = true;

    public void Convert(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem) =>
        dstManager.AddComponent<SentEntity>(entity);

    public void OnEntityConverted(SceneObject sceneObject, Entity entity, EntityManager dstManager)
    {
        if (EntityReceivers.Count == 0)
        {
            if (string.IsNullOrEmpty(ParentName))
            {
                return;
            }

            var tracker = SceneObject.Find(ParentName)?.GetComponent<EntityTracker>();
            if (tracker is not null)
            {
                HandOver(tracker, entity, dstManager);
            }

            return;
        }

        foreach (var receiverObject in EntityReceivers)
        {
            if (receiverObject.IsNullOrDestroyed())
            {
                continue;
            }

            foreach (var component in receiverObject.GetComponents<IReceiveEntity>())
            {
                HandOver(component, entity, dstManager);
            }
        }
    }

    private void HandOver(IReceiveEntity receiver, Entity entity, EntityManager dstManager)
    {
        if (IsMainEntity)
        {
            // A tracker reads the entity in the world it was converted into, which need not be the default one.
            if (receiver is EntityTracker tracker)
            {
                tracker.entityManager = dstManager;
            }

            receiver.SetReceivedEntity(entity);
        }
        else
        {
            receiver.AddReceivedEntityChild(entity);
        }
    }
}
