/*
 * Drives a physics world directly, without ECS, from a table of body descriptions that plays the
 * part of the components. Tests add descriptions and edit them in place through the indexer;
 * nothing reaches the world until the next Frame pushes the table, steps and copies the results
 * back. State therefore finds a body only after a frame has run.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Engine.Tests.Physics.Fixtures;

/// <summary>A physics world with a 10 × 1 × 10 platform whose top is at y = 0, driven frame by frame like the build/step/export systems.</summary>
internal sealed class PhysicsScene : IDisposable
{
    public const float Dt = 1f / 60f;

    private readonly Dictionary<Entity, PhysicsBodyDescription> _bodies = new();
    /// <summary>
    /// Only counts up, so a later body gets a higher index; tests rely on this to know which entity
    /// comes first in an event pair.
    /// </summary>
    private int _next = 1;

    public PhysicsScene(PhysicsSettings? settings = null)
    {
        World = new PhysicsWorld(settings);
        Ground = Add(PhysicsBodyDescription.Static(PhysicsCollider.Box(new Vector3(10f, 1f, 10f)), new Vector3(0f, -0.5f, 0f), Quaternion.Identity));
    }

    public PhysicsWorld World { get; }

    public Entity Ground { get; }

    public Entity Add(in PhysicsBodyDescription body)
    {
        var e = new Entity(_next++, 1);
        _bodies[e] = body;
        return e;
    }

    public Entity AddSphere(Vector3 position, float radius = 0.5f, float mass = 1f, PhysicsCollider? collider = null)
    {
        var c = collider ?? PhysicsCollider.Sphere(radius);
        return Add(PhysicsBodyDescription.Dynamic(c, position, Quaternion.Identity, PhysicsMass.ForCollider(c, mass)));
    }

    /// <summary>
    /// Returns a reference into the table so that tests can change single fields. Don't hold it
    /// across Add or Remove, and don't use it for an unknown entity, where it is a null reference.
    /// </summary>
    public ref PhysicsBodyDescription this[Entity e] => ref System.Runtime.InteropServices.CollectionsMarshal.GetValueRefOrNullRef(_bodies, e);

    public void Remove(Entity e) => _bodies.Remove(e);

    public PhysicsBodyState State(Entity e) => World.TryGetState(e, out var s) ? s : throw new InvalidOperationException($"{e} has no body");

    /// <summary>One frame: push every description, step, and write the results back as the export would.</summary>
    public void Frame(float dt = Dt)
    {
        World.BeginSync();
        foreach (var (e, d) in _bodies)
        {
            World.SetBody(e, d);
        }

        World.EndSync();
        World.Step(dt);

        foreach (var e in _bodies.Keys)
        {
            if (!World.TryGetState(e, out var s) || s.MotionType == PhysicsMotionType.Static)
            {
                continue;
            }

            ref var d = ref this[e];
            d.Position = s.Position;
            d.Rotation = s.Rotation;
            // A kinematic body keeps the velocity its test wrote, so setting it once drives the
            // body through later frames.
            if (s.MotionType == PhysicsMotionType.Dynamic)
            {
                d.Velocity = s.Velocity;
            }
        }
    }

    public void Run(float seconds, Action? afterFrame = null)
    {
        var frames = (int)MathF.Round(seconds / Dt);
        for (var i = 0; i < frames; i++)
        {
            Frame();
            afterFrame?.Invoke();
        }
    }

    public void Dispose() => World.Dispose();
}
