/*
 * Adds builders for test entities to the shared simulation world. Hero makes an entity with the
 * player tag, a transform and the movement and touch input, but no physics, while MakeBody turns
 * an entity that already exists into a sphere body. A test that needs contacts with the hero
 * therefore calls Hero first and MakeBody on the result.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Game.Tests.Fixtures;

namespace Kelvaron.Game.Tests.Virus;

/// <summary>The simulation world of the virus and weapon tests, with a hero and sphere bodies.</summary>
internal sealed class SimWorld(params Type[] systems) : SimulationWorld(systems)
{
    public EntityManager EntityManager => Em;

    public Entity Hero(Vector3 position, Quaternion? rotation = null, RoleState roleState = RoleState.Controled, int touchType = -1)
    {
        var e = EntityManager.CreateEntity();
        EntityManager.AddComponent<Tag_Player>(e);
        EntityManager.AddComponentData(e, new Translation { Value = position });
        EntityManager.AddComponentData(e, new Rotation { Value = rotation ?? Quaternion.Identity });
        EntityManager.AddComponentData(e, new MovementInputData { CurRoleState = roleState, IsActive = true });
        EntityManager.AddComponentData(e, new TouchInputData { touchType = touchType });
        return e;
    }

    /// <summary>A dynamic sphere that gravity leaves alone and that reports its contacts.</summary>
    public void MakeBody(Entity e, float radius, bool trigger = false, bool dynamic = true)
    {
        var collider = PhysicsCollider.Sphere(radius);
        // A trigger collider is not given collision events here; the two are alternatives.
        collider = trigger ? collider.AsTrigger() : collider.WithCollisionEvents();
        EntityManager.AddComponentData(e, collider);
        // A velocity set by the caller is kept, so a body can start out moving; one without a
        // velocity starts at rest.
        if (!EntityManager.HasComponent<PhysicsVelocity>(e))
        {
            EntityManager.AddComponentData(e, new PhysicsVelocity());
        }

        // With dynamic false the body has no mass or gravity factor, only its collider and
        // velocity.
        if (dynamic)
        {
            EntityManager.AddComponentData(e, PhysicsMass.ForCollider(collider, 1f));
            EntityManager.AddComponentData(e, new PhysicsGravityFactor(0f));
        }
    }
}
