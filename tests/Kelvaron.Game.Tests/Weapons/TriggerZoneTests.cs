/*
 * Checks how trigger zones push bodies and how they expire, with both zone systems running in a
 * simulated world that is rebuilt for each test. The direction tests call the static PushVelocity
 * with plain vectors and need no entities. The overlap tests build bodies through ZoneEntity and
 * Target, step the world once and read the velocity back. The ageing tests use a bare zone without
 * a body and watch its lifetime, its active flag and its removal tag.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Game.Tests.Virus;

namespace Kelvaron.Game.Tests.Weapons;

public sealed class TriggerZoneTests : IDisposable
{
    private const float Dt = SimWorld.Dt;

    private readonly SimWorld sim = new(typeof(TriggerZoneFactorSystem), typeof(TriggerZoneRemoveSystem));

    /// <summary>
    /// xUnit creates a new instance per test, so this runs before each one; tests that need another
    /// state override it afterwards with SetState.
    /// </summary>
    public TriggerZoneTests() => sim.GameState();

    public void Dispose() => sim.Dispose();

    private static TriggerZoneParam Zone(TriggerZoneType type, float power = 2f, float life = 1f) =>
        new() { type = type, isActive = true, lifeTime = life, power = power };

    /// <summary>
    /// The points are placed so that a wrong reference point shows. In row one the direction runs
    /// from hero to zone, (0, 0, -1), scaled by 1.2 with -0.3 on y; hero to target would have given
    /// (0.6, 0, -0.8). Rows two and three run from zone to target, (1, 0, 0) and (0, 0, -1), scaled
    /// by 1.1. The fog row returns the zone's own velocity, so power 2 plays no part in it.
    /// </summary>
    public static TheoryData<TriggerZoneType, Vector3, Vector3, Vector3, Vector3> Pushes => new()
    {
        // type, zone, zone velocity, target, expected push (hero at the origin, power 2)
        { TriggerZoneType.WaterGunBoomA, new Vector3(0f, 0f, -4f), Vector3.Zero, new Vector3(3f, 0f, -4f), 2f * new Vector3(0f, -0.3f, -1.2f) },
        { TriggerZoneType.WaterGunBoomB, new Vector3(0f, 0f, -4f), Vector3.Zero, new Vector3(3f, 0f, -4f), 2f * new Vector3(1.1f, 0.6f, 0f) },
        { TriggerZoneType.BoxingBoom, new Vector3(0f, 0f, -4f), Vector3.Zero, new Vector3(0f, 0f, -7f), 2f * new Vector3(0f, 0.65f, -1.1f) },
        { TriggerZoneType.DisinfectFog, new Vector3(0f, 0f, -4f), new Vector3(1f, 0f, -9f), new Vector3(3f, 0f, -4f), new Vector3(1f, 0f, -9f) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Each_zone_type_pushes_along_its_own_direction(TriggerZoneType type, Vector3 zone, Vector3 zoneVelocity, Vector3 target, Vector3 expected)
    {
        var push = TriggerZoneFactorSystem.PushVelocity(Zone(type), zone, zoneVelocity, target, Vector3.Zero);

        Assert.NotNull(push);
        Assert.True(Vector3.Distance(expected, push.Value) < 1e-5f, $"{push}");
    }

    /// <summary>
    /// Each row makes the two points that define the direction coincide at x = 3: zone and hero for
    /// WaterGunBoomA, zone and target for the other two. A zero-length difference has no direction,
    /// so null is expected instead of a NaN vector.
    /// </summary>
    [Theory]
    [InlineData(TriggerZoneType.WaterGunBoomA, 0f, 3f)]
    [InlineData(TriggerZoneType.WaterGunBoomB, 3f, 0f)]
    [InlineData(TriggerZoneType.BoxingBoom, 3f, 0f)]
    public void A_push_without_a_direction_is_skipped(TriggerZoneType type, float targetX, float heroX)
    {
        var zone = new Vector3(3f, 0f, 0f);
        var push = TriggerZoneFactorSystem.PushVelocity(Zone(type), zone, Vector3.Zero, new Vector3(targetX, 0f, 0f), new Vector3(heroX, 0f, 0f));

        Assert.Null(push);
    }

    [Fact]
    public void Without_a_hero_the_water_blast_has_nothing_to_push_away_from()
    {
        Assert.Null(TriggerZoneFactorSystem.PushVelocity(Zone(TriggerZoneType.WaterGunBoomA), Vector3.Zero, Vector3.Zero, Vector3.UnitX, null));
    }

    private Entity ZoneEntity(Vector3 position, TriggerZoneParam zone, float radius = 1f)
    {
        var e = sim.EntityManager.CreateEntity();
        sim.EntityManager.AddComponentData(e, new Translation { Value = position });
        sim.EntityManager.AddComponentData(e, zone);
        // A trigger reports overlaps without a contact response, so the velocity a target gains
        // comes from the zone's push and not from a collision.
        sim.MakeBody(e, radius, trigger: true, dynamic: false);
        return e;
    }

    /// <summary>A resting body gravity leaves alone, so the push it gets in one frame is G · power · dt.</summary>
    private Entity Target(Vector3 position)
    {
        var e = sim.EntityManager.CreateEntity();
        sim.EntityManager.AddComponentData(e, new Translation { Value = position });
        sim.EntityManager.AddComponentData(e, new Rotation { Value = Quaternion.Identity });
        sim.MakeBody(e, 0.5f);
        return e;
    }

    private Vector3 Velocity(Entity e) => sim.Get<PhysicsVelocity>(e).Linear;

    [Fact]
    public void A_body_inside_a_blast_is_steered_toward_the_push_velocity_by_power_times_dt()
    {
        sim.Hero(new Vector3(0f, 0f, 30f));
        ZoneEntity(new Vector3(0f, 0f, 0f), Zone(TriggerZoneType.BoxingBoom, power: 3f));
        var virus = Target(new Vector3(0.5f, 0f, 0f));
        sim.Step();

        // Power enters twice: in the push velocity, 3 · (1.1, 0.65, 0) = (3.3, 1.95, 0), and again
        // in the steering factor 3 · Dt. From rest that makes (9.9, 5.85, 0) · Dt.
        var expected = 3f * new Vector3(1.1f, 0.65f, 0f) * (3f * Dt);
        Assert.True(Vector3.Distance(expected, Velocity(virus)) < 1e-4f, $"{Velocity(virus)}");
    }

    [Fact]
    public void A_water_blast_pushes_away_from_the_hero_not_from_its_centre()
    {
        sim.Hero(new Vector3(0f, 0f, 10f));
        ZoneEntity(new Vector3(0f, 0f, 0f), Zone(TriggerZoneType.WaterGunBoomA, power: 1f));
        var virus = Target(new Vector3(0.5f, 0f, 0f));
        sim.Step();

        // The target sits off centre along x, yet no x component is expected, because the
        // direction runs from the hero at z = 10 to the zone at the origin. Power 1 leaves both
        // factors of power at one.
        var expected = new Vector3(0f, -0.3f, -1.2f) * Dt;
        Assert.True(Vector3.Distance(expected, Velocity(virus)) < 1e-5f, $"{Velocity(virus)}");
    }

    /// <summary>
    /// Each row departs in a single respect from an active, uncollected zone of type 3 with an
    /// ordinary target, so a failing row names the condition that was ignored.
    /// </summary>
    public static TheoryData<bool, bool, bool, int> Ignored => new()
    {
        // zone active, collected, target is an item, type
        { false, false, false, 3 },
        { true, true, false, 3 },
        { true, false, true, 3 },
        { true, false, false, 4 },
    };

    [Theory]
    [MemberData(nameof(Ignored))]
    public void Inactive_collected_or_unknown_zones_and_items_are_not_pushed(bool active, bool collected, bool item, int type)
    {
        sim.Hero(new Vector3(0f, 0f, 30f));
        ZoneEntity(Vector3.Zero, Zone((TriggerZoneType)type) with { isActive = active, isCollected = collected });
        var target = Target(new Vector3(0.5f, 0f, 0f));
        if (item)
        {
            sim.EntityManager.AddComponent<Tag_Item>(target);
        }

        sim.Step();
        Assert.Equal(Vector3.Zero, Velocity(target));
    }

    [Fact]
    public void Zones_push_nothing_outside_play()
    {
        // The rest of the setup is an active blast overlapping a resting target, so the pause is
        // what keeps the velocity at zero.
        sim.SetState(GameStateData.State.Pause);
        sim.Hero(new Vector3(0f, 0f, 30f));
        ZoneEntity(Vector3.Zero, Zone(TriggerZoneType.BoxingBoom));
        var target = Target(new Vector3(0.5f, 0f, 0f));
        sim.Step();

        Assert.Equal(Vector3.Zero, Velocity(target));
    }

    [Fact]
    public void Of_two_overlapping_zones_the_first_of_the_pair_pushes_the_second()
    {
        sim.Hero(new Vector3(0f, 0f, 30f));
        var first = ZoneEntity(Vector3.Zero, Zone(TriggerZoneType.BoxingBoom, power: 1f));
        var second = ZoneEntity(new Vector3(0.5f, 0f, 0f), Zone(TriggerZoneType.WaterGunBoomB, power: 5f));
        // Both zones get a mass and no gravity, so either could show a push and neither falls. The
        // unequal powers tell the directions apart: the second pushing the first would give 5 ·
        // (-1.1, 0.6, 0) · 5 · Dt, far from the zero asserted below.
        sim.EntityManager.AddComponentData(first, new PhysicsMass(1f, Vector3.One));
        sim.EntityManager.AddComponentData(second, new PhysicsMass(1f, Vector3.One));
        sim.EntityManager.AddComponentData(first, new PhysicsGravityFactor(0f));
        sim.EntityManager.AddComponentData(second, new PhysicsGravityFactor(0f));
        sim.Step();

        Assert.Equal(Vector3.Zero, Velocity(first));
        var expected = new Vector3(1.1f, 0.65f, 0f) * Dt;
        Assert.True(Vector3.Distance(expected, Velocity(second)) < 1e-5f, $"{Velocity(second)}");
    }

    [Fact]
    public void A_zone_ages_while_active_and_is_retired_once_its_life_is_out()
    {
        var zone = sim.EntityManager.CreateEntity();
        // The half frame keeps the expiry clear of rounding. Life runs 2.5, 1.5, 0.5, -0.5 frames
        // over three steps and the zone is still active; the fourth step finds it used up and
        // retires it.
        sim.EntityManager.AddComponentData(zone, Zone(TriggerZoneType.DisinfectFog, life: 2.5f * Dt));
        sim.Run(3);
        Assert.True(sim.Get<TriggerZoneParam>(zone).isActive);
        Assert.False(sim.EntityManager.HasComponent<Tag_Remove>(zone));

        sim.Step();
        Assert.False(sim.Get<TriggerZoneParam>(zone).isActive);
        Assert.True(sim.EntityManager.HasComponent<Tag_Remove>(zone));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Forever_and_inactive_zones_never_age(bool active, bool forever)
    {
        var zone = sim.EntityManager.CreateEntity();
        sim.EntityManager.AddComponentData(zone, Zone(TriggerZoneType.BoxingBoom, life: 0.1f) with { isActive = active, isForever = forever });
        sim.SetState(GameStateData.State.Pause);
        sim.Run(30);

        // Exact equality is intended, since one subtracted frame would already change the value.
        Assert.Equal(0.1f, sim.Get<TriggerZoneParam>(zone).lifeTime);
        Assert.False(sim.EntityManager.HasComponent<Tag_Remove>(zone));
    }
}
