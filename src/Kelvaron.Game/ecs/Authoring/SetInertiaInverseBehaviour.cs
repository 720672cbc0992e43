/*
 * Applies rotation locks to a body's mass during conversion. It runs after the physics bodies are
 * converted because it edits the PhysicsMass they leave on the entity.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Physics.Authoring;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

/// <summary>Keeps a body from turning about the locked axes of its own frame.</summary>
public sealed class SetInertiaInverseBehaviour : Component, IConvertAfterPhysicsBodies
{
    public bool LockX;
    public bool LockY;
    public bool LockZ;

    public void ConvertAfterPhysicsBodies(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem)
    {
        // Without a mass there is nothing to lock, and the entity stays unchanged.
        if (!dstManager.HasComponent<PhysicsMass>(entity))
        {
            return;
        }

        var mass = dstManager.GetComponentData<PhysicsMass>(entity);
        // PhysicsMass is a struct, so the locked value must be written back to take effect.
        dstManager.SetComponentData(entity, mass.WithLockedRotation(LockX, LockY, LockZ));
    }
}
