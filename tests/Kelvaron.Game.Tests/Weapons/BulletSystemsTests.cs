/*
 * Tests the life of a bullet across two systems: the spawner, which runs a red virus's shot timer
 * and creates its bullets, and the remover, which ages bullets, scales them, retires them and
 * leaves blasts. The constructor sets up the game state and the templates that both need, and
 * xUnit builds a new instance for each test, so no world is shared. Shooting tests start from a
 * Shooter and wait for a bullet to appear. Ageing and blast tests place a Bullet directly, so that
 * its remaining life is known exactly.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Game.Tests.Virus;

namespace Kelvaron.Game.Tests.Weapons;

public sealed class BulletSystemsTests : IDisposable
{
    private const float Dt = SimWorld.Dt;

    private readonly SimWorld sim = new(typeof(BulletSpawnerSystem), typeof(BulletRemoveSystem));
    private readonly Entity redBullet;
    private readonly Entity smallBlast;
    private readonly Entity bigBlast;

    public BulletSystemsTests()
    {
        sim.GameState();
        // The three scales differ so that a spawned entity reveals its template: 1 is the small
        // blast and 2 the big one. The 7 must not survive, since a fired bullet starts at size
        // zero.
        redBullet = Template(new Vector3(7f));
        smallBlast = Template(new Vector3(1f));
        bigBlast = Template(new Vector3(2f));
        sim.EntityManager.AddComponentData(sim.EntityManager.CreateEntity(), new BulletPrefData
        {
            Bullet_Red = redBullet,
            Boom_WaterGun = smallBlast,
            Boom_WaterGunBig = bigBlast,
        });
    }

    public void Dispose() => sim.Dispose();

    private Entity Template(Vector3 scale)
    {
        var e = sim.EntityManager.CreateEntity();
        sim.EntityManager.AddComponent<Prefab>(e);
        sim.EntityManager.AddComponentData(e, new Translation());
        sim.EntityManager.AddComponentData(e, new NonUniformScale { Value = scale });
        return e;
    }

    /// <summary>
    /// The defaults describe a virus that is allowed to fire, so a test changes just the condition
    /// it is about.
    /// </summary>
    private Entity Shooter(VirusType type = VirusType.Red, RoleState state = RoleState.Controled, bool active = true, bool following = true, float curTime = 0f)
    {
        var em = sim.EntityManager;
        var e = em.CreateEntity();
        em.AddComponentData(e, new Translation { Value = new Vector3(3f, 0f, -4f) });
        em.AddComponentData(e, new Rotation { Value = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI) });
        em.AddComponentData(e, new VirusParam { Type = type });
        em.AddComponentData(e, new MovementInputData { CurRoleState = state, IsActive = active, IsFollowing = following });
        em.AddComponentData(e, new ShootInput
        {
            CurTime = curTime,
            ShootGap = 0.5f,
            BulletSpeed = 12f,
            BulletHitPower = 6f,
            BulletLife = 2f,
            BaseScale = 0.4f,
            Offset = new Vector3(0f, 1f, 0f),
        });
        return e;
    }

    /// <summary>
    /// With life 0 the bullet is retired in the first update; a positive life has to be used up
    /// first.
    /// </summary>
    private Entity Bullet(bool isHero, int type, float life, float maxTime = 0f, float baseScale = 0f)
    {
        var em = sim.EntityManager;
        var e = em.CreateEntity();
        em.AddComponentData(e, new Translation { Value = new Vector3(5f, 1f, -6f) });
        em.AddComponentData(e, new NonUniformScale { Value = new Vector3(1.5f) });
        em.AddComponentData(e, new BulletInputData { IsHero = isHero, type = type, LifeTime = life, MaxTime = maxTime, BaseScale = baseScale });
        return e;
    }

    /// <summary>
    /// The templates carry neither this component nor Tag_WaitInited, so both queries leave them
    /// out.
    /// </summary>
    private Entity[] Bullets() => sim.All<BulletInputData>();

    /// <summary>
    /// A freshly fired virus bullet has this tag too, so the result means blasts only in tests
    /// without a shooter.
    /// </summary>
    private Entity[] Blasts() => sim.All<Tag_WaitInited>();

    [Fact]
    public void A_chasing_red_virus_gets_ready_after_its_gap_and_fires_on_the_next_update()
    {
        // The timer starts two and a half updates short of the 0.5 s gap. Two updates leave it
        // half an update short and the third takes it past, which keeps rounding errors away from
        // the threshold.
        var virus = Shooter(curTime: 0.5f - 2.5f * Dt);
        sim.Run(2);
        Assert.False(sim.Get<ShootInput>(virus).IsShootReady);
        sim.Step();
        Assert.True(sim.Get<ShootInput>(virus).IsShootReady);
        Assert.Empty(Bullets());

        // Readiness is set in one update and acted on in the next; firing clears the flag and
        // restarts the timer from zero.
        sim.Step();
        var shoot = sim.Get<ShootInput>(virus);
        Assert.Equal((false, 0f), (shoot.IsShootReady, shoot.CurTime));
        var bullet = Assert.Single(Bullets());
        // The virus's position (3, 0, -4) plus the offset (0, 1, 0). The offset is vertical, so
        // the virus's half turn about Y does not affect it.
        Assert.Equal(new Vector3(3f, 1f, -4f), sim.Get<Translation>(bullet).Value);
        Assert.Equal(sim.Get<Rotation>(virus).Value, sim.Get<Rotation>(bullet).Value);
        var velocity = sim.Get<PhysicsVelocity>(bullet);
        // The half turn points forward, +Z, towards -Z, and the speed of 12 scales it. The
        // tolerance is needed because MathF.PI is rounded.
        Assert.True(Vector3.Distance(new Vector3(0f, 0f, -12f), velocity.Linear) < 1e-4f, $"{velocity.Linear}");
        Assert.Equal(Vector3.Zero, velocity.Angular);
        Assert.Equal(new BulletInputData { IsHero = false, type = 0, MaxTime = 2f, LifeTime = 2f, HitPower = 6f, BaseScale = 0.4f }, sim.Get<BulletInputData>(bullet));
        Assert.Equal(new Tag_WaitInited { IsRemoveAble = false }, sim.Get<Tag_WaitInited>(bullet));
        Assert.Equal(Vector3.Zero, sim.Get<NonUniformScale>(bullet).Value);
    }

    /// <summary>
    /// Each row breaks one condition for shooting: the type, the role state, being active, or
    /// following.
    /// </summary>
    [Theory]
    [InlineData(VirusType.Green, RoleState.Controled, true, true)]
    [InlineData(VirusType.Red, RoleState.BeHited, true, true)]
    [InlineData(VirusType.Red, RoleState.Controled, false, true)]
    [InlineData(VirusType.Red, RoleState.Controled, true, false)]
    public void Viruses_that_cannot_shoot_keep_their_timer_still(VirusType type, RoleState state, bool active, bool following)
    {
        var virus = Shooter(type, state, active, following, curTime: 0.3f);
        // Only 0.2 s is missing from the gap, so a timer that still ran would have moved, and
        // fired, within sixty updates.
        sim.Run(60);

        Assert.Equal(0.3f, sim.Get<ShootInput>(virus).CurTime);
        Assert.Empty(Bullets());
    }

    [Fact]
    public void Red_viruses_do_not_shoot_outside_play()
    {
        sim.SetState(GameStateData.State.Pause);
        var virus = Shooter(curTime: 0.3f);
        sim.Run(60);

        Assert.Equal(0.3f, sim.Get<ShootInput>(virus).CurTime);
        Assert.Empty(Bullets());
    }

    [Fact]
    public void A_virus_bullet_starts_at_size_zero_and_grows_to_its_full_size()
    {
        var bullet = Bullet(isHero: false, type: 0, life: 2f, maxTime: 2f, baseScale: 8f);
        sim.Step();
        // The 1.5 that Bullet sets plays no part in the result: the size follows from the life
        // used up, not from the scale already there. One update gives 400 times Dt, and the second
        // reaches the base scale of 8 and stops there.
        Assert.Equal(400f * Dt, sim.Get<NonUniformScale>(bullet).Value.X, 3);
        Assert.Equal(new Vector3(sim.Get<NonUniformScale>(bullet).Value.X), sim.Get<NonUniformScale>(bullet).Value);
        Assert.Equal(2f - Dt, sim.Get<BulletInputData>(bullet).LifeTime, 5);

        sim.Step();
        Assert.Equal(new Vector3(8f), sim.Get<NonUniformScale>(bullet).Value);
    }

    [Fact]
    public void A_water_projectile_keeps_its_size()
    {
        // The base scale is left at zero here, so applying the virus bullet's growth would change
        // the 1.5 and fail the test.
        var bullet = Bullet(isHero: true, type: 1, life: 0.5f);
        sim.Run(3);

        Assert.Equal(new Vector3(1.5f), sim.Get<NonUniformScale>(bullet).Value);
    }

    [Fact]
    public void A_bullet_whose_life_runs_out_is_retired_on_the_next_update()
    {
        // Half an update of life is left. The first update takes it below zero without retiring
        // the bullet, because expiry is judged on the life left by the update before.
        var bullet = Bullet(isHero: false, type: 0, life: 0.5f * Dt, maxTime: 1f, baseScale: 1f);
        sim.Step();
        Assert.False(sim.EntityManager.HasComponent<Tag_Remove>(bullet));
        Assert.True(sim.Get<BulletInputData>(bullet).LifeTime <= 0f);

        sim.Step();
        Assert.True(sim.EntityManager.HasComponent<Tag_Remove>(bullet));
        Assert.Empty(Blasts());
    }

    /// <summary>
    /// The type selects the blast: 1 takes the small template and 2 the big one, recognised by
    /// scale.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 2f)]
    public void A_water_projectile_that_ends_in_play_leaves_its_blast_where_it_was(int type, float blastScale)
    {
        // Life is already zero, so retirement and blast both fall in the first update.
        var bullet = Bullet(isHero: true, type: type, life: 0f);
        sim.Step();

        Assert.True(sim.EntityManager.HasComponent<Tag_Remove>(bullet));
        var blast = Assert.Single(Blasts());
        Assert.Equal(new Vector3(blastScale), sim.Get<NonUniformScale>(blast).Value);
        Assert.Equal(new Vector3(5f, 1f, -6f), sim.Get<Translation>(blast).Value);
        Assert.False(sim.Get<Tag_WaitInited>(blast).IsRemoveAble);
    }

    /// <summary>
    /// The first three rows are bullets that have no blast even in play: hero types 0 and 3, and a
    /// type 1 that is not the hero's. The last two would leave one in play but end while paused or
    /// dead. All five must still be retired.
    /// </summary>
    [Theory]
    [InlineData(true, 0, GameStateData.State.Playing)]
    [InlineData(true, 3, GameStateData.State.Playing)]
    [InlineData(false, 1, GameStateData.State.Playing)]
    [InlineData(true, 1, GameStateData.State.Pause)]
    [InlineData(true, 2, GameStateData.State.Dead)]
    public void Other_bullets_and_projectiles_ending_outside_play_leave_no_blast(bool isHero, int type, GameStateData.State state)
    {
        sim.SetState(state);
        var bullet = Bullet(isHero, type, life: 0f);
        sim.Step();

        Assert.True(sim.EntityManager.HasComponent<Tag_Remove>(bullet));
        Assert.Empty(Blasts());
    }

    [Fact]
    public void Bullets_age_while_paused_but_not_without_a_game_state()
    {
        sim.SetState(GameStateData.State.Pause);
        var bullet = Bullet(isHero: true, type: 1, life: 1f);
        // Six updates use up only part of the one-second life, so the bullet is still there to be
        // read.
        sim.Run(6);
        Assert.Equal(1f - 6 * Dt, sim.Get<BulletInputData>(bullet).LifeTime, 4);

        // With the state entity gone, six more updates must leave the life exactly where the pause
        // left it.
        sim.EntityManager.DestroyEntity(sim.EntityManager.GetSingletonEntity<GameStateData>());
        sim.Run(6);
        Assert.Equal(1f - 6 * Dt, sim.Get<BulletInputData>(bullet).LifeTime, 4);
    }
}
