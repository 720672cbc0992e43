/*
 * Drives the weapon system frame by frame and checks where a weapon rests, how a shot flies out
 * and returns, and what the strong variants and the sprayer's clouds do. The constructor sets up a
 * hero, two cloud templates and a listener that logs each shot event in a shared list. A test then
 * adds its weapon, feeds touch input through the hero and compares position, state, scale or
 * clouds. Frame counts matter throughout: Fire itself uses one resting frame and one shooting
 * frame, so later runs count from there.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;
using Kelvaron.Game.Tests.Virus;

namespace Kelvaron.Game.Tests.Weapons;

public sealed class WeaponControlSystemTests : IDisposable
{
    private const float Dt = SimWorld.Dt;
    /// <summary>
    /// Off the origin on purpose, so a position computed without the hero's translation fails. With
    /// the default heading and base point the rest point is (1, 0, 0).
    /// </summary>
    private static readonly Vector3 HeroAt = new(1f, 0f, 2f);

    private readonly SimWorld sim = new(typeof(WeaponControlSystem));
    /// <summary>
    /// Filled by the event handler in the order of arrival; phase 0 is the start of a shot and
    /// phase 1 its end.
    /// </summary>
    private readonly List<(int Phase, bool Strong, Entity Weapon)> shots = [];
    private readonly Entity hero;
    private readonly Entity fog;
    private readonly Entity strongFog;

    public WeaponControlSystemTests()
    {
        sim.GameState();
        hero = sim.Hero(HeroAt);
        fog = Template(TriggerZoneType.DisinfectFog);
        // The type serves as a label here: Clouds tells spawned big clouds from small ones by it,
        // so the two templates must keep different types.
        strongFog = Template(TriggerZoneType.BoxingBoom);
        sim.EntityManager.AddComponentData(sim.EntityManager.CreateEntity(), new BulletPrefData
        {
            TriggerZone_DisinfectFog = fog,
            TriggerZone_DisinfectFogB = strongFog,
        });
        sim.System<WeaponControlSystem>().OnWeaponShoot += (sender, e) =>
        {
            Assert.Same(sim.System<WeaponControlSystem>(), sender);
            // The parameters this event does not use must stay at zero; the check runs inside the
            // step that raises the event.
            Assert.Equal((Vector3.Zero, 0f, 0), (e.PosParam, e.FloatParam, e.IntParamB));
            shots.Add((e.IntParamA, e.BoolParam, e.entity));
        };
    }

    public void Dispose() => sim.Dispose();

    private Entity Template(TriggerZoneType type)
    {
        var e = sim.EntityManager.CreateEntity();
        // The Prefab tag keeps the template itself out of the entity lists, so Clouds counts
        // spawned copies and is empty before the first puff.
        sim.EntityManager.AddComponent<Prefab>(e);
        sim.EntityManager.AddComponentData(e, new TriggerZoneParam { type = type, isActive = true });
        return e;
    }

    private Entity Weapon(WeaponType type, float shootTime = 0.5f, float maxTime = 1f, float backTime = 0.5f, Vector3? basePoint = null, WeaponInputData input = default)
    {
        var em = sim.EntityManager;
        var e = em.CreateEntity();
        em.AddComponent<Tag_Weapon>(e);
        // A spot far from the rest point, so a weapon the system has not touched can be recognised
        // by its position.
        em.AddComponentData(e, new Translation { Value = new Vector3(9f, 9f, 9f) });
        em.AddComponentData(e, new Rotation { Value = Quaternion.Identity });
        em.AddComponentData(e, new CompositeScale { Value = Matrix4x4.Identity });
        em.AddComponentData(e, input);
        em.AddComponentData(e, new WeaponParam
        {
            Type = type,
            Range = 10f,
            ShootTime = shootTime,
            MaxTime = maxTime,
            BackTime = backTime,
            ShootSpeed = 10f / shootTime,
            BasePoint = basePoint ?? new Vector3(0f, 0.5f, 2f),
            BaseScale = new Vector3(1f, 1f, 1f),
        });
        return e;
    }

    /// <summary>
    /// The input stays on the hero until it is overwritten, so a test that keeps stepping calls
    /// Idle afterwards or the next frame sees another release.
    /// </summary>
    private void Release() => sim.Set(hero, new TouchInputData { touchType = 2 });

    private void Idle() => sim.Set(hero, new TouchInputData { touchType = -1 });

    private void HeroState(RoleState state) => sim.Set(hero, sim.Get<MovementInputData>(hero) with { CurRoleState = state });

    private WeaponInputData Input(Entity weapon) => sim.Get<WeaponInputData>(weapon);

    private Vector3 Position(Entity weapon) => sim.Get<Translation>(weapon).Value;

    /// <summary>Rests for a frame, then fires in the next one.</summary>
    private void Fire()
    {
        // This frame moves the weapon from its spawn spot to the rest point, so the shot starts
        // from a known position. On return the shot is already one frame old.
        sim.Step();
        Release();
        sim.Step();
        Idle();
    }

    /// <summary>
    /// Steps before it checks, so the count starts at 1 even if the condition already held. Running
    /// out of frames gives int.MaxValue, which fails the range check of the caller.
    /// </summary>
    private int RunUntil(Func<bool> done, int maxFrames)
    {
        for (var i = 1; i <= maxFrames; i++)
        {
            sim.Step();
            if (done())
            {
                return i;
            }
        }

        return int.MaxValue;
    }

    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void At_rest_the_weapon_sits_behind_the_hero_along_its_heading_and_faces_it()
    {
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        sim.Set(hero, new Rotation { Value = heading });
        var weapon = Weapon(WeaponType.FaceMask);
        sim.Step();

        // A quarter turn about y takes -Z to -X, so the rest point is (1, 0, 2) + 2 · (-1, 0, 0) =
        // (-1, 0, 2) and the weapon must look along +X.
        var back = Vector3.Transform(new Vector3(0f, 0f, -1f), heading);
        var rest = HeroAt + back * 2f;
        Near(rest, Position(weapon));
        Near(Vector3.Normalize(HeroAt - rest), Vector3.Transform(Vector3.UnitZ, sim.Get<Rotation>(weapon).Value));
        Assert.Empty(shots);
    }

    [Fact]
    public void A_release_fires_reports_the_start_and_takes_the_first_outward_step_in_the_same_frame()
    {
        var weapon = Weapon(WeaponType.FaceMask);
        sim.Step();
        var rest = Position(weapon);
        Release();
        sim.Step();

        Assert.Equal([(0, false, weapon)], shots);
        Assert.Equal(WeaponState.Shooting, Input(weapon).CurState);
        // One whole frame is already counted, matching the step of 20 · Dt in the position below;
        // firing and moving in separate frames would leave both at zero.
        Assert.Equal(Dt, Input(weapon).CurTime);
        Near(rest - Vector3.UnitZ * (20f * Dt), Position(weapon));
    }

    [Fact]
    public void A_normal_shot_flies_out_for_its_time_then_returns_to_the_return_target()
    {
        var weapon = Weapon(WeaponType.FaceMask, shootTime: 0.5f, backTime: 0.25f);
        Fire();
        // Together with the frame from Fire the shot is 29 frames old here and 31 after the next
        // run. The two checks bracket the end of the half second without depending on how the
        // summed time rounds.
        sim.Run(28);
        Assert.Equal(WeaponState.Shooting, Input(weapon).CurState);
        sim.Run(2);

        Assert.Equal([(0, false, weapon), (1, false, weapon)], shots);
        Assert.Equal(WeaponState.Backing, Input(weapon).CurState);
        Assert.True(Position(weapon).Z < -8f, "it flew about its range away from the rest point");

        var frames = RunUntil(() => Input(weapon).CurState == WeaponState.Enable, 30);
        Assert.InRange(frames, 14, 16);
        // The return target is raised by BasePoint.y; the next resting update drops it back to the rest point.
        Near(new Vector3(HeroAt.X, HeroAt.Y + 0.5f, HeroAt.Z - 2f), Position(weapon));
        sim.Step();
        Near(new Vector3(HeroAt.X, HeroAt.Y, HeroAt.Z - 2f), Position(weapon));
    }

    /// <summary>
    /// Zero and negative times are treated alike: one update carries the weapon all the way from
    /// (9, 9, 9) to the raised return target and makes it ready again.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Without_a_return_time_the_weapon_snaps_back_in_its_first_return_update(float backTime)
    {
        var weapon = Weapon(WeaponType.FaceMask, backTime: backTime, input: new WeaponInputData { CurState = WeaponState.Backing });
        sim.Step();

        Assert.Equal(WeaponState.Enable, Input(weapon).CurState);
        Near(new Vector3(HeroAt.X, HeroAt.Y + 0.5f, HeroAt.Z - 2f), Position(weapon));
    }

    [Theory]
    [InlineData(WeaponState.Shooting)]
    [InlineData(WeaponState.Backing)]
    [InlineData(WeaponState.Lost)]
    [InlineData(WeaponState.Disable)]
    public void A_release_while_the_weapon_is_busy_fires_nothing_and_is_not_remembered(WeaponState busy)
    {
        var weapon = Weapon(WeaponType.FaceMask, backTime: 0.1f, input: new WeaponInputData { CurState = busy });
        Release();
        sim.Step();
        Idle();
        // Long enough for a flight or a lost spell to finish, so a release that had been stored
        // would get its chance to fire.
        sim.Run(60);

        // Looks at phase 0 alone, because a weapon that began in Shooting may rightly report the
        // end of its shot.
        Assert.DoesNotContain(shots, s => s.Phase == 0);
    }

    [Fact]
    public void A_release_while_the_hero_is_knocked_fires_nothing_and_the_idle_weapon_is_lost_for_half_a_second()
    {
        var weapon = Weapon(WeaponType.FaceMask);
        sim.Step();
        var rest = Position(weapon);
        HeroState(RoleState.BeHited);
        Release();
        sim.Step();
        Idle();

        Assert.Empty(shots);
        Assert.Equal(WeaponState.Lost, Input(weapon).CurState);
        // Moving the hero shows that a lost weapon no longer follows it: the position must still
        // equal the old rest point 29 frames later. The hero stays knocked throughout, and the
        // weapon starts its return regardless.
        sim.Set(hero, new Translation { Value = HeroAt + new Vector3(5f, 0f, 0f) });
        sim.Run(29);
        Assert.Equal(WeaponState.Lost, Input(weapon).CurState);
        Near(rest, Position(weapon));
        sim.Run(2);
        Assert.Equal(WeaponState.Backing, Input(weapon).CurState);
    }

    [Fact]
    public void A_hit_during_a_shot_does_not_interrupt_it()
    {
        var weapon = Weapon(WeaponType.FaceMask);
        Fire();
        HeroState(RoleState.BeHited);
        sim.Run(10);

        Assert.Equal(WeaponState.Shooting, Input(weapon).CurState);
        // Ten frames plus the one inside Fire; a restarted or paused clock would give another sum.
        Assert.Equal(11 * Dt, Input(weapon).CurTime, 4);
    }

    [Fact]
    public void A_strong_shot_empties_the_gauge_at_once_and_clears_the_full_flag_only_when_it_ends()
    {
        var weapon = Weapon(WeaponType.FaceMask, maxTime: 0.5f, input: new WeaponInputData { IsPowerMax = true, CurPower = 1f });
        sim.Set(weapon, new CompositeScale { Value = Matrix4x4.CreateScale(1f) });
        Fire();

        var input = Input(weapon);
        Assert.Equal([(0, true, weapon)], shots);
        Assert.True(input.IsPowerMax);
        Assert.True(input.IsMaxShooting);
        Assert.Equal(0f, input.CurPower);
        // A strong shot counts PowerTime down from MaxTime, with the first frame already taken
        // off, and leaves CurTime at zero; a normal shot counts CurTime up instead.
        Assert.Equal(0.5f - Dt, input.PowerTime, 5);
        Assert.Equal(0f, input.CurTime);

        sim.Run(30);
        input = Input(weapon);
        Assert.Equal([(0, true, weapon), (1, true, weapon)], shots);
        Assert.Equal((false, false, WeaponState.Backing), (input.IsPowerMax, input.IsMaxShooting, input.CurState));
        var m = sim.Get<CompositeScale>(weapon).Value;
        // M44 is checked with the axes because growth must touch the three axis factors alone; a
        // changed M44 would rescale the whole transform.
        Assert.Equal((1f, 1f, 1f, 1f), (m.M11, m.M22, m.M33, m.M44));
    }

    [Fact]
    public void The_face_masks_strong_shot_grows_until_just_past_its_limit()
    {
        var weapon = Weapon(WeaponType.FaceMask, maxTime: 2f, input: new WeaponInputData { IsPowerMax = true });
        Fire();
        sim.Run(60);

        var m = sim.Get<CompositeScale>(weapon).Value;
        // Growth stops once the limit of 2.2 has been crossed, so the last step overshoots a
        // little; the upper bound of 2.288 leaves room for that step but not for continued growth.
        Assert.InRange(m.M11, 2.2f, 2.2f * 1.04f);
        Assert.True(m.M22 < m.M33 && m.M33 < m.M11, "each axis grows at its own rate");
        Assert.True(Position(weapon).Z < -20f, "it flies out faster than a normal shot");
    }

    [Fact]
    public void The_gloves_strong_shot_rises_and_grows_then_slams_down_at_the_end()
    {
        var weapon = Weapon(WeaponType.BoxingGloves, maxTime: 0.5f, input: new WeaponInputData { IsPowerMax = true });
        Fire();
        // The shot is 23 frames old here, 27 after the next run and 31 after the last, so the
        // samples fall in the rise, in the slam and just after the end.
        sim.Run(22);
        var top = Position(weapon).Y;
        Assert.True(top > 5f);
        Assert.True(sim.Get<CompositeScale>(weapon).Value.M11 > 1.3f);

        sim.Run(4);
        Assert.True(Position(weapon).Y < top);
        var m = sim.Get<CompositeScale>(weapon).Value;
        // The slam sets a fixed uniform scale, hence exact equality, and the end of the shot sets
        // it back to 1.
        Assert.Equal((1.15f, 1.15f, 1.15f), (m.M11, m.M22, m.M33));

        sim.Run(4);
        Assert.Equal(1f, sim.Get<CompositeScale>(weapon).Value.M11);
        Assert.Equal((1, true, weapon), shots[^1]);
    }

    [Fact]
    public void The_water_gun_stays_at_its_rest_point_facing_the_hero_while_it_fires()
    {
        var weapon = Weapon(WeaponType.WaterGun);
        Fire();
        sim.Run(5);

        var facing = sim.Get<Rotation>(weapon).Value;
        var forward = Vector3.Transform(Vector3.UnitZ, facing);
        var rest = new Vector3(HeroAt.X, HeroAt.Y, HeroAt.Z - 2f);
        Near(Vector3.UnitZ, forward);
        // The offset is a single frame's worth although six frames have passed. The gun is
        // therefore placed from its rest point again each frame; an accumulating offset would have
        // reached 3 · Dt.
        Near(rest - forward * (0.5f * Dt), Position(weapon));
        Assert.Equal(WeaponState.Shooting, Input(weapon).CurState);
    }

    private List<Entity> Clouds(Entity template) =>
        sim.All<TriggerZoneParam>().Where(e => sim.Get<TriggerZoneParam>(e).type == sim.Get<TriggerZoneParam>(template).type).ToList();

    [Fact]
    public void The_sprayer_puffs_a_slow_cloud_every_shoot_time_while_idle()
    {
        var weapon = Weapon(WeaponType.Disinfect, shootTime: 0.25f);
        sim.Run(61);

        var clouds = Clouds(fog);
        Assert.InRange(clouds.Count, 3, 4);
        var cloud = clouds[0];
        // The comparison with the weapon's present position works because the hero stands still
        // and the cloud stays where it was spawned. The minus sign below sends it away from the
        // hero, whom the weapon faces.
        Near(Position(weapon), sim.Get<Translation>(cloud).Value);
        Assert.Equal(sim.Get<Rotation>(weapon).Value, sim.Get<Rotation>(cloud).Value);
        var forward = Vector3.Transform(Vector3.UnitZ, sim.Get<Rotation>(weapon).Value);
        Near(-40f * forward, sim.Get<PhysicsVelocity>(cloud).Linear);
        Assert.Equal(Vector3.Zero, sim.Get<PhysicsVelocity>(cloud).Angular);
    }

    [Fact]
    public void The_sprayers_shots_puff_faster_clouds_and_strong_ones_puff_big_clouds_more_often()
    {
        var weapon = Weapon(WeaponType.Disinfect, shootTime: 0.25f, maxTime: 1f);
        Fire();
        sim.Run(13);
        var normal = Clouds(fog);
        Assert.NotEmpty(normal);
        var forward = Vector3.Transform(Vector3.UnitZ, sim.Get<Rotation>(normal[^1]).Value);
        // Takes the last cloud, since earlier ones may date from the resting frame and carry the
        // slower idle speed.
        Near(-1.5f * 40f * forward, sim.Get<PhysicsVelocity>(normal[^1]).Linear);

        // Resetting the state by hand makes the weapon ready at once, without waiting for the
        // first shot to end and return.
        sim.Set(weapon, Input(weapon) with { CurState = WeaponState.Enable, FloatParam = 0f, IsPowerMax = true });
        var before = Clouds(fog).Count;
        Fire();
        sim.Run(58);
        var strong = Clouds(strongFog);
        // The strong shot has run 59 frames and is still inside its one second. The idle sprayer
        // makes 3 or 4 clouds in about the same time, and the unchanged count of small ones shows
        // that big clouds replace them.
        Assert.InRange(strong.Count, 6, 7);
        Assert.Equal(before, Clouds(fog).Count);
        Near(-1.8f * 40f * forward, sim.Get<PhysicsVelocity>(strong[0]).Linear, 1e-3f);
    }

    [Theory]
    [InlineData(GameStateData.State.Pause, true)]
    [InlineData(GameStateData.State.WaitingToStart, true)]
    [InlineData(GameStateData.State.Playing, false)]
    public void Nothing_moves_outside_play_or_without_a_hero(GameStateData.State state, bool withHero)
    {
        sim.SetState(state);
        if (!withHero)
        {
            sim.EntityManager.DestroyEntity(hero);
        }

        // The short shoot time means ten frames would be enough for a puff if the sprayer were
        // running.
        var weapon = Weapon(WeaponType.Disinfect, shootTime: 0.05f);
        sim.Run(10);

        Assert.Equal(new Vector3(9f, 9f, 9f), Position(weapon));
        Assert.Equal(default, Input(weapon));
        Assert.Empty(Clouds(fog));
    }

    [Fact]
    public void A_weapon_marked_for_removal_is_left_alone()
    {
        var weapon = Weapon(WeaponType.FaceMask);
        // Tagged before the first step, so even the move to the rest point must not happen.
        sim.EntityManager.AddComponent<Tag_Remove>(weapon);
        Release();
        sim.Step();

        Assert.Empty(shots);
        Assert.Equal(new Vector3(9f, 9f, 9f), Position(weapon));
    }

    [Fact]
    public void The_system_runs_in_the_transform_stage_before_world_transforms()
    {
        var group = sim.System<TransformSystemGroup>().Systems.ToList();
        var index = group.IndexOf(sim.System<WeaponControlSystem>());
        // IndexOf gives -1 for a missing system, which would pass the comparison by itself, hence
        // the lower bound. Running first lets the world matrices of the same frame include the
        // weapon's move.
        Assert.True(index >= 0 && index < group.IndexOf(sim.System<TRSToLocalToWorldSystem>()));
    }
}
