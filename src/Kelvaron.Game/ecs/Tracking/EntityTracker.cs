using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// Keeps its object where an entity of the simulation stands: once per frame, after all other per-frame work, it
/// copies the entity's world position and rotation onto the object. When the entity is gone it lets go of it and
/// the object stays where it was until it receives another.
/// </summary>
public sealed class EntityTracker : SceneScript, IReceiveEntity
{
    public Entity EntityToTrack = Entity.Null;

    /// <summary>Entities received as children of the followed one; collected and cleared with it.</summary>
    public List<Entity> ChildEntityToTranck = [];

    /// <summary>The manager of the world the entity lives in; the default world's unless set.</summary>
    [NonSerialized]
    public EntityManager? entityManager;

    public void SetReceivedEntity(Entity entity) => EntityToTrack = entity;

    public void AddReceivedEntityChild(Entity entity) => ChildEntityToTranck.Add(entity);

    protected override void Awake() => entityManager ??= World.DefaultGameObjectInjectionWorld?.EntityManager;

    protected override void LateUpdate()
    {
        if (EntityToTrack.IsNull)
        {
            return;
        }

        entityManager ??= World.DefaultGameObjectInjectionWorld?.EntityManager;
        if (entityManager is null || !TryReadPose(entityManager, EntityToTrack, out var position, out var rotation))
        {
            EntityToTrack = Entity.Null;
            ChildEntityToTranck.Clear();
            return;
        }

        Transform.SetPositionAndRotation(position, rotation);
    }

    // A child entity's Translation and Rotation are relative to its parent; its world pose is in LocalToWorld.
    private static bool TryReadPose(EntityManager em, Entity entity, out Vector3 position, out Quaternion rotation)
    {
        if (em.HasComponent<Parent>(entity) && em.HasComponent<LocalToWorld>(entity))
        {
            var world = em.GetComponentData<LocalToWorld>(entity).Value;
            position = world.Translation;
            rotation = Matrix4x4.Decompose(world, out _, out var worldRotation, out _) ? worldRotation : Quaternion.Identity;
            return true;
        }

        if (em.HasComponent<Translation>(entity) && em.HasComponent<Rotation>(entity))
        {
            position = em.GetComponentData<Translation>(entity).Value;
            rotation = em.GetComponentData<Rotation>(entity).Value;
            return true;
        }

        position = default;
        rotation = default;
        return false;
    }
}
