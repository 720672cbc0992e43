/*
 * Checks when the barrier ahead of the hero opens: either the share of fallen viruses reaches the
 * bridge's threshold, or no virus is left on the level to push off. Bridge puts a checkpoint with
 * a threshold and a barrier entity into the map handler, and FallUntilOpen or a timed run then
 * lets the controller decide. Opening is seen in two places, the ItemCollision event and the
 * barrier's height, which goes from 1 to 101. The level's counts and the bridge list have to be in
 * place before the frames run.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;

namespace Kelvaron.Game.Tests.Controller;

[Collection(ControllerCollection.Name)]
public sealed class FrontBarrierTests : IDisposable
{
    /// <summary>
    /// The map handler has to be among the world's systems because Bridge reaches its list through
    /// the static Instance.
    /// </summary>
    private readonly ControllerWorld world = new(moreSystems: typeof(Ecs_MapHandler));
    private readonly Entity barrier;

    public FrontBarrierTests()
    {
        barrier = world.Sim.Create(new Translation { Value = new Vector3(0f, 1f, -30f) });
        world.StartPlay();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Leaving out front uses the shared barrier. Passing Entity.Null is not the same as leaving it
    /// out: it is a value, so the bridge then has no barrier entity.
    /// </summary>
    private BridgeCheckSystemPartB.ItemParam_EventArgs Bridge(float threshold, Entity? front = null)
    {
        var bridge = new BridgeCheckSystemPartB.ItemParam_EventArgs
        {
            itemParam = new ItemParam { itemType = ItemType.CheckPoint, floatParam = threshold, controlChildEntity_A = front ?? barrier },
        };
        // The bridge under test comes first and a blank entry follows it, so the list holds more
        // than the one that should open.
        Ecs_MapHandler.Instance!.BridgeItems = [bridge, new BridgeCheckSystemPartB.ItemParam_EventArgs()];
        return bridge;
    }

    /// <summary>Lets viruses fall one frame after another; returns the fall after which the barrier opened, or 0.</summary>
    private int FallUntilOpen(int falls)
    {
        // One virus per frame ties the returned number to the share: with four created, the return
        // value 3 means 3/4. The record is not cleared here, so an ItemCollision heard before the
        // call would make it return 1.
        for (var i = 1; i <= falls; i++)
        {
            world.Virus(-3f);
            world.Sim.Step();
            if (world.Heard.Any(h => h.Name == "ItemCollision"))
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>
    /// Four viruses give shares of 0.25, 0.5, 0.75 and 1, and reaching the threshold exactly is
    /// enough. Zero and negative thresholds do not open the barrier although every share exceeds
    /// them, and 1.5 lies beyond what four falls can reach.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2)]
    [InlineData(0.75f, 3)]
    [InlineData(1f, 4)]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(1.5f, 0)]
    public void The_near_barrier_opens_at_the_first_fall_that_reaches_the_threshold(float threshold, int openedAt)
    {
        world.SetLevel(4, 0);
        Bridge(threshold);

        Assert.Equal(openedAt, FallUntilOpen(4));
    }

    [Fact]
    public void The_barrier_opens_once_moving_up_out_of_the_way()
    {
        world.SetLevel(4, 0);
        var bridge = Bridge(0.5f);

        // Returns after the second fall, at 2/4. The extra virus below raises the share to 3/4,
        // still above the threshold, and must not open the barrier again.
        FallUntilOpen(4);
        world.Virus(-3f);
        world.Sim.Step();

        var opened = (ItemCollisionSystem.ItemCollision_EventArgs)Assert.Single(world.Heard, h => h.Name == "ItemCollision").Args;
        // The event carries the position from before the move; the entity itself ends 100 higher.
        Assert.Equal((ItemType.Block_Front, new Vector3(0f, 1f, -30f)), (opened.itemType, opened.pos));
        Assert.Equal(new Vector3(0f, 101f, -30f), world.Sim.Get<Translation>(barrier).Value);
        Assert.Equal(1, bridge.changeTimes);
    }

    [Fact]
    public void Without_bridges_or_a_barrier_entity_nothing_opens()
    {
        // With a single virus created, one fall makes the share 1/1, so the empty list is the only
        // reason nothing opens.
        world.SetLevel(1, 0);
        Ecs_MapHandler.Instance!.BridgeItems = [];
        Assert.Equal(0, FallUntilOpen(1));

        // Sets the fallen count back to zero after the first half, so the second fall again brings
        // the share to exactly 1.
        world.SetLevel(1, 0);
        var bridge = Bridge(0.5f, front: Entity.Null);
        Assert.Equal(0, FallUntilOpen(1));
        Assert.Equal(0, bridge.changeTimes);
    }

    public enum LeftOnLevel
    {
        Nothing,
        LiveVirus,
        VirusOfTheNextLevel,
        FallingVirus,
        FrozenVirus,
        VirusBehindThePoint,
    }

    /// <summary>
    /// Half a second is too short and 1.25 seconds is enough, so the level must stay empty for a
    /// while before its barrier opens. In Pause even five seconds do nothing. Of the viruses, only
    /// a live one between the point and the barrier holds it shut.
    /// </summary>
    public static TheoryData<LeftOnLevel, GameStateData.State, float, bool> EmptyLevels => new()
    {
        // what is left between the last point and the barrier, state, seconds watched → opened
        { LeftOnLevel.Nothing, GameStateData.State.Playing, 1.25f, true },
        { LeftOnLevel.Nothing, GameStateData.State.Playing, 0.5f, false },
        { LeftOnLevel.LiveVirus, GameStateData.State.Playing, 5f, false },
        { LeftOnLevel.VirusOfTheNextLevel, GameStateData.State.Playing, 1.25f, true },
        { LeftOnLevel.FallingVirus, GameStateData.State.Playing, 1.25f, true },
        { LeftOnLevel.FrozenVirus, GameStateData.State.Playing, 1.25f, true },
        { LeftOnLevel.VirusBehindThePoint, GameStateData.State.Playing, 1.25f, true },
        { LeftOnLevel.Nothing, GameStateData.State.Pause, 5f, false },
    };

    [Theory]
    [MemberData(nameof(EmptyLevels))]
    public void A_level_with_no_virus_left_to_push_off_opens_its_barrier_without_the_share(LeftOnLevel left, GameStateData.State state, float seconds, bool opened)
    {
        // Two of ten fell; the rest were counted elsewhere or are gone, so the share of 0.6 can never be reached.
        world.SetLevel(10, 2);
        Bridge(0.6f);
        // Nothing has no case because it leaves the level empty. Along z, −12 lies before the
        // barrier at −30, −45 lies beyond it, and 2 is behind the point.
        switch (left)
        {
            case LeftOnLevel.LiveVirus:
                world.Sim.Create(new Tag_Virus(), new Translation { Value = new Vector3(1f, 0.4f, -12f) }, new MovementInputData { IsActive = true });
                break;
            case LeftOnLevel.VirusOfTheNextLevel:
                world.Sim.Create(new Tag_Virus(), new Translation { Value = new Vector3(1f, 0.4f, -45f) }, new MovementInputData { IsActive = true });
                break;
            // Even if this fall were counted, the share would be 3/10, still below 0.6, so the
            // opening cannot come from the threshold.
            case LeftOnLevel.FallingVirus:
                world.Sim.Create(new Tag_Virus(), new Translation { Value = new Vector3(1f, -1f, -12f) }, new MovementInputData { IsActive = true, IsFalling = true });
                break;
            case LeftOnLevel.VirusBehindThePoint:
                world.Sim.Create(new Tag_Virus(), new Translation { Value = new Vector3(1f, 0.4f, 2f) }, new MovementInputData { IsActive = true });
                break;
            // Stands exactly where the live virus does; IsActive is the only difference that
            // matters.
            case LeftOnLevel.FrozenVirus:
                world.Sim.Create(new Tag_Virus(), new Translation { Value = new Vector3(1f, 0.4f, -12f) }, new MovementInputData { IsActive = false });
                break;
        }
        world.Sim.SetState(state);

        // Converts seconds to frames at 60 per second: 0.5 becomes 30, 1.25 becomes 75 and 5
        // becomes 300.
        world.Sim.Run((int)MathF.Round(seconds * 60f));

        Assert.Equal(opened, world.Heard.Any(h => h.Name == "ItemCollision"));
        Assert.Equal(opened ? 101f : 1f, world.Sim.Get<Translation>(barrier).Value.Y);
    }
}
