/*
 * Lets tests build entities from plain component values. Create makes an entity and passes each
 * boxed value to Add, which finds the component type at run time and calls AddTyped through
 * reflection, since AddComponentData is generic. Hero uses the same path with a ready set of
 * components.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Game.Tests.Fixtures;

namespace Kelvaron.Game.Tests.Hero;

/// <summary>The simulation world of the hero-side tests, with ways to make entities from component values.</summary>
internal sealed class GameWorld(params Type[] systems) : SimulationWorld(systems)
{
    public Entity Create(params object[] components)
    {
        var e = Em.CreateEntity();
        foreach (var component in components)
        {
            Add(e, component);
        }

        return e;
    }

    public void Add(Entity e, object component)
    {
        // AddTyped is private, so the lookup needs the NonPublic flag. The global:: prefix is
        // required because System is also the name of a method on this world.
        var method = typeof(GameWorld).GetMethod(nameof(AddTyped), global::System.Reflection.BindingFlags.NonPublic | global::System.Reflection.BindingFlags.Instance)!;
        // Values must be structs: a class instance breaks the constraint and makes
        // MakeGenericMethod throw.
        method.MakeGenericMethod(component.GetType()).Invoke(this, [e, component]);
    }

    private void AddTyped<T>(Entity e, T value)
        where T : struct => Em.AddComponentData(e, value);

    /// <summary>A hero with its touch record, movement state and tuning, a pose and a body velocity.</summary>
    public Entity Hero(
        TouchInputData touch = default,
        MovementInputData? movement = null,
        MovementParam? param = null,
        Quaternion? rotation = null,
        Vector3 position = default,
        Vector3 velocity = default)
    {
        // Omitted arguments give an active, controlled hero. The default touch has touchType 0, a
        // press, so tests that need an idle start pass -1.
        var e = Create(
            new Tag_Player(),
            touch,
            movement ?? new MovementInputData { CurRoleState = RoleState.Controled, IsActive = true },
            param ?? new MovementParam { MaxMovementSpeed = 8f, RotationSpeed = 10f },
            new Translation { Value = position },
            new Rotation { Value = rotation ?? Quaternion.Identity },
            new PhysicsVelocity(velocity, Vector3.Zero));
        return e;
    }
}
