/*
 * Checks how MapManager chooses level templates, keeps a small cache of them and places one when
 * the level stream asks. Templates are JSON files written to a temporary content folder by
 * MapContent, so a test decides which ones exist. The order matters: write the templates, create
 * the manager with its settings, then run a scene frame, which starts it and fills the cache.
 * Requests come through the MapWorld that MapContent makes the default world, where stepping with
 * a hero near the exit sets one off.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Map;

/// <summary>The template cache, the placing of levels, the exits list and the material themes.</summary>
[Collection(MapCollection.Name)]
public sealed class MapManagerTests : IDisposable
{
    private readonly MapContent content = new();

    public void Dispose() => content.Dispose();

    /// <summary>
    /// The cache is a list read from the front despite its name, so the names come out in the order
    /// the levels will be placed.
    /// </summary>
    private static string[] Names(MapManager manager) => [.. manager.LevelCacheStack.Select(t => t.Name)];

    [Fact]
    public void The_cache_is_refilled_only_once_it_holds_the_minimum_or_fewer()
    {
        content.NormalLevels(1, 2, 3, 4, 5, 6, 7, 8);
        content.EndLevels(1);
        var manager = content.Manager(m => m.NormalLevelCount = 8);
        content.SceneFrame();
        // Levels 1 to 5 are cached, the fifth being an end level, and CurLevelIndex points at the
        // next level to load, 6.
        Assert.Equal(["Normal_Level_1", "Normal_Level_2", "Normal_Level_3", "Normal_Level_4", "End_Level_1"], Names(manager));
        Assert.Equal(6, manager.CurLevelIndex);

        // Three entries remain, one above the minimum, so the check loads nothing and the index
        // stays at 6.
        manager.LevelCacheStack.RemoveRange(0, 2);
        manager.CheckMapCache();
        Assert.Equal(3, manager.LevelCacheStack.Count);
        Assert.Equal(6, manager.CurLevelIndex);

        // Two entries remain, which triggers a refill up to five. Levels 6, 7 and 8 are added
        // behind the old ones; as level 5 was an end level, they use normal templates 5, 6 and 7.
        manager.LevelCacheStack.RemoveAt(0);
        manager.CheckMapCache();
        Assert.Equal(["Normal_Level_4", "End_Level_1", "Normal_Level_5", "Normal_Level_6", "Normal_Level_7"], Names(manager));
        Assert.Equal(9, manager.CurLevelIndex);
    }

    /// <summary>
    /// Every fifth level is an end level numbered level / 5; a normal level's number is the level
    /// less the end levels before it. Level 8 gives 8 - 1 = 7, the last template. Level 9 gives 8,
    /// past the last, so any from 1 to 7 may come. Level 10 would be end level 2, but there is just
    /// one.
    /// </summary>
    [Theory]
    [InlineData(5, true, 1, 1)]
    [InlineData(10, true, 1, 1)]
    [InlineData(8, false, 7, 7)]
    [InlineData(9, false, 1, 7)]
    [InlineData(4, false, 4, 4)]
    [InlineData(6, false, 5, 5)]
    public void Level_numbers_pick_their_template_and_fall_back_to_a_random_one_past_the_last(int level, bool isEnd, int min, int max)
    {
        var manager = content.Manager(m =>
        {
            m.BossLevelGap = 5;
            m.NormalLevelCount = 7;
            m.EndLevelCount = 1;
        });

        // The fallback is random, so one draw could land in range by luck; repeated draws make a
        // wrong range likely to show.
        for (var draw = 0; draw < 20; draw++)
        {
            var (end, number) = manager.TemplateFor(level);
            Assert.Equal(isEnd, end);
            Assert.InRange(number, min, max);
        }
    }

    [Fact]
    public void With_the_default_gap_every_fifth_level_is_an_end_level_numbered_in_turn()
    {
        var manager = content.Manager(m =>
        {
            // Both counts lie far above the numbers reached, so the random fallback stays out of
            // play and the sequence can be compared exactly.
            m.NormalLevelCount = 100;
            m.EndLevelCount = 100;
        });

        var picks = Enumerable.Range(1, 10).Select(manager.TemplateFor);

        Assert.Equal(
            [(false, 1), (false, 2), (false, 3), (false, 4), (true, 1), (false, 5), (false, 6), (false, 7), (false, 8), (true, 2)],
            picks);
    }

    [Fact]
    public void A_gap_below_one_makes_every_level_a_normal_one_instead_of_dividing_by_zero()
    {
        var manager = content.Manager(m =>
        {
            m.BossLevelGap = 0;
            m.NormalLevelCount = 3;
        });

        Assert.Equal((false, 2), manager.TemplateFor(2));
        Assert.InRange(manager.TemplateFor(9).Number, 1, 3);
    }

    [Fact]
    public void A_template_that_loads_nothing_is_replaced_by_another_of_its_kind_and_never_cached_as_empty()
    {
        // Normal template 2 is missing while an end template exists, so the gap must be filled by
        // a normal one. A cache of three stops before level 5, whose end template would blur the
        // result.
        content.NormalLevels(1, 3);
        content.EndLevels(1);
        var manager = content.Manager(m =>
        {
            m.NormalLevelCount = 3;
            m.MapCacheMax = 3;
        });

        content.SceneFrame();

        Assert.Equal(["Normal_Level_1", "Normal_Level_1", "Normal_Level_3"], Names(manager));
        Assert.Contains(content.Errors, e => e.Contains("Normal_Level_2", StringComparison.Ordinal));
    }

    [Fact]
    public void A_kind_without_any_template_borrows_from_the_other_kind()
    {
        content.NormalLevels(1);
        // Starting at level 5 makes the first pick an end level, for which no template exists.
        var manager = content.Manager(m => m.CurLevelIndex = 5);

        content.SceneFrame();

        Assert.Equal(5, manager.LevelCacheStack.Count);
        Assert.All(Names(manager), n => Assert.Equal("Normal_Level_1", n));
    }

    [Fact]
    public void A_request_is_placed_at_the_exit_on_the_ground_and_counted_as_a_new_level()
    {
        content.NormalLevels(1, 2, 3);
        var manager = content.Manager(m => m.NormalLevelCount = 3);
        content.SceneFrame();
        var map = content.Map;
        // The exit is 7 units up, but the level must be placed at height 0 with x and z kept.
        map.GameState(curEndPos: new Vector3(4f, 7f, -30f));
        map.Hero(new Vector3(0f, 0f, -20f));
        var first = manager.LevelCacheStack[0];

        map.Step();

        Assert.Same(first, manager.CurLevelPref);
        Assert.Equal(4, manager.LevelCacheStack.Count);
        Assert.Equal([0], map.VirusCounts);
        // The template converts to a single entity, so the one translated entity besides the hero
        // must be the placed level.
        var level = Assert.Single(map.With<Translation>(), e => !map.Em.HasComponent<Tag_Player>(e));
        Assert.Equal(new Vector3(4f, 0f, -30f), map.Em.GetComponentData<Translation>(level).Value);
        // The template holds no exit marker, so nothing closes the request yet.
        Assert.True(map.State.isOnCreateLevel);
    }

    [Fact]
    public void When_no_level_template_loads_at_all_the_request_is_dropped_instead_of_left_waiting()
    {
        var manager = content.Manager();
        content.SceneFrame();
        var map = content.Map;
        map.GameState(curEndPos: new Vector3(0f, 0f, -30f));
        map.Hero(Vector3.Zero);

        // With an empty cache the request has to be cancelled; left open, isOnCreateLevel would
        // block further requests. The error must appear once over both frames.
        content.Frame();
        content.Frame();

        Assert.Empty(manager.LevelCacheStack);
        Assert.Null(manager.CurLevelPref);
        Assert.False(map.State.isOnCreateLevel);
        Assert.Empty(map.VirusCounts);
        Assert.Single(content.Errors, e => e.StartsWith("map manager: no level template", StringComparison.Ordinal));
    }

    [Fact]
    public void Exits_are_kept_oldest_first_and_read_from_the_front()
    {
        var manager = content.Manager();
        // On an empty list, reading gives the zero vector and removing does nothing, so callers
        // need no check first.
        Assert.Equal(Vector3.Zero, manager.GetEndPoint());
        manager.RemoveEndPoint();

        manager.LevelEndPoints.AddRange([new Vector3(0f, 0f, -40f), new Vector3(0f, 0f, -90f)]);
        Assert.Equal(new Vector3(0f, 0f, -40f), manager.GetEndPoint());
        manager.RemoveEndPoint();
        Assert.Equal(new Vector3(0f, 0f, -90f), manager.GetEndPoint());
        manager.RemoveEndPoint();
        Assert.Equal(Vector3.Zero, manager.GetEndPoint());
    }

    [Fact]
    public void A_destroyed_manager_no_longer_answers_requests()
    {
        content.NormalLevels(1);
        var manager = content.Manager();
        content.SceneFrame();
        Assert.Same(manager, MapManager.Instance);
        Assert.Same(manager, GameManager.Links.MapChangeTheme?.Target);
        SceneObject.Destroy(manager.SceneObject);
        // The test runs a scene frame after Destroy before it expects the instance and the link to
        // be cleared. A link left behind would keep calling into the destroyed manager.
        content.SceneFrame();
        Assert.Null(MapManager.Instance);
        Assert.Null(GameManager.Links.MapChangeTheme);
        var map = content.Map;
        map.GameState(curEndPos: new Vector3(0f, 0f, -30f));
        map.Hero(Vector3.Zero);

        map.Step();

        Assert.Empty(map.VirusCounts);
        Assert.Null(manager.CurLevelPref);
    }
}
