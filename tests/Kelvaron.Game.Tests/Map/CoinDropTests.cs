/*
 * Drops coins over a small physics scene and checks where they end up after five simulated
 * seconds. The constructor lays out a floor slab and a wall and steps once; each case then asks
 * CoinDropSystem for the rest height under the coin and lets the systems run.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Game.Tests.Hero;

namespace Kelvaron.Game.Tests.Map;

/// <summary>The coins of a level pass's shower fall from the sky to float over the floor under them.</summary>
public sealed class CoinDropTests : IDisposable
{
    private readonly GameWorld world = new(
        typeof(CoinDropSystem), typeof(BuildPhysicsWorldSystem), typeof(StepPhysicsWorldSystem), typeof(ExportPhysicsWorldSystem));

    public CoinDropTests()
    {
        world.GameState();
        // A 10 × 10 slab with its top at 0, and a barrier wall 6 high across it at z = 3.
        Map(new Vector3(10f, 1f, 10f), new Vector3(0f, -0.5f, 0f));
        Map(new Vector3(6f, 6f, 0.4f), new Vector3(0f, 3f, 3f));
        // The test queries the physics world for the rest height before its own run begins, so the
        // slab and the wall must already be built into it.
        world.Step();
    }

    public void Dispose() => world.Dispose();

    private void Map(Vector3 size, Vector3 at) =>
        world.Create(PhysicsCollider.Box(size) with { BelongsTo = PhysicsLayers.Map }, new Translation { Value = at }, new Rotation { Value = Quaternion.Identity });

    /// <summary>
    /// The second coin comes down over the wall, whose top is at 6, and must still rest at floor
    /// level. The third is at x = 20, beyond the slab's edge at 5, so it has no floor.
    /// </summary>
    public static TheoryData<Vector3, float> Drops => new()
    {
        // dropped at → comes to rest at y
        { new Vector3(1f, 15f, -2f), CoinDropSystem.FloatHeight },
        { new Vector3(-2f, 10f, 3f), CoinDropSystem.FloatHeight },
        { new Vector3(20f, 15f, 0f), float.NegativeInfinity },
    };

    [Theory]
    [MemberData(nameof(Drops))]
    public void A_showered_coin_falls_to_float_over_the_floor_under_it_or_out_of_the_world(Vector3 at, float restY)
    {
        var physics = world.System<BuildPhysicsWorldSystem>().PhysicsWorld;
        var coin = world.Create(new Translation { Value = at }, new CoinDrop { RestY = CoinDropSystem.RestHeight(physics, at.X, at.Z) });

        world.Run(5 * 60);

        var y = world.Get<Translation>(coin).Value.Y;
        if (float.IsNegativeInfinity(restY))
        {
            Assert.True(y < -50f, $"a coin over nothing is at {y}");
            return;
        }

        // Exact equality holds only if the coin is set onto its rest height rather than stopping
        // near it.
        Assert.Equal(restY, y);
        Assert.False(world.Em.HasComponent<CoinDrop>(coin));
        Assert.Equal(new Vector2(at.X, at.Z), new Vector2(world.Get<Translation>(coin).Value.X, world.Get<Translation>(coin).Value.Z));
    }
}
