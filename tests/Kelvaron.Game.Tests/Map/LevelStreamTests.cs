/*
 * Drives the level-stream systems frame by frame in a MapWorld and checks how a request for a new
 * level is opened, held and closed. MapCheckSystem raises a plain signal while the hero is near
 * the newest exit; Ecs_MapHandler turns it into a request carrying that exit and sets
 * isOnCreateLevel. An exit marker processed later closes the request and moves curEndPos. Tests
 * build the game state, hero and markers first, then step the world, then read the state singleton
 * and the recorded events.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;

namespace Kelvaron.Game.Tests.Map;

/// <summary>The request and completion handshake between the stream systems and the map controller.</summary>
[Collection(MapCollection.Name)]
public sealed class LevelStreamTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the world, both lists and
    /// the counter start empty.
    /// </summary>
    private readonly MapWorld map = new();
    private readonly List<Vector3> requested = [];
    private readonly List<Vector3> finished = [];
    private int checks;

    public LevelStreamTests()
    {
        // Counts the raw signal from the check system, while the two handlers below record what
        // Ecs_MapHandler passes on. Comparing the two counts shows which signals were held back.
        map.System<MapCheckSystem>().OnNeedMoreLevel += (_, e) =>
        {
            Assert.Same(EventArgs.Empty, e);
            checks++;
        };
        map.Handler.OnNeedMoreLevel += (_, e) => requested.Add(e.Value);
        map.Handler.OnLevelCreateFinsh += (_, e) => finished.Add(e.Value);
    }

    public void Dispose() => map.Dispose();

    /// <summary>
    /// The exit lies at z = -100. A hero at -20 is 80 units away along z and asks for nothing,
    /// since the limit is exclusive; at -20.1 the gap is 79.9 and one request goes out.
    /// </summary>
    [Theory]
    [InlineData(-20.0f, 0)]
    [InlineData(-20.1f, 1)]
    [InlineData(-90f, 1)]
    [InlineData(50f, 0)]
    public void A_level_is_asked_for_only_while_the_hero_is_nearer_than_80_units_to_the_newest_exit(float heroZ, int expected)
    {
        // The x and y parts are not zero, so the request has to carry the whole exit position and
        // not just its depth.
        map.GameState(curEndPos: new Vector3(3f, 1f, -100f));
        map.Hero(new Vector3(0f, 0f, heroZ));

        map.Step();

        Assert.Equal(expected, checks);
        Assert.Equal(expected, requested.Count);
        Assert.All(requested, p => Assert.Equal(new Vector3(3f, 1f, -100f), p));
        Assert.Equal(expected == 1, map.State.isOnCreateLevel);
    }

    [Fact]
    public void Further_requests_while_a_level_is_being_created_raise_nothing()
    {
        map.GameState(curEndPos: new Vector3(0f, 0f, -10f));
        map.Hero(Vector3.Zero);

        // No exit marker ever arrives, so isOnCreateLevel stays set after the first frame. The
        // check system still signals in all four frames, and the handler lets the first through.
        map.Run(4);

        Assert.Equal(4, checks);
        Assert.Single(requested);
    }

    [Fact]
    public void Nothing_happens_without_a_game_state()
    {
        map.Hero(Vector3.Zero);
        // Without the state singleton the marker must stay as it was made: neither removed nor
        // tagged as handled.
        map.Point(ItemType.EndPoint, new Vector3(0f, 0f, -50f));

        map.Run(2);

        Assert.Equal(0, checks);
        Assert.Empty(requested);
        Assert.Single(map.Items(ItemType.EndPoint));
        Assert.Empty(map.With<Tag_Inited>());
    }

    [Fact]
    public void The_first_level_exit_closes_the_request_and_sets_the_current_level_from_the_director()
    {
        map.GameState();
        map.Hero(new Vector3(0f, 0f, 5f));
        map.Step();
        Assert.True(map.State.isOnCreateLevel);
        // Two levels are on record. The current one is at the front of the list, so the 12 must
        // reach the state and not the 3.
        map.VirusCounts.AddRange([12, 3]);
        var exit = new Vector3(1f, 0f, -92.5f);
        map.Point(ItemType.EndPoint, exit);

        map.Step();

        var state = map.State;
        Assert.False(state.isOnCreateLevel);
        Assert.Equal(1, state.createdLevelCount);
        Assert.Equal(exit, state.curEndPos);
        Assert.Equal(exit, state.curLevelEndPos);
        Assert.Equal(12, state.curLevelVirusCreatedCount);
        Assert.Equal(1, map.UpdateLevelCalls);
        Assert.Equal([exit], finished);

        // The handled marker is gone after one more frame. The hero at z = 5 is now 97.5 units
        // from the new exit, beyond the limit of 80, so no second request follows.
        map.Step();
        Assert.Empty(map.Items(ItemType.EndPoint));
        Assert.Single(requested);
    }

    [Fact]
    public void A_later_level_exit_keeps_the_current_level_counters()
    {
        // With three levels already created, the exit the hero is heading for (-40) differs from
        // the newest one (-120). Closing the request may move curEndPos alone; the 99 offered by
        // the hook must not replace the 7.
        var state = new GameStateData
        {
            isOnCreateLevel = true,
            createdLevelCount = 3,
            curLevelEndPos = new Vector3(0f, 0f, -40f),
            curLevelVirusCreatedCount = 7,
        };
        map.GameState();
        map.State = state;
        map.VirusCounts.AddRange([99]);
        map.Point(ItemType.EndPoint, new Vector3(0f, 0f, -120f));

        map.Step();

        var after = map.State;
        Assert.False(after.isOnCreateLevel);
        Assert.Equal(4, after.createdLevelCount);
        Assert.Equal(new Vector3(0f, 0f, -120f), after.curEndPos);
        Assert.Equal(new Vector3(0f, 0f, -40f), after.curLevelEndPos);
        Assert.Equal(7, after.curLevelVirusCreatedCount);
        Assert.Equal(0, map.UpdateLevelCalls);
        Assert.Single(finished);
    }

    [Fact]
    public void An_exit_processed_while_idle_moves_the_exit_but_does_not_reach_the_manager()
    {
        // isOnCreateLevel is false here, so no request is open to be closed. The exit still moves
        // curEndPos and raises the count to 1, but the finish event and the current-level fields
        // that depend on it are left out.
        map.GameState();
        map.Point(ItemType.EndPoint, new Vector3(0f, 0f, -60f));

        map.Step();

        var state = map.State;
        Assert.Equal(new Vector3(0f, 0f, -60f), state.curEndPos);
        Assert.Equal(1, state.createdLevelCount);
        Assert.Equal(Vector3.Zero, state.curLevelEndPos);
        Assert.Equal(0, state.curLevelVirusCreatedCount);
        Assert.Empty(finished);
    }

    /// <summary>
    /// The count before the marker is handled decides: 0 keeps the marker and tags it Tag_Inited, 1
    /// or more tags it Tag_Remove instead. Unlike a handled exit, the start marker still exists
    /// after two frames.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void Only_the_very_first_level_keeps_its_start_marker(int createdLevelCount, bool removed)
    {
        map.GameState();
        map.State = map.State with { createdLevelCount = createdLevelCount };
        var start = map.Point(ItemType.StartPoint, Vector3.Zero);

        map.Run(2);

        Assert.Equal(removed, map.Em.HasComponent<Tag_Remove>(start));
        Assert.Equal(!removed, map.Em.HasComponent<Tag_Inited>(start));
    }

    [Theory]
    [InlineData(ItemType.CheckPoint)]
    [InlineData(ItemType.FinalPoint)]
    [InlineData(ItemType.Coin)]
    public void Other_points_are_marked_handled_and_left_in_place(ItemType kind)
    {
        map.GameState();
        var point = map.Point(kind, new Vector3(0f, 0f, -5f));

        map.Run(2);

        Assert.True(map.Em.HasComponent<Tag_Inited>(point));
        Assert.False(map.Em.HasComponent<Tag_Remove>(point));
        // Exits alone raise the level count; these kinds must leave it at 0.
        Assert.Equal(0, map.State.createdLevelCount);
    }

    [Fact]
    public void Two_exits_in_one_frame_are_both_counted_and_the_later_one_wins()
    {
        map.GameState();
        map.Point(ItemType.EndPoint, new Vector3(0f, 0f, -30f));
        map.Point(ItemType.EndPoint, new Vector3(0f, 0f, -70f));

        // Both markers are handled in the same frame, so the second must build on the state the
        // first one wrote. Working from a shared starting copy would give a count of 1 instead of
        // 2.
        map.Step();

        Assert.Equal(2, map.State.createdLevelCount);
        Assert.Equal(new Vector3(0f, 0f, -70f), map.State.curEndPos);
    }

    [Fact]
    public void Spawner_reports_add_to_the_newest_level_count()
    {
        map.GameState();
        var virus = map.Em.CreateEntity();
        // The Prefab tag makes this entity a template to copy from, kept out of ordinary queries.
        map.Em.AddComponent<Prefab>(virus);
        map.Em.AddComponentData(virus, new Kelvaron.Engine.Ecs.Transforms.Translation());
        map.Em.AddComponentData(virus, new MovementInputData());
        map.Em.AddComponentData(map.Em.CreateEntity(), new VirusAuthoring { Virus_A = virus });
        map.VirusCounts.AddRange([4, 0]);
        Spawner(new Vector3(2f, 1f, 2f));
        Spawner(new Vector3(3f, 1f, 1f));

        map.Step();

        // The spawners report 2 × 2 = 4 and 3 × 1 = 3, and both land on the last entry: 0 + 4 + 3
        // = 7. The older level keeps its 4.
        Assert.Equal([4, 7], map.VirusCounts);
    }

    /// <summary>
    /// Size is one by one, so the x and z scale alone set how many viruses a spawner yields.
    /// </summary>
    private void Spawner(Vector3 scale)
    {
        var e = map.Em.CreateEntity();
        map.Em.AddComponentData(e, new VirusSpawnerData { Type = 0, spawnerType = SpawnerType.Rect, Size = Vector2.One });
        map.Em.AddComponentData(e, new Kelvaron.Engine.Ecs.Transforms.Translation());
        map.Em.AddComponentData(e, new Kelvaron.Engine.Ecs.Transforms.Rotation { Value = Quaternion.Identity });
        map.Em.AddComponentData(e, new Kelvaron.Engine.Ecs.Transforms.NonUniformScale { Value = scale });
    }

    [Fact]
    public void Bridge_points_are_queued_oldest_first_and_the_home_panel_hears_of_the_first_one()
    {
        map.GameState();
        map.PointTemplates();
        map.Bridge(new BridgeParam { isCheckPoint = true, paramOpenEnter = 30f, BaseSize = new Vector2(4f, 10f) });
        // The first bridge gets a frame of its own before the second exists, which fixes the queue
        // order the test expects.
        map.Step();
        map.Bridge(new BridgeParam { isCheckPoint = true, paramOpenEnter = 70f, BaseSize = new Vector2(4f, 10f) });

        map.Run(3);

        // The bridge parameter is a percentage and the queued value a fraction: 30 becomes 0.3 and
        // 70 becomes 0.7.
        Assert.Equal([0.3f, 0.7f], map.Handler.BridgeItems.Select(i => i.itemParam.floatParam));
        Assert.All(map.Handler.BridgeItems, i => Assert.Equal(0, i.changeTimes));
        // Two points were queued but the panel was told once, as the second did not change the
        // head it shows.
        Assert.Equal(1, map.UpdateLevelCalls);

        // The director trims the queue at each level pass and renews it with its scene; the home panel reads its head.
        Assert.Equal(0.3f, HomePanelHooks.CurrentLevelPoint!.Invoke()!.Value.floatParam);
        GameManager.Links.MapRemoveFirstBridgeItem!.Invoke();
        Assert.Equal([0.7f], map.Handler.BridgeItems.Select(i => i.itemParam.floatParam));
        Assert.Equal(0.7f, HomePanelHooks.CurrentLevelPoint!.Invoke()!.Value.floatParam);
        // Keeps the old list to show that a reset swaps in a new instance, so code holding the
        // earlier list does not see later points.
        var old = map.Handler.BridgeItems;
        GameManager.Links.MapResetBridgeItems!.Invoke();
        Assert.Empty(map.Handler.BridgeItems);
        Assert.NotSame(old, map.Handler.BridgeItems);
        Assert.Null(HomePanelHooks.CurrentLevelPoint!.Invoke());
    }
}
