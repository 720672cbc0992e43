/*
 * Checks what happens when the hero touches a checkpoint, the final point or an ordinary item. The
 * constructor gives the hero a body and registers a coin template; each test then places a trigger
 * overlapping the hero and steps one frame, so the contact comes from the physics step and reaches
 * the controller as a collision. Level and state change in that frame, while the coins come from a
 * delayed call that has to be advanced separately. Saved data is loaded and the level set to 5
 * before the world is built, so a passed point shows as level 6.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Game.Tests.Data;
using S = Kelvaron.Game.GameStateData.State;

namespace Kelvaron.Game.Tests.Controller;

/// <summary>The hero passes points through real trigger events: the hero is a dynamic sphere, the points trigger spheres on it.</summary>
[Collection(ControllerCollection.Name)]
public sealed class LevelPassTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the scope is open by the time
    /// loadData is called.
    /// </summary>
    private readonly SavedDataScope data = new();
    private readonly ControllerWorld world;

    public LevelPassTests()
    {
        GameDataManager.Instance.loadData();
        GameDataManager.gameParam.curLevel = 5;
        world = new ControllerWorld();
        var em = world.Sim.Em;
        var collider = PhysicsCollider.Sphere(0.5f);
        em.AddComponentData(world.HeroEntity, collider);
        em.AddComponentData(world.HeroEntity, PhysicsMass.ForCollider(collider, 1f));
        // Without gravity the hero stays at the origin, in contact with the trigger, instead of
        // dropping away during the step.
        em.AddComponentData(world.HeroEntity, new PhysicsGravityFactor(0f));

        var coin = em.CreateEntity();
        // The Prefab mark keeps the template out of ordinary queries, so Coins counts only the
        // copies made from it.
        em.AddComponent<Prefab>(coin);
        em.AddComponentData(coin, new Translation());
        em.AddComponentData(coin, new ItemParam { itemType = ItemType.Coin });
        em.AddComponentData(em.CreateEntity(), new ItemAndPointAuthoring { Coin = coin });

        world.StartPlay();
    }

    /// <summary>
    /// Torn down in reverse order of creation: the world, with its delayed calls, goes before the
    /// saved-data scope closes.
    /// </summary>
    public void Dispose()
    {
        world.Dispose();
        data.Dispose();
    }

    private EntityManager Em => world.Sim.Em;

    private Entity Posed(Vector3 position)
    {
        var e = Em.CreateEntity();
        Em.AddComponentData(e, new Translation { Value = position });
        Em.AddComponentData(e, new Rotation { Value = Quaternion.Identity });
        return e;
    }

    /// <summary>
    /// The collider is a trigger, so it reports the overlap without pushing the hero. A child left
    /// at default means the point has no barrier on that side.
    /// </summary>
    private Entity Item(ItemType type, Vector3 position, bool isPoint, Entity childA = default, Entity childB = default)
    {
        var e = Posed(position);
        Em.AddComponent<Tag_Item>(e);
        Em.AddComponentData(e, PhysicsCollider.Sphere(0.5f).AsTrigger());
        Em.AddComponentData(e, new ItemParam { itemType = type, isPoint = isPoint, controlChildEntity_A = childA, controlChildEntity_B = childB });
        return e;
    }

    /// <summary>
    /// The centres are 0.2 apart and both radii are 0.5, so the point already overlaps the hero in
    /// the first frame.
    /// </summary>
    private Entity Point(ItemType type, Entity childA = default, Entity childB = default) =>
        Item(type, new Vector3(0f, 0f, 0.2f), isPoint: true, childA, childB);

    private Vector3[] Coins()
    {
        var query = Em.CreateEntityQuery(ComponentType.ReadOnly<ItemParam>(), ComponentType.ReadOnly<Translation>());
        return [.. query.ToEntityArray().Where(e => Em.GetComponentData<ItemParam>(e).itemType == ItemType.Coin)
            .Select(e => Em.GetComponentData<Translation>(e).Value)];
    }

    /// <summary>
    /// Fails when the event was raised twice as well as when it was not raised at all.
    /// </summary>
    private ItemCollisionSystem.ItemCollision_EventArgs Heard(string name) =>
        (ItemCollisionSystem.ItemCollision_EventArgs)Assert.Single(world.Heard, h => h.Name == name).Args;

    /// <summary>
    /// Shares of 0.9, 0.6 and 0.5 give 7, 4 and 2 coins. With none created, 0 / 0 is NaN and gets
    /// the lowest count, while 3 / 0 is infinity and gets the highest.
    /// </summary>
    [Theory]
    [InlineData(10, 9, 7)]
    [InlineData(10, 6, 4)]
    [InlineData(10, 5, 2)]
    [InlineData(0, 0, 2)]
    [InlineData(0, 3, 7)]
    public void A_checkpoint_passes_the_level_and_showers_coins_by_the_fallen_ratio(int created, int killed, int coins)
    {
        world.SetLevel(created, killed);
        // Taken before the step so that the comparison below proves only the four named fields
        // changed.
        var before = world.Sim.State;
        var point = Point(ItemType.CheckPoint);

        world.Sim.Step();

        var pass = Heard("LevelPass");
        Assert.Equal((killed, created, point.Index), (pass.IntParamA, pass.IntParamB, pass.EntityIndex));
        // Holds for the 0 / 0 row too, because the assertion compares with Equals, under which NaN
        // equals NaN.
        Assert.Equal((float)killed / created, pass.FloatParam);
        Assert.Equal(6, GameDataManager.gameParam.curLevel);
        // The counts go back to zero for the next level, yet the event above still carries the old
        // ones, so they have to be read before the reset.
        Assert.Equal(before with
        {
            curMapIndex = 6,
            curRolePos = new Vector3(0f, 0f, 0.2f),
            curLevelVirusCreatedCount = 0,
            curLevelVirusKilledCount = 0,
        }, world.Sim.State);

        // No coin exists right after the frame; the shower waits for the delayed call that the
        // next line advances.
        Assert.Empty(Coins());
        ControllerWorld.RunDelayedCalls(0.25f);

        var dropped = Coins();
        Assert.Equal(coins, dropped.Length);
        Assert.All(dropped, c =>
        {
            Assert.InRange(c.X, -2f, 2f);
            Assert.InRange(c.Y, 10f, 20f);
            // Ahead of the point (smaller z): where the hero is going, not behind the barrier it leaves.
            Assert.InRange(c.Z, 0.2f - 12f, 0.2f + 2f);
        });
        // Guards against copies that share one position and would look like a single coin.
        Assert.Equal(coins, dropped.Distinct().Count());
    }

    [Fact]
    public void The_final_point_starts_the_weapon_change_with_ten_coins_and_offers_the_spin_wheel()
    {
        var wheels = 0;
        // Both hooks are static; disposing the world puts them back, so they do not reach into
        // other tests.
        Ecs_GameHandler.ShowArms = () => wheels++;
        Ecs_GameHandler.CountLockedWeapons = () => 0;
        Point(ItemType.FinalPoint);

        world.Sim.Step();
        ControllerWorld.RunDelayedCalls(0.25f);

        Assert.Equal(S.ChangeWeapon, world.State);
        Assert.Equal(1, wheels);
        // No level counts are set here: the final point gives ten coins, more than any share in
        // the checkpoint rows does.
        Assert.Equal(10, Coins().Length);
        Assert.Equal(6, world.Sim.State.curMapIndex);

        // The controller stays in ChangeWeapon until it is told that the change is over; only then
        // does play resume.
        world.Handler.ChangeWeaponOver(false);
        Assert.Equal(S.Playing, world.State);
    }

    [Fact]
    public void Passing_a_point_closes_the_barrier_behind_and_removes_the_far_one()
    {
        var near = Posed(new Vector3(0f, 1f, 9f));
        Em.AddComponentData(near, new Tag_WaitInited { IsRemoveAble = true });
        var far = Posed(new Vector3(0f, 1f, -9f));
        Point(ItemType.CheckPoint, near, far);

        world.Sim.Step();

        Assert.Equal(["LevelPass", "ItemCollision"], world.HeardNames);
        var behind = Heard("ItemCollision");
        // The event reports the far barrier's position although that entity is destroyed in the
        // same frame, so the position has to be read before the removal.
        Assert.Equal((ItemType.Block_Behind, false, new Vector3(0f, 1f, -9f)), (behind.itemType, behind.isPoint, behind.pos));
        // The move is relative, 1 − 100 = −99, so a barrier that had been lifted by 100 would
        // return to its former height.
        Assert.Equal(new Vector3(0f, -99f, 9f), Em.GetComponentData<Translation>(near).Value);
        Assert.True(Em.HasComponent<Tag_Inited>(near));
        Assert.False(Em.HasComponent<Tag_WaitInited>(near));
        Assert.False(Em.Exists(far));
    }

    [Fact]
    public void A_point_without_barriers_passes_the_level_and_reports_no_barrier()
    {
        Point(ItemType.CheckPoint);

        world.Sim.Step();

        Assert.Equal(["LevelPass"], world.HeardNames);
    }

    [Fact]
    public void An_ordinary_item_is_relayed_unchanged_and_passes_no_level()
    {
        var coin = Item(ItemType.Coin, new Vector3(0.3f, 0f, 0f), isPoint: false);

        world.Sim.Step();

        var e = Heard("ItemCollision");
        // The number fields stay zero because only a point fills them with the level's counts and
        // share.
        Assert.Equal((ItemType.Coin, coin.Index, 0f, 0, 0), (e.itemType, e.EntityIndex, e.FloatParam, e.IntParamA, e.IntParamB));
        Assert.Equal(5, GameDataManager.gameParam.curLevel);
        Assert.Equal(["ItemCollision"], world.HeardNames);
    }
}
