using System.Numerics;
using System.Runtime.CompilerServices;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game;

public sealed partial class Ecs_GameHandler
{
    /// <summary>Seconds between the level pass and each coin of its shower.</summary>
    public const float CoinDelay = 0.01f;

    /// <summary>Coins a passed checkpoint showers for its fallen ratio; the final point always gives 10.</summary>
    public static int CheckPointCoins(float fallenRatio) => fallenRatio >= 0.9f ? 7 : fallenRatio >= 0.6f ? 4 : 2;

    /// <summary>
    /// Schedules the coins of a level pass over <paramref name="point"/>. The generator is seeded from the point's
    /// entity, so a point always showers the same way; all coins draw from one generator, in the order they drop.
    /// </summary>
    private void ScheduleCoinShower(Vector3 point, int pointEntityIndex, bool isFinalPoint, float fallenRatio)
    {
        var random = new StrongBox<XorShift32>(new XorShift32(unchecked((uint)(pointEntityIndex + 1))));
        int count;
        if (isFinalPoint)
        {
            random.Value.NextState();
            count = 10;
        }
        else
        {
            random.Value.NextState();
            random.Value.NextState();
            if (fallenRatio >= 0.6f)
            {
                random.Value.NextState();
            }

            count = CheckPointCoins(fallenRatio);
        }

        for (var i = 0; i < count; i++)
        {
            random.Value.NextState();
            Later(CoinDelay, () => DropCoin(point, random));
        }
    }

    private void DropCoin(Vector3 point, StrongBox<XorShift32> random)
    {
        // The scene may have gone between the pass and the drop.
        if (!World.IsCreated || !DstManager.HasSingleton<ItemAndPointAuthoring>())
        {
            return;
        }

        var template = DstManager.GetSingleton<ItemAndPointAuthoring>().Coin;
        if (!DstManager.Exists(template))
        {
            return;
        }

        var x = point.X + (4f * random.Value.NextFloat() - 2f);
        var y = 10f + 10f * random.Value.NextFloat();
        // Ahead of the point, on the level the hero is entering (the hero walks toward −z): behind it the coins
        // fell through the camera onto the bridge already crossed, shut off by the barrier that closes at a pass.
        var z = point.Z - (14f * random.Value.NextFloat() - 2f);
        var coin = DstManager.Instantiate(template);
        DstManager.AddComponentData(coin, new Translation { Value = new Vector3(x, y, z) });
        var physics = World.GetOrCreateSystem<BuildPhysicsWorldSystem>().PhysicsWorld;
        DstManager.AddComponentData(coin, new CoinDrop { RestY = CoinDropSystem.RestHeight(physics, x, z) });
    }
}
