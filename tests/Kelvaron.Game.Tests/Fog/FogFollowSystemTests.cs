/*
 * Checks that fog follows the hero: x and z are the hero's position plus baseDis, while y is
 * baseDis.y alone. Each test places a game state, heroes and fog in a world that is given the fog
 * system, steps it and compares the fog's Translation.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Game.Tests.Hero;

namespace Kelvaron.Game.Tests.Fog;

public sealed class FogFollowSystemTests : IDisposable
{
    private readonly GameWorld world = new(typeof(FogFollowSystem));

    public void Dispose() => world.Dispose();

    private Entity Fog(Vector3 baseDis, Vector3 at) =>
        world.Create(new Translation { Value = at }, new MapFogParam { baseDis = baseDis });

    private Entity PlainHero(Vector3 at) => world.Create(new Tag_Player(), new Translation { Value = at });

    /// <summary>
    /// In the first row the hero at (2, 0.3, -100) and the offset (0, 5, -30) give (2, 5, -130);
    /// the hero's 0.3 is not added to the height.
    /// </summary>
    [Theory]
    [InlineData(0f, 5f, -30f, 2f, 0.3f, -100f, 2f, 5f, -130f)]
    [InlineData(-3f, 12f, 8f, 1f, -40f, 6f, -2f, 12f, 14f)]
    public void The_fog_keeps_its_horizontal_offset_from_the_hero_at_its_own_height(
        float dx, float dy, float dz, float hx, float hy, float hz, float x, float y, float z)
    {
        world.GameState();
        PlainHero(new Vector3(hx, hy, hz));
        // The two fogs start apart but share an offset, so equal results show that the starting
        // position plays no part.
        var fog = Fog(new Vector3(dx, dy, dz), new Vector3(50f, 50f, 50f));
        var second = Fog(new Vector3(dx, dy, dz), Vector3.Zero);

        world.Step();

        Assert.Equal(new Vector3(x, y, z), world.Get<Translation>(fog).Value);
        Assert.Equal(new Vector3(x, y, z), world.Get<Translation>(second).Value);
    }

    public static TheoryData<string> Unfollowable => ["no hero", "no game state", "two heroes"];

    [Theory]
    [MemberData(nameof(Unfollowable))]
    public void Without_one_hero_and_a_game_state_the_fog_stays_put(string setUp)
    {
        if (setUp != "no game state")
        {
            world.GameState();
        }

        if (setUp != "no hero")
        {
            PlainHero(new Vector3(2f, 0f, -100f));
        }

        if (setUp == "two heroes")
        {
            PlainHero(new Vector3(9f, 0f, -10f));
        }

        // Following the first hero would put the fog at (2, 5, -130), well away from this start.
        var fog = Fog(new Vector3(0f, 5f, -30f), new Vector3(7f, 1f, 3f));

        world.Run(2);

        Assert.Equal(new Vector3(7f, 1f, 3f), world.Get<Translation>(fog).Value);
    }

    [Fact]
    public void The_fog_moves_on_with_the_hero_every_frame()
    {
        world.GameState();
        var hero = PlainHero(new Vector3(0f, 0f, -10f));
        var fog = Fog(new Vector3(1f, 5f, -30f), Vector3.Zero);

        world.Step();
        world.Set(hero, new Translation { Value = new Vector3(4f, 2f, -60f) });
        world.Step();

        // Uses the hero's second position: 4 + 1, the fog's own 5, and -60 - 30.
        Assert.Equal(new Vector3(5f, 5f, -90f), world.Get<Translation>(fog).Value);
    }
}
