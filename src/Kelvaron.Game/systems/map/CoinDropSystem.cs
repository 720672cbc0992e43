using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

/// <summary>Lets the coins of a shower fall to the floor under them. Never switched off.</summary>
[UpdateInGroup(typeof(SimulationSystemGroup))]
[UpdateBefore(typeof(BuildPhysicsWorldSystem))]
public sealed class CoinDropSystem : SystemBase
{
    public const float Gravity = 9.81f;

    /// <summary>How high a coin floats over the floor, as the coins laid out on a level do.</summary>
    public const float FloatHeight = 0.7f;

    private EndSimulationEntityCommandBufferSystem bufferSystem = null!;
    private EntityQuery fallingQuery = null!;

    protected override void OnCreate()
    {
        bufferSystem = World.GetOrCreateSystem<EndSimulationEntityCommandBufferSystem>();
        fallingQuery = GetEntityQuery(ComponentType.ReadWrite<CoinDrop>(), ComponentType.ReadWrite<Translation>());
    }

    protected override void OnUpdate()
    {
        if (fallingQuery.IsEmpty)
        {
            return;
        }

        var job = new FallJob { DeltaTime = Time.DeltaTime, Commands = bufferSystem.CreateCommandBuffer() };
        fallingQuery.Run<FallJob, CoinDrop, Translation>(ref job);
    }

    /// <summary>Floors lie below this; what stands higher (a barrier, a wall) is not where a coin lands.</summary>
    public const float FloorCeiling = 1.5f;

    /// <summary>The height a coin dropped over (x, z) comes to rest at: over the floor under it, if any.</summary>
    public static float RestHeight(PhysicsWorld physics, float x, float z)
    {
        if (!physics.Raycast(new(x, FloorCeiling, z), new(x, -10f, z), PhysicsLayers.Map, out var hit))
        {
            return float.NegativeInfinity;
        }

        // Starting inside a wall: the floor is at its foot.
        return (hit.Fraction > 0f ? hit.Position.Y : 0f) + FloatHeight;
    }

    private struct FallJob : IJobEntity<CoinDrop, Translation>
    {
        public float DeltaTime;
        public EntityCommandBuffer Commands;

        public readonly void Execute(Entity entity, int entityInQueryIndex, ref CoinDrop drop, ref Translation translation)
        {
            drop.Speed += Gravity * DeltaTime;
            var y = translation.Value.Y - drop.Speed * DeltaTime;
            if (y <= drop.RestY)
            {
                y = drop.RestY;
                Commands.RemoveComponent<CoinDrop>(entity);
            }

            translation.Value = translation.Value with { Y = y };
        }
    }
}
