/*
 * Checks which entities LevelOut_JudgeSystem marks for removal: those far behind the last
 * checkpoint and those far below the world. A test sets the checkpoint through the game state,
 * places tagged entities, steps one frame and looks for Tag_Remove. Ahead is negative z, so an
 * entity behind has a larger z than the checkpoint.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Game.Tests.Hero;

namespace Kelvaron.Game.Tests.Judge;

public class LevelOut_JudgeSystemTests : IDisposable
{
    private static readonly Vector3 Checkpoint = new(0, 0, -300f);

    private readonly GameWorld world = new(typeof(LevelOut_JudgeSystem));

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The matrix starts as identity, whose position is the origin, 300 behind the checkpoint. If
    /// the system judged by that stale value, the piece at 99.9 would be marked too.
    /// </summary>
    private Entity Swept(object tag, Vector3 position) =>
        world.Create(tag, new Translation { Value = position }, new LocalToWorld { Value = Matrix4x4.Identity });

    /// <summary>
    /// A distance of exactly 100 is marked and 99.9 is not; a height of -500 stays and -600 goes.
    /// The fourth case lies 600 ahead, so its height alone decides.
    /// </summary>
    public static TheoryData<string, object, Vector3, bool> Cases => new()
    {
        { "piece far behind", new Tag_Map(), Checkpoint + new Vector3(0, 0, 100f), true },
        { "piece just in reach", new Tag_Map(), Checkpoint + new Vector3(0, 0, 99.9f), false },
        { "virus far behind", new Tag_Virus(), Checkpoint + new Vector3(5, 0, 150f), true },
        { "item out of the world ahead", new Tag_Item(), new Vector3(0, -600f, -900f), true },
        { "item at the floor of the world", new Tag_Item(), new Vector3(0, -500f, -900f), false },
        { "point by its item record", new ItemParam(), Checkpoint + new Vector3(0, 0, 120f), true },
        { "hero is never swept", new Tag_Player(), Checkpoint + new Vector3(0, -600f, 200f), false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void What_lies_far_behind_or_below_is_marked_at_the_end_of_the_frame(string name, object tag, Vector3 position, bool marked)
    {
        world.GameState(curRolePos: Checkpoint);
        var e = Swept(tag, position);

        world.Step();

        Assert.True(marked == world.Em.HasComponent<Tag_Remove>(e), name);
    }

    [Fact]
    public void A_child_is_judged_by_its_world_position()
    {
        world.GameState(curRolePos: Checkpoint);
        // The piece is 60 behind and stays. Its child adds 50, which makes 110 and passes the
        // limit, so a child can be marked while its parent is kept.
        var piece = Swept(new Tag_Map(), Checkpoint + new Vector3(0, 0, 60f));
        var child = world.Create(
            new Tag_Map(),
            new Parent { Value = piece },
            new LocalToParent { Value = Matrix4x4.Identity },
            new Translation { Value = new Vector3(0, 0, 50f) },
            new LocalToWorld { Value = Matrix4x4.Identity });

        world.Step();

        Assert.False(world.Em.HasComponent<Tag_Remove>(piece));
        Assert.True(world.Em.HasComponent<Tag_Remove>(child));
    }

    [Fact]
    public void Without_a_game_state_nothing_is_swept()
    {
        // Far out by depth and by distance, yet without a game state there is no checkpoint to
        // measure from.
        var e = Swept(new Tag_Virus(), new Vector3(0, -1000f, 1000f));

        world.Step();

        Assert.False(world.Em.HasComponent<Tag_Remove>(e));
    }
}
