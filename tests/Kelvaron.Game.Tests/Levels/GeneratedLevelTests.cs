/*
 * Loads the generated levels one by one and checks that each can be played. Levels supplies the
 * paths, Place loads one into a LevelFixture, and the tests step that world and query its
 * entities. The number of frames matters, since spawners, bridge and points do their work over
 * several of them. For questions about ground, Floors copies the static boxes into a FloorGrid,
 * which answers whether a disc is supported and whether a path exists. Levels run from StartZ
 * towards negative z.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Levels;

/// <summary>
/// Every level template the generator writes, placed at the origin and run through the spawner, bridge and point
/// systems: it must convert cleanly, end in the right kind of bridge, give its closed barrier viruses to open it,
/// drop every virus onto floor, and leave a hero-wide way from where the previous bridge ends to the checkpoint.
/// </summary>
[Collection(LevelCollection.Name)]
public sealed class GeneratedLevelTests
{
    /// <summary>
    /// The last test compares the first six normal levels with the rest, so changing this number
    /// means looking at that split too.
    /// </summary>
    public const int NormalLevels = 12;
    public const int EndLevels = 4;

    /// <summary>Half the width of the hero's body, rounded up.</summary>
    private const float HeroRadius = 0.5f;

    /// <summary>A virus's body.</summary>
    private const float VirusRadius = 0.42f;

    /// <summary>
    /// Normal levels come first and in ascending order, which the ramp-up check at the end depends
    /// on.
    /// </summary>
    public static TheoryData<string, bool> Levels()
    {
        var data = new TheoryData<string, bool>();
        for (var n = 1; n <= NormalLevels; n++) data.Add(MapManager.PathOf(false, n), false);
        for (var n = 1; n <= EndLevels; n++) data.Add(MapManager.PathOf(true, n), true);
        return data;
    }

    private static LevelFixture Place(string path)
    {
        var level = new LevelFixture(path);
        // Checked before any test goes on, so a missing file shows up as a loading problem with
        // its log and not as a failed rule of the level.
        Assert.True(level.Template is not null, $"'{path}' did not load; the build writes it into content/.generated (tools/LevelGen). Log: {string.Join("; ", level.Problems)}");
        return level;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Converts_cleanly_with_every_body_tagged_so_it_is_swept_behind_the_hero(string path, bool isEndLevel)
    {
        using var level = Place(path);
        level.Run(3);

        Assert.Empty(level.Problems);
        Assert.True(level.Root!.IsDestroyed, "the level's objects stay after conversion");
        var bridge = Assert.Single(level.With<BridgeParam>());
        Assert.True(level.Em.HasComponent<Tag_Map>(bridge));
        Assert.False(level.Em.HasComponent<PhysicsCollider>(bridge), "the bridge's position is read as an offset from the origin; a body would move it to its world pose");
        // The spawners are used up by now; a test that wants to read them must do so before
        // running frames.
        Assert.Empty(level.With<VirusSpawnerData>());
        foreach (var e in level.With<PhysicsCollider>())
        {
            // The sweep behind the hero finds entities by these components. A body with neither
            // would stay in the world after the hero has moved on.
            Assert.True(level.Em.HasComponent<Tag_Map>(e) || level.Em.HasComponent<ItemParam>(e), $"body {e} of {path} is never swept");
        }

        Assert.Equal(isEndLevel, level.Get<BridgeParam>(bridge).isBossLevel);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_bridge_builds_the_point_of_its_kind_the_barriers_and_an_exit_where_the_next_level_meets_it(string path, bool isEndLevel)
    {
        using var level = Place(path);
        level.Run(3);

        var point = Assert.Single(level.Items(isEndLevel ? ItemType.FinalPoint : ItemType.CheckPoint));
        Assert.Empty(level.Items(isEndLevel ? ItemType.CheckPoint : ItemType.FinalPoint));
        var param = level.Get<ItemParam>(point);
        // The two controlled children are the point's barriers; A is the near one, tested for
        // being closed further down.
        Assert.True(level.Em.Exists(param.controlChildEntity_A) && level.Em.Exists(param.controlChildEntity_B));
        Assert.True(level.Em.HasComponent<Tag_Item>(point), "the hero could never pick the point up");

        // The exit marker has been taken: the next level goes where the exit was.
        Assert.Empty(level.Items(ItemType.EndPoint));
        var exit = level.Em.GetSingleton<GameStateData>().curEndPos;
        // The exit lies at negative z, so this asks for a level more than 40 units long.
        Assert.True(exit.Z < -40f, $"{path} is only {-exit.Z} long");

        // The deck's far end is where the next level's first floor starts.
        var bridge = level.With<BridgeParam>()[0];
        var bridgeX = level.Get<Translation>(bridge).Value.X;
        // Boxes whose top is at height 0 are floors. The one reaching the lowest z is the farthest
        // along the level, which is the bridge's deck.
        var deck = level.StaticBoxes().Where(b => MathF.Abs(b.Max.Y) < 0.02f).OrderBy(b => b.Min.Z).First();
        // The next level is placed with its origin at the exit, and its first floor begins at
        // StartZ in its own coordinates. The sum must therefore meet the deck's far edge, or a gap
        // or an overlap would appear between the levels.
        Assert.Equal(exit.Z + StartZ, deck.Min.Z, 3);
        Assert.Equal(bridgeX, exit.X, 3);
        // Keeps the crossing at least half a hero's width away from both sides of the deck.
        Assert.InRange(exit.X, deck.Min.X + HeroRadius, deck.Max.X - HeroRadius);
    }

    private const float StartZ = LevelFixture.StartZ;

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_closed_near_barrier_can_be_opened_by_the_viruses_of_the_level(string path, bool isEndLevel)
    {
        using var level = Place(path);
        level.Run(3);

        var point = level.Items(isEndLevel ? ItemType.FinalPoint : ItemType.CheckPoint).Single();
        var threshold = level.Get<ItemParam>(point).floatParam;
        var viruses = level.With<Tag_Virus>().Length;
        var front = level.Get<ItemParam>(point).controlChildEntity_A;
        var closed = level.Get<Translation>(front).Value.Y < BridgeCheckSystem.OpenLift;
        // Holds in both directions: a point with a threshold starts with its barrier down, and one
        // without starts with it lifted.
        Assert.Equal(threshold > 0f, closed);
        if (closed)
        {
            Assert.InRange(threshold, 0.01f, 1f);
            // The threshold is a share of the level's viruses, rounded up to whole ones: 0.5 of 7
            // viruses gives 3.5, so 4 are needed.
            var needed = (int)MathF.Ceiling(threshold * viruses);
            Assert.True(viruses >= 6 && needed <= viruses, $"{path}: {viruses} viruses for a threshold of {threshold}");
        }
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_virus_lands_on_floor(string path, bool _)
    {
        using var level = Place(path);
        level.Run(3);
        var grid = Floors(level);

        var viruses = level.With<Tag_Virus>();
        // Assert.All passes on an empty list, so a level without viruses has to be caught here.
        Assert.NotEmpty(viruses);
        Assert.All(viruses, v =>
        {
            var p = level.Get<Translation>(v).Value;
            // The whole body must be over floor, not just its centre, so a virus near an edge
            // fails.
            Assert.True(grid.Supports(p.X, p.Z, VirusRadius), $"{path}: a virus at {p} is not over floor");
        });
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_hero_wide_way_leads_from_the_start_to_the_checkpoint_without_the_moving_pieces(string path, bool isEndLevel)
    {
        using var level = Place(path);
        level.Run(3);
        var grid = Floors(level);
        var point = level.Items(isEndLevel ? ItemType.FinalPoint : ItemType.CheckPoint).Single();

        // A disc centred on StartZ would hang over the floor's near edge, so the start moves in by
        // the radius. The extra 0.2 is one grid cell, which covers the rounding of the start to a
        // grid row.
        Assert.True(grid.HasPath(StartZ - HeroRadius - 0.2f, 1f, level.Get<Translation>(point).Value.Z, HeroRadius), $"{path}: no way through for the hero");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Coins_and_boxes_sit_over_floor(string path, bool _)
    {
        using var level = Place(path);
        level.Run(1);
        var grid = Floors(level);

        var pickups = level.Items(ItemType.Coin).Concat(level.Items(ItemType.Box)).ToArray();
        Assert.NotEmpty(pickups);
        Assert.All(pickups, e =>
        {
            var p = level.Get<Translation>(e).Value;
            // Pickups are tested with a smaller disc than viruses, so they may sit nearer to an
            // edge.
            Assert.True(grid.Supports(p.X, p.Z, 0.3f), $"{path}: a pickup at {p} floats over nothing");
        });
    }

    [Fact]
    public void The_set_brings_every_virus_kind_and_group_shape_and_moving_pieces_only_once_the_player_is_warmed_up()
    {
        var kinds = new HashSet<int>();
        var shapes = new HashSet<SpawnerType>();
        var movers = new HashSet<DynamicMoveType>();
        var viruses = new List<int>();
        foreach (var row in Levels())
        {
            // Enumerating the theory data gives untyped rows, hence the casts back to path and
            // kind.
            var (path, isEndLevel) = ((string)row[0], (bool)row[1]);
            using var level = Place(path);
            // Read before a frame is run, because the spawners are gone once they have done their
            // work. The array keeps their values for the sets below.
            var spawners = level.With<VirusSpawnerData>().Select(level.Get<VirusSpawnerData>).ToArray();
            kinds.UnionWith(spawners.Select(s => s.Type));
            shapes.UnionWith(spawners.Select(s => s.spawnerType));
            var moving = level.With<DynamicMovementData>().Select(e => level.Get<DynamicMovementData>(e).Type).ToArray();
            movers.UnionWith(moving);
            if (!isEndLevel)
            {
                // The underscore keeps the match exact: a path ending in "_11" or "_12" doesn't
                // count as level 1 or 2.
                if (path.EndsWith("_1", StringComparison.Ordinal) || path.EndsWith("_2", StringComparison.Ordinal))
                {
                    Assert.Empty(moving);
                }

                // The spawner's commands play back at the start of the next frame.
                level.Run(2);
                viruses.Add(level.With<Tag_Virus>().Length);
            }
        }

        Assert.Equal([0, 1, 2, 3], kinds.Order());
        // Compared with the whole enum, so a newly added spawner type fails here until some
        // generated level uses it.
        Assert.Equal(Enum.GetValues<SpawnerType>(), shapes.Order());
        // Both kinds must occur somewhere in the set; further kinds of movement are allowed.
        Assert.Superset(new HashSet<DynamicMoveType> { DynamicMoveType.MoveAndRotation, DynamicMoveType.HideAndShow }, movers);
        // The later levels must average more than 1.3 times the viruses of the first six: with 10
        // early on, more than 13 later. Averages let a single level dip.
        Assert.True(viruses.Skip(6).Average() > viruses.Take(6).Average() * 1.3, $"virus counts {string.Join(", ", viruses)} do not ramp up");
    }

    /// <summary>The static floors and what stands on them; moving pieces and the bridge's barriers are left out.</summary>
    private static FloorGrid Floors(LevelFixture level)
    {
        var grid = new FloorGrid();
        foreach (var (e, min, max) in level.StaticBoxes())
        {
            // The barriers carry an ItemParam. Left in, a closed one would count as an obstacle
            // and block the path, although the viruses can open it.
            if (level.Em.HasComponent<ItemParam>(e))
            {
                continue;
            }

            // The grid stores a box as ranges in x and z, which describe its real outline only
            // while the box isn't rotated.
            Assert.Equal(Quaternion.Identity, level.Get<Rotation>(e).Value);
            grid.AddBox(min, max);
        }

        // With no floor the grid's bounds keep their starting extremes and a path search would be
        // meaningless, so this is ruled out before a caller uses the grid.
        Assert.False(grid.IsEmpty);
        return grid;
    }
}
