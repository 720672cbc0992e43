/*
 * Checks what a contact does to the hero, viruses, skills, the weapon and bullets. The constructor
 * sets up a game in play with a hero body at the origin and counts the push events; each test adds
 * bodies that overlap, steps once and reads the components back. Where the hero must stay out of
 * it, the test first moves it to x = 50. A spent bullet is one whose LifeTime is 0: this system
 * does not destroy the entity.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Virus;

/// <summary>Contacts come from real physics steps: the parties are overlapping spheres that gravity leaves alone.</summary>
public sealed class VirusPushSystemTests : IDisposable
{
    private const float InvincibleSeconds = 1.5f;

    private readonly SimWorld sim = new(typeof(VirusPushSystem));
    private readonly Entity hero;
    /// <summary>
    /// Number of times OnVirusPushPlayer was raised in the running test, by a virus or by an enemy
    /// bullet.
    /// </summary>
    private int pushes;

    public VirusPushSystemTests()
    {
        sim.GameState();
        hero = sim.Hero(Vector3.Zero);
        // Replaces the movement data from Hero to add the invincible time that a knock hands out.
        sim.Set(hero, new MovementInputData { CurRoleState = RoleState.Controled, IsActive = true, BehitInvincibleTimeParam = InvincibleSeconds });
        // Bodies here have a radius of 0.5, so two of them touch at centre distances up to 1; the
        // tests place them 0.8 apart.
        sim.MakeBody(hero, 0.5f);
        sim.System<VirusPushSystem>().OnVirusPushPlayer += (_, e) =>
        {
            Assert.Same(EventArgs.Empty, e);
            pushes++;
        };
    }

    public void Dispose() => sim.Dispose();

    private Entity Body(Vector3 position, Vector3 velocity = default)
    {
        var e = sim.EntityManager.CreateEntity();
        sim.EntityManager.AddComponentData(e, new Translation { Value = position });
        sim.EntityManager.AddComponentData(e, new Rotation { Value = Quaternion.Identity });
        // Set before MakeBody, which adds a resting velocity only to an entity that has none.
        sim.EntityManager.AddComponentData(e, new PhysicsVelocity(velocity, Vector3.Zero));
        sim.MakeBody(e, 0.5f);
        return e;
    }

    private Entity Virus(Vector3 position, Quaternion direction, float hitPower)
    {
        var e = Body(position);
        sim.EntityManager.AddComponent<Tag_Virus>(e);
        sim.EntityManager.AddComponentData(e, new VirusParam { HitPower = hitPower });
        // Only Direction carries the facing; Rotation stays at identity, so a knock taken from the
        // rotation would go the wrong way and fail the test.
        sim.EntityManager.AddComponentData(e, new MovementInputData { IsActive = true, Direction = direction });
        return e;
    }

    private Entity Bullet(Vector3 position, float hitPower = 4f, bool isHero = false, float life = 2f)
    {
        var e = Body(position);
        sim.EntityManager.AddComponentData(e, new BulletInputData { IsHero = isHero, LifeTime = life, MaxTime = life, HitPower = hitPower, BaseScale = 0.3f });
        return e;
    }

    /// <summary>
    /// Half a turn about y, which points the forward axis +z to -z.
    /// </summary>
    private static readonly Quaternion FacingBack = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);

    [Fact]
    public void A_virus_that_touches_the_hero_knocks_it_along_its_facing()
    {
        Virus(new Vector3(0f, 0f, 0.8f), FacingBack, hitPower: 10f);
        sim.Step();

        var movement = sim.Get<MovementInputData>(hero);
        Assert.Equal(RoleState.BeHited, movement.CurRoleState);
        Assert.Equal(InvincibleSeconds, movement.InvincibleTime);
        var v = sim.Get<PhysicsVelocity>(hero).Linear;
        // The knock is the facing times the hit power, plus half the power upward: -z × 10 and 10
        // / 2 = 5.
        Assert.True(Vector3.Distance(new Vector3(0f, 5f, -10f), v) < 1e-4f, $"{v}");
        Assert.Equal(1, pushes);
    }

    /// <summary>
    /// The first row is in control but still invincible; the other two have no invincible time left
    /// but are not in control. Either is enough to prevent the knock.
    /// </summary>
    [Theory]
    [InlineData(RoleState.Controled, 0.2f)]
    [InlineData(RoleState.BeHited, 0f)]
    [InlineData(RoleState.Auto, 0f)]
    public void A_hero_that_is_invincible_or_not_in_control_is_not_knocked_but_still_spends_an_enemy_bullet(RoleState state, float invincible)
    {
        sim.Set(hero, new MovementInputData { CurRoleState = state, InvincibleTime = invincible, BehitInvincibleTimeParam = InvincibleSeconds });
        Virus(new Vector3(0f, 0f, 0.8f), FacingBack, hitPower: 10f);
        var bullet = Bullet(new Vector3(0.8f, 0f, 0f));
        sim.Step();

        Assert.Equal(0, pushes);
        Assert.Equal(state, sim.Get<MovementInputData>(hero).CurRoleState);
        // The remaining time is neither renewed by the contact nor counted down by this system.
        Assert.Equal(invincible, sim.Get<MovementInputData>(hero).InvincibleTime);
        Assert.Equal(0f, sim.Get<BulletInputData>(bullet).LifeTime);
    }

    [Fact]
    public void An_enemy_bullet_knocks_the_hero_away_from_itself_and_is_spent()
    {
        var bullet = Bullet(new Vector3(-0.8f, 0f, 0f), hitPower: 4f);
        sim.Step();

        var v = sim.Get<PhysicsVelocity>(hero).Linear;
        // The bullet comes from -x, so its power of 4 pushes the hero along +x, with half of it,
        // 2, upward.
        Assert.Equal(4f, v.X, 1);
        Assert.Equal(2f, v.Y, 4);
        Assert.Equal(0f, v.Z, 1);
        Assert.Equal(1, pushes);
        Assert.Equal(0f, sim.Get<BulletInputData>(bullet).LifeTime);
        // Spending a bullet changes its LifeTime and must keep its other data, such as the scale.
        Assert.Equal(0.3f, sim.Get<BulletInputData>(bullet).BaseScale);
    }

    [Fact]
    public void The_heros_own_water_projectile_neither_knocks_it_nor_ends_on_it()
    {
        // The same overlap as an enemy bullet's; only IsHero differs.
        var water = Bullet(new Vector3(0.8f, 0f, 0f), isHero: true);
        sim.Step();

        Assert.Equal(0, pushes);
        Assert.Equal(RoleState.Controled, sim.Get<MovementInputData>(hero).CurRoleState);
        Assert.Equal(2f, sim.Get<BulletInputData>(water).LifeTime);
    }

    [Fact]
    public void A_skill_throws_a_virus_up_and_stops_its_spin()
    {
        sim.Set(hero, new Translation { Value = new Vector3(50f, 0f, 0f) });
        var skill = Body(new Vector3(0f, 0f, 0f));
        sim.EntityManager.AddComponent<Tag_Skill>(skill);
        sim.EntityManager.AddComponentData(skill, new BulletInputData { HitPower = 4f, LifeTime = 5f });
        var virus = Virus(new Vector3(0f, 0f, 0.8f), Quaternion.Identity, hitPower: 10f);
        // Kinematic, so the step keeps the velocity the throw is computed from.
        sim.EntityManager.AddComponentData(virus, new PhysicsMass(0f, Vector3.Zero));
        sim.Set(virus, new PhysicsVelocity(new Vector3(2f, 1f, -3f), new Vector3(1f, 1f, 1f)));
        sim.Step();

        var v = sim.Get<PhysicsVelocity>(virus);
        // The old velocity is scaled by 0.4 to (0.8, 0.4, -1.2), then 6 is added upward, which
        // gives 6.4.
        Assert.True(Vector3.Distance(new Vector3(0.8f, 6.4f, -1.2f), v.Linear) < 1e-4f, $"{v.Linear}");
        Assert.Equal(Vector3.Zero, v.Angular);
        // The skill carries bullet data too, but touching a virus does not use it up.
        Assert.Equal(5f, sim.Get<BulletInputData>(skill).LifeTime);
        Assert.Equal(0, pushes);
    }

    [Fact]
    public void Bullets_are_spent_by_the_weapon_by_a_skill_and_by_anything_else()
    {
        // The three pairs lie 20 units apart along z, so each bullet touches just its own partner.
        sim.Set(hero, new Translation { Value = new Vector3(50f, 0f, 0f) });
        var weapon = Body(new Vector3(0f, 0f, 0f));
        sim.EntityManager.AddComponent<Tag_Weapon>(weapon);
        var byWeapon = Bullet(new Vector3(0.8f, 0f, 0f));
        var skill = Body(new Vector3(0f, 0f, 20f));
        sim.EntityManager.AddComponent<Tag_Skill>(skill);
        var bySkill = Bullet(new Vector3(0.8f, 0f, 20f));
        var wall = Body(new Vector3(0f, 0f, -20f));
        var byWall = Bullet(new Vector3(0.8f, 0f, -20f));
        // The control case: with no contact it keeps its full 2 seconds, which also shows that
        // this system does not age bullets.
        var alone = Bullet(new Vector3(0f, 0f, 40f));
        sim.Step();

        Assert.Equal([0f, 0f, 0f, 2f], new[] { byWeapon, bySkill, byWall, alone }.Select(b => sim.Get<BulletInputData>(b).LifeTime));
        Assert.True(sim.EntityManager.Exists(wall));
    }

    [Fact]
    public void The_weapon_pushes_viruses_only_through_the_contact_itself()
    {
        sim.Set(hero, new Translation { Value = new Vector3(50f, 0f, 0f) });
        var weapon = Body(new Vector3(0f, 0f, 0f));
        sim.EntityManager.AddComponent<Tag_Weapon>(weapon);
        // Its facing and power would knock the hero, but the weapon is not a target of that knock.
        var virus = Virus(new Vector3(0.8f, 0f, 0f), FacingBack, hitPower: 10f);
        sim.Step();

        Assert.Equal(RoleState.Controled, sim.Get<MovementInputData>(hero).CurRoleState);
        Assert.Equal(0, pushes);
        Assert.Equal(0f, sim.Get<MovementInputData>(virus).InvincibleTime);
    }

    [Theory]
    [InlineData(GameStateData.State.Pause)]
    [InlineData(GameStateData.State.Dead)]
    public void Outside_play_contacts_change_nothing(GameStateData.State state)
    {
        // The constructor has already created the game state, so the test only switches it before
        // the step.
        sim.SetState(state);
        Virus(new Vector3(0f, 0f, 0.8f), FacingBack, hitPower: 10f);
        var bullet = Bullet(new Vector3(-0.8f, 0f, 0f));
        sim.Step();

        Assert.Equal(0, pushes);
        Assert.Equal(RoleState.Controled, sim.Get<MovementInputData>(hero).CurRoleState);
        Assert.Equal(2f, sim.Get<BulletInputData>(bullet).LifeTime);
    }
}
