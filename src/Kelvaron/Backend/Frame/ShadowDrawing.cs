using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes.Conversion;
using Kelvaron.Game;

namespace Kelvaron.Backend.Frame;

/// <summary>
/// Draws each <see cref="BlobShadow"/> (the hero, the viruses, the coins) on the level piece right under its
/// entity. The floor is found with a downward ray against the level pieces of the last physics step, so a shadow
/// shows where a character stands or will land and is gone over a hole: on floating platforms that is how a
/// player judges an edge. Main thread only.
/// </summary>
public sealed class ShadowDrawing
{
    /// <summary>Below this drop an entity casts no shadow; the renderer fades it out well before.</summary>
    public const float Reach = 8f;

    private readonly EntityQuery casters;
    private readonly World world;

    public ShadowDrawing(World world)
    {
        this.world = world;
        casters = world.EntityManager.CreateEntityQuery(ComponentType.ReadOnly<BlobShadow>(), ComponentType.ReadOnly<LocalToWorld>());
    }

    public World World => world;

    public void Fill(RenderList list)
    {
        if (world.GetExistingSystem<BuildPhysicsWorldSystem>()?.PhysicsWorld is not { } physics)
        {
            return;
        }

        var job = new CastJob { List = list, Physics = physics };
        casters.Run<CastJob, BlobShadow, LocalToWorld>(ref job);
    }

    private struct CastJob : IJobEntity<BlobShadow, LocalToWorld>
    {
        public RenderList List;
        public PhysicsWorld Physics;

        public void Execute(Entity entity, int entityInQueryIndex, ref BlobShadow shadow, ref LocalToWorld world)
        {
            var at = world.Value.Translation;
            if (Physics.Raycast(at + new Vector3(0f, 0.05f, 0f), at - new Vector3(0f, Reach, 0f), PhysicsLayers.Map, out var floor) && floor.Fraction > 0f)
            {
                List.AddShadow(at, shadow.Radius, floor.Position.Y);
            }
        }
    }
}
