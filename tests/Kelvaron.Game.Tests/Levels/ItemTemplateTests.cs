using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Levels;

/// <summary>
/// The templates of <see cref="ItemAndPointAuthoring"/> and the box, as the point, bridge and item systems need
/// them: points the hero can touch, an exit marker the stream can read, pickups that are triggers, and barriers
/// that are solid and can never be picked up (a barrier with <see cref="Tag_Item"/> would vanish at the first touch).
/// </summary>
[Collection(LevelCollection.Name)]
public sealed class ItemTemplateTests
{
    public enum Body
    {
        None,
        Trigger,
        Solid,
    }

    [Theory]
    [InlineData("StartPoint", true, false, ItemType.StartPoint, Body.None)]
    [InlineData("CheckPoint", true, true, null, Body.Trigger)]
    [InlineData("FinalPoint", true, true, null, Body.Trigger)]
    [InlineData("LevelEndPoint", true, false, ItemType.EndPoint, Body.None)]
    [InlineData("Coin", false, true, ItemType.Coin, Body.Trigger)]
    [InlineData("Box", false, true, ItemType.Box, Body.Trigger)]
    [InlineData("BlockA", false, false, null, Body.Solid)]
    [InlineData("BlockB", false, false, null, Body.Solid)]
    [InlineData("BlockC", false, false, null, Body.Solid)]
    [InlineData("BlockD", false, false, null, Body.Solid)]
    public void Each_template_carries_what_its_systems_look_for(string name, bool point, bool item, ItemType? kind, Body body)
    {
        // Any generated level will do: the fixture converts every item template on the way.
        using var level = new LevelFixture(MapManager.PathOf(false, 1));
        var e = level.ItemTemplate(name);

        Assert.Empty(level.Problems);
        Assert.True(level.Em.HasComponent<Prefab>(e));
        Assert.Equal(point, level.Em.HasComponent<Tag_Point>(e));
        Assert.Equal(item, level.Em.HasComponent<Tag_Item>(e));
        Assert.Equal(kind is not null, level.Em.HasComponent<ItemParam>(e));
        if (kind is { } k)
        {
            var param = level.Get<ItemParam>(e);
            Assert.Equal(k, param.itemType);
            Assert.False(param.isCollected);
        }

        var actual = !level.Em.HasComponent<PhysicsCollider>(e) ? Body.None
            : level.Get<PhysicsCollider>(e).IsTrigger ? Body.Trigger
            : Body.Solid;
        Assert.Equal(body, actual);
        Assert.False(level.Em.HasComponent<PhysicsVelocity>(e), "a template body that moves would fall away or drift");
    }

    [Fact]
    public void A_barrier_closes_the_whole_width_of_the_bridge()
    {
        using var level = new LevelFixture(MapManager.PathOf(false, 1));
        level.Run(2);

        var bridge = Assert.Single(level.With<BridgeParam>());
        var width = level.Get<BridgeParam>(bridge).BaseSize.X;
        foreach (var kind in new[] { ItemType.Block_Front, ItemType.Block_Behind })
        {
            var barrier = Assert.Single(level.Items(kind));
            Assert.True(level.Get<PhysicsCollider>(barrier).Size.X >= width, $"the hero slips past the {kind} barrier");
        }
    }
}
