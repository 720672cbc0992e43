using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Hero;

/// <summary>A world of the engine's systems and the systems under test, with a game state, stepped at a fixed dt.</summary>
internal sealed class GameWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    private double elapsed;

    public GameWorld(params Type[] systems)
    {
        World = World.Create("test", systems);
    }

    public World World { get; }

    public EntityManager Em => World.EntityManager;

    public T System<T>()
        where T : SystemBase => World.GetOrCreateSystem<T>();

    public Entity GameState(GameStateData.State state = GameStateData.State.Playing, Vector3 curRolePos = default, Vector3 curLevelEndPos = default)
    {
        var e = Em.CreateEntity();
        Em.AddComponentData(e, new GameStateData { state = state, curRolePos = curRolePos, curLevelEndPos = curLevelEndPos });
        return e;
    }

    public GameStateData State => Em.GetSingleton<GameStateData>();

    public void SetState(GameStateData.State state)
    {
        var data = Em.GetSingleton<GameStateData>();
        data.state = state;
        Em.SetSingleton(data);
    }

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
        var method = typeof(GameWorld).GetMethod(nameof(AddTyped), global::System.Reflection.BindingFlags.NonPublic | global::System.Reflection.BindingFlags.Instance)!;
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

    public T Get<T>(Entity e)
        where T : struct => Em.GetComponentData<T>(e);

    public void Set<T>(Entity e, T value)
        where T : struct => Em.SetComponentData(e, value);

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

    public void Dispose() => World.Dispose();
}
