/*
 * Steps small worlds to check how entities leave the game: through a Tag_Remove that spreads down
 * a hierarchy, through a frame countdown, and through the two judge systems that set the tag. Each
 * test creates its entities, steps frame by frame, and looks at what exists or is tagged in
 * between, since the timing is part of the behaviour.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Game.Tests.Hero;

namespace Kelvaron.Game.Tests.Removal;

public class RemovalTests : IDisposable
{
    /// <summary>
    /// The systems shared by most tests here; the judge test builds a world of its own.
    /// </summary>
    private readonly GameWorld world = new(typeof(RemoveChildrenSystem), typeof(RemoveSystem), typeof(EntityKillerSystem));

    public void Dispose() => world.Dispose();

    private Entity Piece(Vector3 position) =>
        world.Create(new Tag_Map(), new Translation { Value = position }, new LocalToWorld { Value = Matrix4x4.Identity });

    private Entity Child(Entity parent) =>
        world.Create(
            new Parent { Value = parent },
            new LocalToParent { Value = Matrix4x4.Identity },
            new Translation { Value = Vector3.UnitX },
            new LocalToWorld { Value = Matrix4x4.Identity });

    private bool Exists(Entity e) => world.Em.Exists(e);

    [Fact]
    public void A_marked_hierarchy_goes_one_level_per_frame()
    {
        var piece = Piece(Vector3.Zero);
        var children = new[] { Child(piece), Child(piece) };
        var grandchild = Child(children[0]);
        // Hangs under a different piece that is not marked, so it must outlast the whole removal.
        var bystander = Child(Piece(new Vector3(0, 0, -10)));
        world.Em.AddComponent<Tag_Remove>(piece);

        // Only the piece is tagged beforehand. In the step that destroys it the tag passes to its
        // direct children, and the grandchild has to wait for the next step.
        world.Step();
        Assert.False(Exists(piece));
        Assert.All(children, c => Assert.True(world.Em.HasComponent<Tag_Remove>(c)));
        Assert.False(world.Em.HasComponent<Tag_Remove>(grandchild));

        world.Step();
        Assert.All(children, c => Assert.False(Exists(c)));
        Assert.True(world.Em.HasComponent<Tag_Remove>(grandchild));

        world.Step();
        Assert.False(Exists(grandchild));
        Assert.True(Exists(bystander) && !world.Em.HasComponent<Tag_Remove>(bystander));
    }

    [Fact]
    public void A_child_of_a_destroyed_parent_is_not_taken_for_the_child_of_the_entity_that_reuses_its_index()
    {
        var parent = Piece(Vector3.Zero);
        var child = Child(parent);
        world.Em.DestroyEntity(parent);
        var reuser = world.Em.CreateEntity();
        world.Em.AddComponent<Tag_Remove>(reuser);
        // A precondition, not the result: the case means something only if the new entity really
        // got the old index. The child's Parent still refers to the destroyed entity, so a match
        // by index alone would tag it.
        Assert.Equal(parent.Index, reuser.Index);

        world.Step();

        Assert.False(Exists(reuser));
        Assert.True(Exists(child));
        Assert.False(world.Em.HasComponent<Tag_Remove>(child));
    }

    /// <summary>
    /// With 2 the counter reads 1 and 0 after frames one and two, and the third step destroys the
    /// entity. Zero and negative values skip the loop and go in the first step.
    /// </summary>
    [Theory]
    [InlineData(-3, 1)]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void A_frame_countdown_destroys_its_entity_at_the_end_of_frame_k_plus_one(int timeToDie, int lastFrame)
    {
        var e = world.Create(new EntityKiller { TimeToDie = timeToDie });

        for (var frame = 1; frame < lastFrame; frame++)
        {
            world.Step();
            Assert.Equal(timeToDie - frame, world.Get<EntityKiller>(e).TimeToDie);
        }

        world.Step();
        Assert.False(Exists(e));
    }

    [Fact]
    public void An_entity_marked_by_both_judges_in_one_frame_is_destroyed_once()
    {
        using var judged = new GameWorld(typeof(Fall_JudgeSystem), typeof(LevelOut_JudgeSystem), typeof(RemoveSystem));
        judged.GameState();
        judged.Create(new Tag_Player(), new Translation(), new MovementInputData { IsActive = true });
        // Inactive and 150 units from the player, so that both judges pick it in the same step.
        var virus = judged.Create(
            new Tag_Virus(),
            new Translation { Value = new Vector3(0, 0, 150f) },
            new LocalToWorld { Value = Matrix4x4.Identity },
            new MovementInputData { IsActive = false });
        var bystander = judged.Create(new Tag_Virus(), new Translation(), new LocalToWorld(), new MovementInputData { IsActive = true });

        judged.Step();
        Assert.True(judged.Em.HasComponent<Tag_Remove>(virus));

        judged.Step();
        Assert.False(judged.Em.Exists(virus));
        // One more step after the destruction would bring out a leftover second request for the
        // same entity.
        judged.Step();
        Assert.True(judged.Em.Exists(bystander));
        // The player, the bystander and one other entity of this world remain.
        Assert.Equal(3, judged.Em.EntityCount);
    }
}
