using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Rendering;
using Kelvaron.Game;

namespace Kelvaron.Backend.Frame;

/// <summary>
/// Soft blob shadows under the hero and the viruses, on the level piece right below each. The floor is found with
/// a downward ray against the level pieces of the last physics step, so a shadow shows where a character will
/// land and is gone over a hole: on floating platforms that is how a player judges an edge. Main thread only.
/// </summary>
public sealed class ShadowDrawing
{
    /// <summary>Below this drop a character casts no shadow; the renderer fades it out well before.</summary>
    public const float Reach = 8f;

    /// <summary>A shadow is this much wider than the collider's footprint: its soft edge reads smaller, and the caster hides the middle.</summary>
    public const float Spread = 2.6f;

    private readonly EntityQuery casters;
    private readonly World world;

    public ShadowDrawing(World world)
    {
        this.world = world;
        casters = world.EntityManager.CreateEntityQuery(new EntityQueryDesc
        {
            All = [ComponentType.ReadOnly<PhysicsCollider>(), ComponentType.ReadOnly<LocalToWorld>()],
            Any = [ComponentType.ReadOnly<Tag_Player>(), ComponentType.ReadOnly<Tag_Virus>()],
        });
    }

    public World World => world;

    public void Fill(RenderList list)
    {
        if (world.GetExistingSystem<BuildPhysicsWorldSystem>()?.PhysicsWorld is not { } physics)
        {
            return;
        }

        var job = new CastJob { List = list, Physics = physics };
        casters.Run<CastJob, PhysicsCollider, LocalToWorld>(ref job);
    }

    /// <summary>The radius of a collider's footprint on the floor.</summary>
    public static float Footprint(in PhysicsCollider collider) => collider.Shape switch
    {
        ColliderShape.Box => 0.5f * MathF.Max(collider.Size.X, collider.Size.Z),
        _ => collider.Size.X,
    };

    private struct CastJob : IJobEntity<PhysicsCollider, LocalToWorld>
    {
        public RenderList List;
        public PhysicsWorld Physics;

        public void Execute(Entity entity, int entityInQueryIndex, ref PhysicsCollider collider, ref LocalToWorld world)
        {
            var at = Vector3.Transform(collider.Offset, world.Value);
            if (Physics.Raycast(at, at - new Vector3(0f, Reach, 0f), PhysicsLayers.Map, out var floor) && floor.Fraction > 0f)
            {
                List.AddShadow(at, Footprint(collider) * Spread, floor.Position.Y);
            }
        }
    }
}
