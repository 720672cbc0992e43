using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Autoplay;

/// <summary>Feels the level with a downward ray against the level pieces of the last physics step.</summary>
public sealed class PhysicsFloorProbe : IFloorProbe
{
    /// <summary>A top higher than this above the feet is something to walk around, not onto.</summary>
    public const float StepHeight = 0.45f;

    /// <summary>A top lower than this below the feet is a drop.</summary>
    public const float DropDepth = 0.6f;

    private readonly World world;
    private BuildPhysicsWorldSystem? build;

    public PhysicsFloorProbe(World world) => this.world = world;

    public FloorKind Probe(float x, float z, float feetY)
    {
        build ??= world.GetExistingSystem<BuildPhysicsWorldSystem>();
        var physics = build?.PhysicsWorld;
        if (physics is null) return FloorKind.Hole;
        var from = new Vector3(x, feetY + 3f, z);
        var to = new Vector3(x, feetY - 3f, z);
        if (!physics.Raycast(from, to, PhysicsLayers.Map, out var hit)) return FloorKind.Hole;
        if (hit.Fraction <= 0f || hit.Position.Y > feetY + StepHeight) return FloorKind.Wall;
        if (hit.Position.Y < feetY - DropDepth) return FloorKind.Hole;
        return world.EntityManager.HasComponent<DynamicMovementData>(hit.Entity) ? FloorKind.Moving : FloorKind.Floor;
    }
}
