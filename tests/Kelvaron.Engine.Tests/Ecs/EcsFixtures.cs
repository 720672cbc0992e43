/*
 * Small components and a disposable world shared by the entity tests; Link holds its entity one
 * struct deeper than Target does, so that remapping inside nested values can be tested.
 */
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Engine.Tests.Ecs;

public struct Health
{
    public int Value;
}

public struct Speed
{
    public float Value;
}

public struct TagA
{
}

public struct TagB
{
}

public struct Target
{
    public Entity Value;
}

public struct Link
{
    public int Slot;
    public Target Inner;
}

/// <summary>A world with no systems besides the engine's own, for entity-level tests.</summary>
internal sealed class TestWorld : IDisposable
{
    public TestWorld() => World = new World("test");

    public World World { get; }

    public EntityManager Em => World.EntityManager;

    public Entity Create(params ComponentType[] types) => Em.CreateEntity(types);

    public void Dispose() => World.Dispose();
}
