/*
 * Checks what the bridge systems make of a bridge entity: a point, an exit marker and two
 * barriers, with their places, links and opening thresholds, and the single event that announces
 * the point. Most tests go through Build, which sets up the game state and one bridge, runs two
 * frames and returns the four pieces. The constructor has to add the templates and subscribe to
 * the event before any frame runs, because the announcement comes only once. The last tests cover
 * bridges that must stay unbuilt.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game.Tests.Map;

/// <summary>A bridge entity turned into its checkpoint, exit marker and two barriers, and the announcement of the point.</summary>
[Collection(MapCollection.Name)]
public sealed class BridgeCheckTests : IDisposable
{
    /// <summary>
    /// X is the width and Y the length, both before scaling. At scale 1 the barriers land at z =
    /// ±9.7, which is 10 - 0.3.
    /// </summary>
    private static readonly Vector2 BaseSize = new(4f, 10f);

    private readonly MapWorld map = new();
    private readonly List<BridgeCheckSystemPartB.ItemParam_EventArgs> announced = [];

    public BridgeCheckTests()
    {
        map.PointTemplates();
        // The handler only collects the events, so a test can count them after as many frames as
        // it likes.
        map.System<BridgeCheckSystemPartB>().OnBridgeCreateFinsh += (_, e) => announced.Add(e);
    }

    public void Dispose() => map.Dispose();

    /// <summary>
    /// Positions are sums of several floats, so they are compared by distance and not for exact
    /// equality.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private Vector3 Pos(Entity e) => map.Em.GetComponentData<Translation>(e).Value;

    private ItemParam Param(Entity e) => map.Em.GetComponentData<ItemParam>(e);

    /// <summary>
    /// Builds one bridge in the shared world. The boss flag decides which kind of point is looked
    /// up, and each Assert.Single fails here on a missing or doubled piece, before the calling test
    /// checks any detail.
    /// </summary>
    private (Entity Point, Entity Exit, Entity Front, Entity Behind) Build(BridgeParam param, Vector3 origin = default, Vector3 offset = default, Vector3? scale = null)
    {
        map.GameState(curEndPos: origin);
        map.Bridge(param, offset, scale);
        // After two frames the pieces exist and the exit marker has not yet been consumed; one
        // more step removes it, so running longer here would break the lookup of EndPoint below.
        map.Run(2);
        var points = map.Items(param.isBossLevel ? ItemType.FinalPoint : ItemType.CheckPoint);
        return (Assert.Single(points), Assert.Single(map.Items(ItemType.EndPoint)), Assert.Single(map.Items(ItemType.Block_Front)), Assert.Single(map.Items(ItemType.Block_Behind)));
    }

    [Fact]
    public void The_pieces_lie_along_the_bridge_from_its_size_and_scale()
    {
        var (point, exit, front, behind) = Build(
            new BridgeParam { isCheckPoint = true, BaseSize = BaseSize },
            scale: new Vector3(1.5f, 1f, 1f));

        // The point sits at a fixed 2.56 from the centre, and its width is 4 × 1.5 = 6. The exit
        // lies 2.5 short of the length of 10, and the barriers 0.3 short of it on either side.
        Near(new Vector3(0f, 0.01f, 2.56f), Pos(point));
        Assert.Equal(new Vector3(6f, 10f, 1f), map.Em.GetComponentData<NonUniformScale>(point).Value);
        Near(new Vector3(0f, 0f, -7.5f), Pos(exit));
        Near(new Vector3(0f, 0.02f, 9.7f), Pos(front));
        Near(new Vector3(0f, 0.02f, -9.7f), Pos(behind));
    }

    [Fact]
    public void The_pieces_are_placed_from_the_level_origin_plus_the_bridge_offset_and_keep_its_rotation()
    {
        // The turn must reach the point's rotation but not the placement: with the bridge turned
        // by half a radian the pieces still keep x = 11, straight along Z from its centre.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        map.GameState(curEndPos: new Vector3(10f, 2f, -100f));
        // The centre is at z = -100 - 20 = -120. The Y scale of 2 stretches the length from 10 to
        // 20, so the exit is at -120 - 17.5 and the barriers at -120 ± 19.7, while the point keeps
        // its unscaled 2.56.
        map.Bridge(new BridgeParam { isCheckPoint = true, BaseSize = BaseSize }, new Vector3(1f, 3f, -20f), new Vector3(1f, 2f, 1f), turn);

        map.Run(2);

        var point = Assert.Single(map.Items(ItemType.CheckPoint));
        // The checkpoint sits on the level's height, not the bridge's; the exit marker keeps the bridge's height.
        Near(new Vector3(11f, 2.01f, -117.44f), Pos(point));
        Assert.Equal(turn, map.Em.GetComponentData<Rotation>(point).Value);
        Near(new Vector3(11f, 5f, -137.5f), Pos(Assert.Single(map.Items(ItemType.EndPoint))));
        Near(new Vector3(11f, 2.02f, -100.3f), Pos(Assert.Single(map.Items(ItemType.Block_Front))));
        Near(new Vector3(11f, 2.02f, -139.7f), Pos(Assert.Single(map.Items(ItemType.Block_Behind))));
    }

    /// <summary>
    /// A value of 0 means "not set" and gives 0.5, or 0.8 for a boss. Other values are percentages,
    /// so 60 becomes 0.6 for both kinds, and a negative one stays negative, which opens the near
    /// barrier from the start.
    /// </summary>
    [Theory]
    [InlineData(0f, false, 0.5f)]
    [InlineData(0f, true, 0.8f)]
    [InlineData(60f, false, 0.6f)]
    [InlineData(60f, true, 0.6f)]
    [InlineData(-1f, false, -0.01f)]
    public void The_threshold_of_the_near_barrier_defaults_by_level_kind(float paramOpenEnter, bool boss, float expected)
    {
        var (point, _, front, _) = Build(new BridgeParam { isCheckPoint = true, isBossLevel = boss, paramOpenEnter = paramOpenEnter, BaseSize = BaseSize });

        Assert.Equal(expected, Param(point).floatParam, 6);
        var open = expected <= 0f;
        // An open barrier still exists but is lifted by 100, out of the hero's way, so Build finds
        // it in both cases.
        Assert.Equal(open ? 100.02f : 0.02f, Pos(front).Y, 4);
    }

    /// <summary>
    /// The far barrier depends on isOpenExit alone here; paramOpenEnter is left at 0, which keeps
    /// the near one shut.
    /// </summary>
    [Theory]
    [InlineData(false, 0.02f)]
    [InlineData(true, 100.02f)]
    public void The_far_barrier_starts_open_only_on_an_open_exit(bool isOpenExit, float y)
    {
        var (_, _, _, behind) = Build(new BridgeParam { isCheckPoint = true, isOpenExit = isOpenExit, BaseSize = BaseSize });

        Assert.Equal(y, Pos(behind).Y, 4);
    }

    [Fact]
    public void A_boss_bridge_builds_a_final_point_half_as_high_as_it_is_wide()
    {
        var (point, _, _, _) = Build(
            new BridgeParam { isCheckPoint = true, isBossLevel = true, BaseSize = new Vector2(3f, 10f) },
            scale: new Vector3(2f, 1f, 1f));

        // The scaled width is 3 × 2 = 6 and the height is half of that, so the height follows the
        // scale as well as the base size.
        Assert.Equal(new Vector3(6f, 3f, 1f), map.Em.GetComponentData<NonUniformScale>(point).Value);
        Assert.Equal(ItemType.FinalPoint, Param(point).itemType);
        Assert.Empty(map.Items(ItemType.CheckPoint));
    }

    /// <summary>
    /// The links run both ways: the point names the near barrier as child A and the far one as
    /// child B, and each barrier names the point as its parent. Swapping A and B would make the
    /// wrong barrier answer to the point.
    /// </summary>
    [Fact]
    public void The_point_and_its_barriers_point_at_each_other()
    {
        var (point, _, front, behind) = Build(new BridgeParam { isCheckPoint = true, BaseSize = BaseSize });

        var p = Param(point);
        Assert.True(p.isPoint && p.isActionItem && !p.isCollected);
        Assert.Equal(front, p.controlChildEntity_A);
        Assert.Equal(behind, p.controlChildEntity_B);
        Assert.Equal(Entity.Null, p.controlParentEntity);
        foreach (var barrier in new[] { front, behind })
        {
            var b = Param(barrier);
            Assert.True(!b.isPoint && b.isActionItem && !b.isCollected);
            Assert.Equal(point, b.controlParentEntity);
            Assert.Equal(Entity.Null, b.controlChildEntity_A);
            Assert.Equal(Entity.Null, b.controlChildEntity_B);
            Assert.Equal(0f, b.floatParam);
        }
    }

    /// <summary>
    /// The event must carry the finished parameters, with links to the same barrier entities that
    /// are found in the world and the threshold already converted from 40 to 0.4.
    /// </summary>
    [Fact]
    public void The_point_is_announced_once_and_then_marked_handled()
    {
        var (point, _, front, behind) = Build(new BridgeParam { isCheckPoint = true, paramOpenEnter = 40f, BaseSize = BaseSize });

        Assert.Single(announced);
        var e = announced[0];
        Assert.Equal(0, e.changeTimes);
        Assert.Equal(ItemType.CheckPoint, e.itemParam.itemType);
        Assert.Equal(front, e.itemParam.controlChildEntity_A);
        Assert.Equal(behind, e.itemParam.controlChildEntity_B);
        Assert.Equal(0.4f, e.itemParam.floatParam, 6);

        // Further frames would show a repeated announcement; the swap from Tag_WaitInited to
        // Tag_Inited records that the point is done.
        map.Run(3);

        Assert.Single(announced);
        Assert.True(map.Em.HasComponent<Tag_Inited>(point));
        Assert.False(map.Em.HasComponent<Tag_WaitInited>(point));
        Assert.Single(map.Items(ItemType.CheckPoint));
    }

    [Fact]
    public void The_exit_marker_becomes_the_newest_exit_and_is_consumed()
    {
        Build(new BridgeParam { isCheckPoint = true, BaseSize = BaseSize }, origin: new Vector3(0f, 0f, -50f));

        // This step turns the marker into state: the origin's -50 plus the marker's -7.5 gives the
        // new end, -57.5, and the marker entity is gone afterwards.
        map.Step();

        Assert.Equal(new Vector3(0f, 0f, -57.5f), map.State.curEndPos);
        Assert.Equal(1, map.State.createdLevelCount);
        Assert.Empty(map.Items(ItemType.EndPoint));
    }

    /// <summary>
    /// The bridge is tagged as handled even though nothing is built for it.
    /// </summary>
    [Fact]
    public void A_plain_bridge_builds_nothing_and_is_never_looked_at_again()
    {
        map.GameState();
        var bridge = map.Bridge(new BridgeParam { isCheckPoint = false, BaseSize = BaseSize });

        map.Run(3);

        Assert.True(map.Em.HasComponent<Tag_Inited>(bridge));
        Assert.Empty(map.With<Tag_Point>());
        Assert.Empty(map.With<ItemParam>());
        Assert.Empty(announced);
    }

    [Fact]
    public void A_bridge_is_built_once()
    {
        Build(new BridgeParam { isCheckPoint = true, BaseSize = BaseSize });

        map.Run(3);

        Assert.Single(map.Items(ItemType.CheckPoint));
        Assert.Equal(2, map.Items(ItemType.Block_Front).Length + map.Items(ItemType.Block_Behind).Length);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Without_a_game_state_or_the_templates_nothing_is_built(bool withState, bool withTemplates)
    {
        // A fresh world is needed because the constructor has already put the templates into the
        // shared one.
        using var bare = new MapWorld();
        if (withState)
        {
            bare.GameState();
        }

        if (withTemplates)
        {
            bare.PointTemplates();
        }

        var bridge = bare.Bridge(new BridgeParam { isCheckPoint = true, BaseSize = BaseSize });
        bare.Run(2);

        // Without the tag the bridge stays eligible for a later frame, when the state or the
        // templates may have arrived.
        Assert.False(bare.Em.HasComponent<Tag_Inited>(bridge));
        Assert.Empty(bare.With<ItemParam>());
    }

    [Fact]
    public void A_missing_piece_template_leaves_the_bridge_waiting_instead_of_failing_the_frame()
    {
        map.GameState();
        var templates = map.Templates;
        // Only the entity is destroyed, while the reference to it stays in the templates
        // component. The other templates are intact, yet no piece may appear: a bridge is built
        // whole or not at all.
        map.Em.DestroyEntity(templates.BlockB);
        var bridge = map.Bridge(new BridgeParam { isCheckPoint = true, BaseSize = BaseSize });

        map.Run(3);

        Assert.False(map.Em.HasComponent<Tag_Inited>(bridge));
        Assert.Empty(map.With<ItemParam>());
    }
}
