namespace Kelvaron.Engine.Ecs;

/// <summary>Per-entity work over a query: <c>Execute</c> runs once per matching entity with its position in query order.</summary>
public interface IJobEntity
{
    void Execute(Entity entity, int entityInQueryIndex);
}

/// <summary>Per-entity work over a query with 1 component, passed by reference; every type must be among the query's All types.</summary>
public interface IJobEntity<T1>
{
    void Execute(Entity entity, int entityInQueryIndex, ref T1 c1);
}

/// <summary>Per-entity work over a query with 2 components, passed by reference; every type must be among the query's All types.</summary>
public interface IJobEntity<T1, T2>
{
    void Execute(Entity entity, int entityInQueryIndex, ref T1 c1, ref T2 c2);
}

/// <summary>Per-entity work over a query with 3 components, passed by reference; every type must be among the query's All types.</summary>
public interface IJobEntity<T1, T2, T3>
{
    void Execute(Entity entity, int entityInQueryIndex, ref T1 c1, ref T2 c2, ref T3 c3);
}

/// <summary>Per-entity work over a query with 4 components, passed by reference; every type must be among the query's All types.</summary>
public interface IJobEntity<T1, T2, T3, T4>
{
    void Execute(Entity entity, int entityInQueryIndex, ref T1 c1, ref T2 c2, ref T3 c3, ref T4 c4);
}

/// <summary>Per-entity work over a query with 5 components, passed by reference; every type must be among the query's All types.</summary>
public interface IJobEntity<T1, T2, T3, T4, T5>
{
    void Execute(Entity entity, int entityInQueryIndex, ref T1 c1, ref T2 c2, ref T3 c3, ref T4 c4, ref T5 c5);
}
