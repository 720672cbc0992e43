using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Virus;

/// <summary>A world with the engine's systems and the given game systems, stepped at a fixed 1/60 s.</summary>
internal sealed class SimWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    private double elapsed;

    public SimWorld(params Type[] systems)
    {
        World = World.Create("test", systems);
    }

    public World World { get; }

    public EntityManager EntityManager => World.EntityManager;

    public T System<T>()
        where T : SystemBase => World.GetOrCreateSystem<T>();

    public Entity GameState(GameStateData.State state = GameStateData.State.Playing, int curMapIndex = 0, Vector3 curRolePos = default, Vector3 curEndPos = default)
    {
        var e = EntityManager.CreateEntity();
        EntityManager.AddComponentData(e, new GameStateData
        {
            state = state,
            curMapIndex = curMapIndex,
            curRolePos = curRolePos,
            curEndPos = curEndPos,
        });
        return e;
    }

    public void SetState(GameStateData.State state)
    {
        var data = EntityManager.GetSingleton<GameStateData>();
        data.state = state;
        EntityManager.SetSingleton(data);
    }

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
        collider = trigger ? collider.AsTrigger() : collider.WithCollisionEvents();
        EntityManager.AddComponentData(e, collider);
        if (!EntityManager.HasComponent<PhysicsVelocity>(e))
        {
            EntityManager.AddComponentData(e, new PhysicsVelocity());
        }

        if (dynamic)
        {
            EntityManager.AddComponentData(e, PhysicsMass.ForCollider(collider, 1f));
            EntityManager.AddComponentData(e, new PhysicsGravityFactor(0f));
        }
    }

    public T Get<T>(Entity e)
        where T : struct => EntityManager.GetComponentData<T>(e);

    public void Set<T>(Entity e, T value)
        where T : struct => EntityManager.SetComponentData(e, value);

    public void Step(float dt = Dt)
    {
        elapsed += dt;
        World.Time = new TimeData(elapsed, dt);
        World.Update();
    }

    public void Run(int frames, float dt = Dt)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(dt);
        }
    }

    public Entity[] All<T>() => EntityManager.CreateEntityQuery(ComponentType.ReadOnly<T>()).ToEntityArray();

    public void Dispose() => World.Dispose();
}
