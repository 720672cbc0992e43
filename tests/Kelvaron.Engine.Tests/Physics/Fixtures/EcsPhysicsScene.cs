/*
 * Gives tests an ECS world in which physics runs through the engine's own systems. Tests create
 * entities here, change their components through the entity manager, and advance time with Step or
 * Run. Results are read either from the components, as a game would, or from the physics world
 * that the build system holds. Disposing the scene disposes the world.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Engine.Tests.Physics.Fixtures;

/// <summary>A world with the engine's systems and a 10 × 1 × 10 static platform whose top is at y = 0.</summary>
internal sealed class EcsPhysicsScene : IDisposable
{
    public const float Dt = 1f / 60f;

    private double _elapsed;

    public EcsPhysicsScene()
    {
        Ground = EntityManager.CreateEntity();
        EntityManager.AddComponentData(Ground, PhysicsCollider.Box(new Vector3(10f, 1f, 10f)));
        EntityManager.AddComponentData(Ground, new Translation { Value = new Vector3(0f, -0.5f, 0f) });
    }

    /// <summary>
    /// Initialized before the constructor body runs, which is why the constructor can already
    /// create the ground through it.
    /// </summary>
    public World World { get; } = World.Create("physics", []);

    public EntityManager EntityManager => World.EntityManager;

    public Entity Ground { get; }

    public PhysicsWorld Physics => World.GetOrCreateSystem<BuildPhysicsWorldSystem>().PhysicsWorld;

    public StepPhysicsWorldSystem StepSystem => World.GetOrCreateSystem<StepPhysicsWorldSystem>();

    public Entity Sphere(Vector3 position)
    {
        var e = EntityManager.CreateEntity();
        var collider = PhysicsCollider.Sphere(0.5f);
        EntityManager.AddComponentData(e, collider);
        EntityManager.AddComponentData(e, new Translation { Value = position });
        EntityManager.AddComponentData(e, new PhysicsVelocity());
        EntityManager.AddComponentData(e, PhysicsMass.ForCollider(collider, 1f));
        return e;
    }

    public Vector3 Position(Entity e) => EntityManager.GetComponentData<Translation>(e).Value;

    public PhysicsBodyState State(Entity e) => Physics.TryGetState(e, out var s) ? s : throw new InvalidOperationException($"{e} has no body");

    public void Step()
    {
        _elapsed += Dt;
        World.Time = new TimeData(_elapsed, Dt);
        World.Update();
    }

    public void Run(float seconds)
    {
        // Rounding matters because a quotient such as 17.99 would lose a frame in the cast; 0.5 s
        // gives 30 steps.
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            Step();
        }
    }

    public void Dispose() => World.Dispose();
}
