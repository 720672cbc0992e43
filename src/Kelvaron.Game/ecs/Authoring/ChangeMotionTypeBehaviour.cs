/*
 * Gives a converted body the ChangeMotionType component that drives its motion cycle.
 * DeclareReferencedPrefabs lists the three mesh objects for conversion; ConvertAfterPhysicsBodies
 * looks up their entities and stores them with a snapshot of the body's own collider, mass and
 * velocity. That snapshot needs the physics components to be on the entity already, hence the hook
 * after the physics bodies.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Physics.Authoring;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

/// <summary>
/// A body that cycles dynamic, kinematic, static every <see cref="TimeToSwap"/> seconds; the three objects carry the
/// meshes that show each state.
/// </summary>
public sealed class ChangeMotionTypeBehaviour : Component, IDeclareReferencedPrefabs, IConvertAfterPhysicsBodies
{
    public SceneObject? DynamicBody;
    public SceneObject? KinematicBody;
    public SceneObject? StaticBody;
    public float TimeToSwap = 1f;

    public void DeclareReferencedPrefabs(List<SceneObject> referencedPrefabs)
    {
        AddIfSet(referencedPrefabs, DynamicBody);
        AddIfSet(referencedPrefabs, KinematicBody);
        AddIfSet(referencedPrefabs, StaticBody);
    }

    /// <summary>
    /// The cycle starts dynamic with LocalTime equal to TimeToSwap, so the default gives 1 for
    /// both.
    /// </summary>
    public void ConvertAfterPhysicsBodies(Entity entity, EntityManager dstManager, GameObjectConversionSystem conversionSystem) =>
        dstManager.AddComponentData(entity, new ChangeMotionType
        {
            EntityDynamic = conversionSystem.GetPrimaryEntity(DynamicBody),
            EntityKinematic = conversionSystem.GetPrimaryEntity(KinematicBody),
            EntityStatic = conversionSystem.GetPrimaryEntity(StaticBody),
            DynamicCollider = ValueOrDefault<PhysicsCollider>(dstManager, entity),
            DynamicMass = ValueOrDefault<PhysicsMass>(dstManager, entity),
            DynamicVelocity = ValueOrDefault<PhysicsVelocity>(dstManager, entity),
            TimeToSwap = TimeToSwap,
            LocalTime = TimeToSwap,
            MotionType = PhysicsMotionType.Dynamic,
        });

    /// <summary>
    /// Skips an unset slot, so the list gains at most three entries; an object set in two slots is
    /// added twice.
    /// </summary>
    private static void AddIfSet(List<SceneObject> list, SceneObject? sceneObject)
    {
        if (sceneObject is not null)
        {
            list.Add(sceneObject);
        }
    }

    /// <summary>
    /// A missing component yields a zeroed struct instead of a failed read: a body with only a
    /// collider converts with zero mass and velocity.
    /// </summary>
    private static T ValueOrDefault<T>(EntityManager dstManager, Entity entity)
        where T : struct =>
        dstManager.HasComponent<T>(entity) ? dstManager.GetComponentData<T>(entity) : default;
}
