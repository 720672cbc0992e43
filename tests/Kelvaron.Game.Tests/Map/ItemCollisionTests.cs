/*
 * Checks which overlaps ItemCollisionSystem turns into pickup events, and what it does to the item
 * afterwards. Helper methods place a hero, a weapon and items as spheres of radius 0.5, so two
 * bodies touch when their centres are less than 1 apart. Step then advances the clock and updates
 * the world, and the handler set up in the constructor gathers the events in heard. Bodies and any
 * change of game state have to be in place before Step, since the overlaps are found during the
 * update.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Map;

/// <summary>Touches come from real physics steps: items are static trigger spheres, the hero and the weapon spheres that overlap them.</summary>
public sealed class ItemCollisionTests : IDisposable
{
    private const float Dt = 1f / 60f;

    private readonly World world = World.Create("items", [typeof(ItemCollisionSystem)]);
    private readonly List<ItemCollisionSystem.ItemCollision_EventArgs> heard = [];
    private double elapsed;

    public ItemCollisionTests()
    {
        var state = Em.CreateEntity();
        // Pickups only count while playing, so the tests start in that state and one of them
        // replaces it.
        Em.AddComponentData(state, new GameStateData { state = GameStateData.State.Playing });
        world.GetOrCreateSystem<ItemCollisionSystem>().OnItemCollision += (sender, e) =>
        {
            // Runs inside the system's update for each event, so a wrong sender fails the test
            // that raised it.
            Assert.IsType<ItemCollisionSystem>(sender);
            heard.Add(e);
        };
    }

    private EntityManager Em => world.EntityManager;

    public void Dispose() => world.Dispose();

    private Entity Body(Vector3 position)
    {
        var e = Em.CreateEntity();
        Em.AddComponentData(e, new Translation { Value = position });
        Em.AddComponentData(e, new Rotation { Value = Quaternion.Identity });
        return e;
    }

    /// <summary>
    /// Velocity and mass make the hero a dynamic body. The gravity factor of 0 keeps it from
    /// falling, so the coordinates given in a test decide what it touches, even over several steps.
    /// </summary>
    private Entity Hero(Vector3 position)
    {
        var e = Body(position);
        Em.AddComponent<Tag_Player>(e);
        var collider = PhysicsCollider.Sphere(0.5f);
        Em.AddComponentData(e, collider);
        Em.AddComponentData(e, new PhysicsVelocity());
        Em.AddComponentData(e, PhysicsMass.ForCollider(collider, 1f));
        Em.AddComponentData(e, new PhysicsGravityFactor(0f));
        return e;
    }

    /// <summary>The carried weapon: a kinematic body.</summary>
    private Entity Weapon(Vector3 position)
    {
        var e = Body(position);
        Em.AddComponent<Tag_Weapon>(e);
        Em.AddComponentData(e, PhysicsCollider.Sphere(0.5f));
        Em.AddComponentData(e, new PhysicsVelocity());
        return e;
    }

    /// <summary>
    /// Having no velocity, the item is static, and as a trigger it reports overlaps without pushing
    /// the hero away. The floatParam of 0.5 is there to show that it does not leak into the event's
    /// own FloatParam.
    /// </summary>
    private Entity Item(ItemType kind, Vector3 position, bool isPoint = false, Entity childA = default, Entity childB = default)
    {
        var e = Body(position);
        Em.AddComponent<Tag_Item>(e);
        Em.AddComponentData(e, PhysicsCollider.Sphere(0.5f).AsTrigger());
        Em.AddComponentData(e, new ItemParam { itemType = kind, isPoint = isPoint, controlChildEntity_A = childA, controlChildEntity_B = childB, floatParam = 0.5f });
        return e;
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The clock moves before the update, so the first frame already runs with a time of
            // Dt.
            elapsed += Dt;
            world.Time = new TimeData(elapsed, Dt);
            world.Update();
        }
    }

    /// <summary>
    /// The last case is the one refused: a weapon in a point. An accepted touch marks the item as
    /// collected whether or not it is a point, but only ordinary items are also tagged for removal.
    /// </summary>
    [Theory]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 1)]
    [InlineData(true, true, 1)]
    [InlineData(false, true, 0)]
    public void Ordinary_items_go_to_the_hero_and_the_weapon_points_only_to_the_hero(bool byHero, bool isPoint, int expected)
    {
        _ = byHero ? Hero(Vector3.Zero) : Weapon(Vector3.Zero);
        var item = Item(isPoint ? ItemType.CheckPoint : ItemType.Coin, new Vector3(0.3f, 0f, 0f), isPoint);

        Step();

        Assert.Equal(expected, heard.Count);
        Assert.Equal(expected == 1, Em.GetComponentData<ItemParam>(item).isCollected);
        Assert.Equal(expected == 1 && !isPoint, Em.HasComponent<Tag_Remove>(item));
    }

    [Fact]
    public void A_hero_standing_in_a_checkpoint_passes_it_once_and_the_point_stays()
    {
        // The two barriers are bare bodies without colliders, so they can be linked to the point
        // but cause no touches themselves.
        var front = Body(new Vector3(0f, 0f, 9f));
        var behind = Body(new Vector3(0f, 0f, -9f));
        Hero(Vector3.Zero);
        var point = Item(ItemType.CheckPoint, new Vector3(0f, 0f, 0.2f), isPoint: true, front, behind);

        // Neither the hero nor the point moves and the point is not removed, so they overlap for
        // all ten steps; a single event shows that the later touches are ignored.
        Step(10);

        var e = Assert.Single(heard);
        Assert.Equal(ItemType.CheckPoint, e.itemType);
        Assert.True(e.isPoint);
        Assert.Equal(new Vector3(0f, 0f, 0.2f), e.pos);
        Assert.Equal(point.Index, e.EntityIndex);
        // Listeners receive the linked barriers in the order A, B, and so can tell the near one
        // from the far one.
        Assert.Equal([front, behind], e.controlChild);
        Assert.Equal((0f, 0, 0), (e.FloatParam, e.IntParamA, e.IntParamB));
        Assert.True(Em.Exists(point));
        Assert.False(Em.HasComponent<Tag_Remove>(point));
    }

    [Fact]
    public void Two_coins_touched_in_one_step_give_two_events_in_the_order_of_the_trigger_events()
    {
        Hero(Vector3.Zero);
        // Both coins are 0.4 from the hero, so distance cannot decide the order; the events are
        // expected in the order the coins were created.
        var first = Item(ItemType.Coin, new Vector3(0.4f, 0f, 0f));
        var second = Item(ItemType.Coin, new Vector3(-0.4f, 0f, 0f));

        Step();

        Assert.Equal([first.Index, second.Index], heard.Select(e => e.EntityIndex));
        Assert.All(heard, e => Assert.Equal(ItemType.Coin, e.itemType));
    }

    [Fact]
    public void A_box_touched_by_the_hero_is_marked_for_removal_at_the_end_of_the_frame()
    {
        Hero(Vector3.Zero);
        var box = Item(ItemType.Box, new Vector3(0f, 0.3f, 0f));

        Step();

        // The tag can still be read after the step, so the collision system marks the box and
        // leaves the entity alive.
        Assert.True(Em.HasComponent<Tag_Remove>(box));
        var e = Assert.Single(heard);
        Assert.Equal(ItemType.Box, e.itemType);
        Assert.False(e.isPoint);
        // An item without linked barriers still reports two entries, both null, so listeners may
        // index the pair without checking its length.
        Assert.Equal([Entity.Null, Entity.Null], e.controlChild);
    }

    [Fact]
    public void The_hero_and_the_weapon_in_the_same_coin_in_one_step_collect_it_once()
    {
        Hero(Vector3.Zero);
        // The coin lies halfway, 0.3 from each of the two bodies, so both touch it in the first
        // step. The second touch has to be refused by what the first one recorded, and the extra
        // steps would reveal a late repeat.
        Weapon(new Vector3(0.6f, 0f, 0f));
        Item(ItemType.Coin, new Vector3(0.3f, 0f, 0f));

        Step(3);

        Assert.Single(heard);
    }

    [Theory]
    [InlineData(GameStateData.State.WaitingToStart)]
    [InlineData(GameStateData.State.Pause)]
    [InlineData(GameStateData.State.ChangeWeapon)]
    [InlineData(GameStateData.State.Dead)]
    public void Nothing_is_picked_up_outside_play(GameStateData.State state)
    {
        // Replaces the Playing state from the constructor before the first step.
        Em.SetSingleton(new GameStateData { state = state });
        Hero(Vector3.Zero);
        var coin = Item(ItemType.Coin, new Vector3(0.3f, 0f, 0f));

        Step(3);

        Assert.Empty(heard);
        // The coin must stay uncollected as well as unreported; a mark left here would make it
        // impossible to pick up once play goes on.
        Assert.False(Em.GetComponentData<ItemParam>(coin).isCollected);
    }

    [Fact]
    public void A_touch_without_the_hero_or_the_weapon_or_without_an_item_is_ignored()
    {
        // This body moves like the hero but carries no tag, so it overlaps the coin as a real
        // touch that belongs to nobody.
        var other = Body(Vector3.Zero);
        var collider = PhysicsCollider.Sphere(0.5f);
        Em.AddComponentData(other, collider);
        Em.AddComponentData(other, new PhysicsVelocity());
        Em.AddComponentData(other, PhysicsMass.ForCollider(collider, 1f));
        Em.AddComponentData(other, new PhysicsGravityFactor(0f));
        var coin = Item(ItemType.Coin, new Vector3(0.3f, 0f, 0f));
        // The second pair stands 10 units away so that the hero cannot reach the coin. Its trigger
        // has neither Tag_Item nor ItemParam, which the system must tolerate without raising an
        // event.
        var hero = Hero(new Vector3(10f, 0f, 0f));
        var plainTrigger = Body(new Vector3(10.3f, 0f, 0f));
        Em.AddComponentData(plainTrigger, PhysicsCollider.Sphere(0.5f).AsTrigger());

        Step(2);

        Assert.Empty(heard);
        Assert.False(Em.GetComponentData<ItemParam>(coin).isCollected);
        Assert.True(Em.Exists(hero));
    }
}
