/*
 * Steps an engine world by hand, so a test decides when time passes and what state the systems
 * see. A test creates the game-state entity and its other entities, calls Step or Run, then reads
 * components back. State and SetState work on the singleton that GameState adds, so GameState has
 * to come first.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game.Tests.Fixtures;

/// <summary>A world of the engine's systems and the game systems under test, with a game state, stepped at a fixed 1/60 s.</summary>
internal abstract class SimulationWorld : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Kept as a double and carried across steps, so changing dt between calls still gives a
    /// continuous clock.
    /// </summary>
    private double elapsed;

    protected SimulationWorld(Type[] systems)
    {
        World = World.Create("test", systems);
    }

    public World World { get; }

    public EntityManager Em => World.EntityManager;

    public T System<T>()
        where T : SystemBase => World.GetOrCreateSystem<T>();

    public Entity GameState(
        GameStateData.State state = GameStateData.State.Playing,
        int curMapIndex = 0,
        Vector3 curRolePos = default,
        Vector3 curEndPos = default,
        Vector3 curLevelEndPos = default)
    {
        var e = Em.CreateEntity();
        Em.AddComponentData(e, new GameStateData
        {
            state = state,
            curMapIndex = curMapIndex,
            curRolePos = curRolePos,
            curEndPos = curEndPos,
            curLevelEndPos = curLevelEndPos,
        });
        return e;
    }

    public GameStateData State => Em.GetSingleton<GameStateData>();

    public void SetState(GameStateData.State state)
    {
        // Reads the whole struct, changes one field and writes it back, so the map index and
        // positions survive.
        var data = Em.GetSingleton<GameStateData>();
        data.state = state;
        Em.SetSingleton(data);
    }

    public T Get<T>(Entity e)
        where T : struct => Em.GetComponentData<T>(e);

    public void Set<T>(Entity e, T value)
        where T : struct => Em.SetComponentData(e, value);

    public Entity[] All<T>() => Em.CreateEntityQuery(ComponentType.ReadOnly<T>()).ToEntityArray();

    public void Step(float dt = Dt)
    {
        // Time moves before the update, so systems in the first step see an elapsed time of dt,
        // not zero.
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
