/*
 * Turns authored shape and body settings into the ECS components that the physics systems read.
 * Run walks the converted objects, lets FirstEnabled pick one shape and at most one body from
 * each, and passes the pair to Convert, which writes to the entity. The motion type itself is not
 * stored: BuildPhysicsWorldSystem infers it from which components are present, so the early
 * returns in Convert decide how the entity moves.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Engine.Physics.Authoring;

/// <summary>
/// Gives every converted object with an enabled <see cref="PhysicsShapeAuthoring"/> its physics components: the
/// collider, and by the <see cref="PhysicsBodyAuthoring"/> beside it velocity (kinematic), or velocity, mass, damping
/// and gravity factor (dynamic); a shape alone is static. Bodies are simulated in world space, so a body's entity
/// loses its <see cref="Parent"/> and takes its world pose; entities below it stay its children.
/// </summary>
public sealed class PhysicsBodyConversion() : ConversionStep(ConversionOrder.PhysicsBodies)
{
    public override void Run(GameObjectConversionSystem conversionSystem)
    {
        var em = conversionSystem.DstEntityManager;
        foreach (var converted in conversionSystem.ConvertedObjects)
        {
            var sceneObject = converted.Object;
            var shape = FirstEnabled<PhysicsShapeAuthoring>(sceneObject, out var shapeCount);
            var body = FirstEnabled<PhysicsBodyAuthoring>(sceneObject, out _);
            if (shape is null)
            {
                if (body is not null)
                {
                    Log.Warning($"conversion: '{GameObjectConversionSystem.PathOf(sceneObject)}' has a body but no shape; it gets no physics");
                }

                continue;
            }

            if (shapeCount > 1)
            {
                Log.Warning($"conversion: '{GameObjectConversionSystem.PathOf(sceneObject)}' has {shapeCount} shapes; a body takes the first");
            }

            // A failure is logged and the loop goes on, so one bad object does not stop the rest.
            // Components added before the exception stay on the entity.
            try
            {
                Convert(em, converted, shape, body);
            }
            catch (Exception e)
            {
                Log.Error($"conversion of the body of '{GameObjectConversionSystem.PathOf(sceneObject)}' failed: {e}");
            }
        }
    }

    private static void Convert(EntityManager em, in ConvertedObject converted, PhysicsShapeAuthoring shape, PhysicsBodyAuthoring? body)
    {
        var entity = converted.Entity;
        var transform = converted.Object.Transform;
        // BuildPhysicsWorldSystem's query excludes entities with a Parent, so a child would get no
        // body. Once unparented, its local values must hold the world pose, hence the three writes
        // below.
        if (em.HasComponent<Parent>(entity))
        {
            if (converted.IsPrefab)
            {
                Log.Warning($"conversion: the body of '{GameObjectConversionSystem.PathOf(converted.Object)}' is below its template's root; copies of the template leave it where the template put it");
            }

            em.RemoveComponent<Parent>(entity);
            em.RemoveComponent<LocalToParent>(entity);
            em.SetComponentData(entity, new Translation { Value = transform.Position });
            em.SetComponentData(entity, new Rotation { Value = transform.Rotation });
            em.SetComponentData(entity, new NonUniformScale { Value = transform.LossyScale });
        }

        // World scale is baked into the collider: a sphere of radius 0.5 at scale (2, 1, 3) gets
        // radius 1.5.
        var collider = shape.ToCollider(transform.LossyScale);
        em.AddComponentData(entity, collider);
        var motion = body?.MotionType ?? PhysicsMotionType.Static;
        if (body is null || motion == PhysicsMotionType.Static)
        {
            return;
        }

        em.AddComponentData(entity, new PhysicsVelocity(body.InitialLinearVelocity, body.InitialAngularVelocity));
        if (motion != PhysicsMotionType.Dynamic)
        {
            return;
        }

        // Mass is computed from the already scaled collider. A positive inverse mass beside the
        // velocity is what makes the body dynamic; velocity alone reads as kinematic.
        em.AddComponentData(entity, PhysicsMass.ForCollider(collider, body.Mass));
        em.AddComponentData(entity, new PhysicsDamping(body.LinearDamping, body.AngularDamping));
        // BuildPhysicsWorldSystem assumes 1 when the component is absent, so only other values, 0
        // included, need storing.
        if (body.GravityFactor != 1f)
        {
            em.AddComponentData(entity, new PhysicsGravityFactor(body.GravityFactor));
        }
    }

    /// <summary>
    /// Returns the first match in component order but scans to the end, so that count covers every
    /// enabled match. Disabled components are passed over: an enabled shape beside a disabled body
    /// converts as static.
    /// </summary>
    private static T? FirstEnabled<T>(SceneObject sceneObject, out int count)
        where T : Behaviour
    {
        T? first = null;
        count = 0;
        var components = sceneObject.Components;
        for (var c = 0; c < components.Count; c++)
        {
            var component = components[c];
            if (component is T candidate && candidate.Enabled && !candidate.IsDestroyed)
            {
                first ??= candidate;
                count++;
            }
        }

        return first;
    }
}
