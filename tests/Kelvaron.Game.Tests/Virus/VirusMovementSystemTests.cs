/*
 * Checks how viruses notice, chase, lose and get knocked away from a hero at the origin. A test
 * first calls Playing, which makes the hero and the game state, then places viruses with Virus,
 * steps the movement system and reads back velocity, rotation and MovementInputData. Several cases
 * sit exactly on a limit or just beside it, so they pin down whether the limit itself counts.
 * Steps without a given time use the world's default frame.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Physics;

namespace Kelvaron.Game.Tests.Virus;

public sealed class VirusMovementSystemTests : IDisposable
{
    /// <summary>
    /// Noticing and giving up use different distances: between 10 and 15 units an idle virus stays
    /// idle, while a following one keeps up the chase.
    /// </summary>
    private const float Range = 10f;
    private const float FollowRange = 15f;
    private const float Speed = 4f;
    private const float BeHitSpeed = 6f;

    private readonly SimWorld sim = new(typeof(VirusMovementSystem));

    public void Dispose() => sim.Dispose();

    // The hero stands at the origin; viruses are placed ahead of it (toward -z) unless a test says otherwise.
    private Entity Virus(Vector3 position, bool following = false, Quaternion? rotation = null, Vector3 velocity = default, RoleState state = RoleState.Controled)
    {
        var em = sim.EntityManager;
        var e = em.CreateEntity();
        em.AddComponent<Tag_Virus>(e);
        em.AddComponentData(e, new Translation { Value = position });
        em.AddComponentData(e, new Rotation { Value = rotation ?? Quaternion.Identity });
        // The spin is not zero, so a test can see that steering replaces only the linear velocity.
        em.AddComponentData(e, new PhysicsVelocity(velocity, new Vector3(0.5f, 0f, 0f)));
        // A shot timer above zero makes its reset by a knock visible.
        em.AddComponentData(e, new ShootInput { CurTime = 1.25f });
        em.AddComponentData(e, new MovementInputData { CurRoleState = state, IsActive = true, IsFollowing = following });
        em.AddComponentData(e, new MovementParam { MovementSpeed = Speed, RotationSpeed = 3f, BeHitSpeed = BeHitSpeed });
        em.AddComponentData(e, new VirusParam { Range = Range, FollowRange = FollowRange, HitPower = 10f });
        em.AddComponentData(e, new SimpleAnim());
        return e;
    }

    /// <summary>
    /// rolePosZ is the z of the last checkpoint. A virus freezes from 5 units on its +z side, so
    /// the default of 100 puts that limit at 105, far from the viruses placed here.
    /// </summary>
    private Entity Playing(int curMapIndex = 0, float rolePosZ = 100f)
    {
        sim.Hero(Vector3.Zero);
        return sim.GameState(curMapIndex: curMapIndex, curRolePos: new Vector3(0f, 0f, rolePosZ));
    }

    private MovementInputData Movement(Entity e) => sim.Get<MovementInputData>(e);

    private Vector3 Velocity(Entity e) => sim.Get<PhysicsVelocity>(e).Linear;

    /// <summary>
    /// The factor is 0.9 plus 0.0036 per level, so level 100 gives 0.9 + 0.36 = 1.26. The level
    /// counts only up to 200, which is why 500 gives 1.62 as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0.9f)]
    [InlineData(100, 1.26f)]
    [InlineData(200, 1.62f)]
    [InlineData(500, 1.62f)]
    public void Level_factor_grows_with_the_level_up_to_level_200(int level, float factor)
    {
        Assert.Equal(factor, VirusMovementSystem.LevelFactor(level), 5);
    }

    [Fact]
    public void A_virus_exactly_at_its_range_starts_following_but_moves_only_in_the_next_frame()
    {
        Playing();
        var virus = Virus(new Vector3(0f, 0f, -Range));

        // The range is inclusive. The frame that notices the hero sets only the flag; velocity and
        // rotation stay as they were until the next step.
        sim.Step();
        Assert.True(Movement(virus).IsFollowing);
        Assert.Equal(Vector3.Zero, Velocity(virus));
        Assert.Equal(Quaternion.Identity, sim.Get<Rotation>(virus).Value);

        sim.Step();
        Assert.True(Velocity(virus).Z > 0f, "it heads for the hero");
    }

    [Fact]
    public void Just_beyond_its_range_a_virus_stays_idle()
    {
        Playing();
        var virus = Virus(new Vector3(0f, 0f, -Range - 0.01f));
        sim.Run(3);

        Assert.False(Movement(virus).IsFollowing);
        Assert.Equal(Vector3.Zero, Velocity(virus));
    }

    /// <summary>
    /// 12 lies beyond the starting range but keeps the chase, and 15 itself still counts as inside.
    /// Beyond that the virus drops the flag and gets no velocity in the same frame.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(FollowRange, true)]
    [InlineData(15.5f, false)]
    public void A_following_virus_gives_up_only_beyond_its_follow_range(float distance, bool stillFollowing)
    {
        Playing();
        var virus = Virus(new Vector3(distance, 0f, 0f), following: true);
        sim.Step();

        Assert.Equal(stillFollowing, Movement(virus).IsFollowing);
        Assert.Equal(stillFollowing, Velocity(virus) != Vector3.Zero);
    }

    /// <summary>
    /// The frame factor is dt × 60, capped at 1.5: a frame of 1/30 s would give 2 but counts as
    /// 1.5. At level 0 that makes 0.9 × 4 × 1.5 = 5.4 units per second.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0, 1f)]
    [InlineData(1f / 30f, 0, 1.5f)]
    [InlineData(1f / 120f, 0, 0.5f)]
    [InlineData(1f / 60f, 100, 1f)]
    public void A_chasing_virus_facing_the_hero_runs_at_the_scaled_speed(float dt, int level, float frameFactor)
    {
        Playing(curMapIndex: level);
        // The virus already looks at the hero, so there is nothing to turn and the whole speed
        // lies on +z.
        var facing = Rotations.LookRotation(new Vector3(0f, 0f, 1f), Vector3.UnitY);
        var virus = Virus(new Vector3(0f, 0f, -5f), following: true, rotation: facing);
        sim.Step(dt);

        var expected = new Vector3(0f, 0f, VirusMovementSystem.LevelFactor(level) * Speed * frameFactor);
        Assert.True(Vector3.Distance(expected, Velocity(virus)) < 1e-4f, $"{Velocity(virus)}");
        Assert.Equal(new Vector3(0.5f, 0f, 0f), sim.Get<PhysicsVelocity>(virus).Angular);
        // Direction repeats the new rotation; the push system takes the direction of a knock from
        // it.
        Assert.Equal(sim.Get<Rotation>(virus).Value, Movement(virus).Direction);
    }

    [Fact]
    public void Steering_turns_toward_the_hero_by_the_turn_rate_along_the_short_way()
    {
        Playing();
        // Facing +z beside the hero with the quaternion's sign flipped: without the sign fix it would turn the long way.
        var flipped = -Quaternion.Identity;
        var virus = Virus(new Vector3(5f, 0f, 0f), following: true, rotation: flipped);
        sim.Step();

        var target = Rotations.LookRotation(-Vector3.UnitX, Vector3.UnitY);
        var turned = sim.Get<Rotation>(virus).Value;
        Assert.Equal(1f, turned.Length(), 4);
        // One frame covers 3 × 1/60 = 0.05 of the 90° to the hero, about 4.5°, and the check
        // accepts 2.25° to 6.75°. The long way round would be 270°, whose step of 13.5° falls
        // outside.
        Assert.InRange(Rotations.Angle(flipped, turned), 0.5f * 90f * 3f / 60f, 1.5f * 90f * 3f / 60f);
        Assert.True(Rotations.Angle(turned, target) < 90f);
        Assert.True(Velocity(virus).X < 0f, "it starts to bend toward the hero");
    }

    [Fact]
    public void A_virus_whose_rotation_was_never_set_and_that_cannot_turn_faces_the_hero_instead_of_breaking()
    {
        Playing();
        var virus = Virus(new Vector3(5f, 0f, 0f), following: true, rotation: default(Quaternion));
        // An all-zero rotation with no turn rate leaves a zero-length blend that cannot be
        // normalised. The system must then face the hero directly, or NaN would reach the
        // velocity.
        sim.Set(virus, sim.Get<MovementParam>(virus) with { RotationSpeed = 0f });
        sim.Step();

        var turned = sim.Get<Rotation>(virus).Value;
        Assert.True(Rotations.Angle(turned, Rotations.LookRotation(-Vector3.UnitX, Vector3.UnitY)) < 0.1f, $"{turned}");
        Assert.True(float.IsFinite(Velocity(virus).X));
    }

    [Fact]
    public void A_knocked_virus_flies_free_until_it_is_slow_then_chases_again()
    {
        Playing();
        // 0.9 × 6 = 5.4 is exactly the knock speed, and the limit itself counts as a knock.
        var virus = Virus(new Vector3(0f, 0f, -5f), following: true, velocity: new Vector3(0f, 0f, -0.9f * BeHitSpeed));
        sim.Step();

        Assert.Equal(RoleState.BeHited, Movement(virus).CurRoleState);
        // The knock clears the shot timer, which started at 1.25, but leaves the velocity to
        // physics.
        Assert.Equal(0f, sim.Get<ShootInput>(virus).CurTime);
        Assert.Equal(new Vector3(0f, 0f, -0.9f * BeHitSpeed), Velocity(virus));

        // At 0.5 the virus is still too fast to recover, and at 0.1 it is slow enough, so the
        // recovery speed lies between the two.
        sim.Set(virus, new PhysicsVelocity(new Vector3(0.5f, 0f, 0f), Vector3.Zero));
        sim.Step();
        Assert.Equal(RoleState.BeHited, Movement(virus).CurRoleState);
        Assert.Equal(new Vector3(0.5f, 0f, 0f), Velocity(virus));

        sim.Set(virus, new PhysicsVelocity(new Vector3(0.1f, 0f, 0f), Vector3.Zero));
        sim.Step();
        Assert.Equal(RoleState.Controled, Movement(virus).CurRoleState);
        Assert.True(Velocity(virus).Z > 0f, "steering resumes in the recovery frame");
    }

    [Fact]
    public void Just_below_the_knock_speed_a_virus_is_not_knocked()
    {
        Playing();
        // A speed of 5.39, just under the limit of 5.4, changes neither the role state nor the
        // shot timer.
        var virus = Virus(new Vector3(0f, 0f, -5f), velocity: new Vector3(0f, 0f, -0.9f * BeHitSpeed + 0.01f));
        sim.Step();

        Assert.Equal(RoleState.Controled, Movement(virus).CurRoleState);
        Assert.Equal(1.25f, sim.Get<ShootInput>(virus).CurTime);
    }

    [Fact]
    public void A_virus_playing_a_clip_above_chase_is_not_steered()
    {
        Playing();
        var virus = Virus(new Vector3(0f, 0f, -5f), following: true);
        // Clip 1 is the chase. Clip 3, getting up, keeps the virus in place although it is
        // following.
        sim.Set(virus, new SimpleAnim { ClipIndex = 3 });
        sim.Step();

        Assert.Equal(Vector3.Zero, Velocity(virus));
    }

    [Fact]
    public void A_virus_five_units_behind_the_last_checkpoint_freezes_for_good()
    {
        // With the checkpoint at -20 the limit is -20 + 5 = -15, exactly where the virus stands.
        Playing(rolePosZ: -20f);
        var virus = Virus(new Vector3(0f, 0f, -15f), following: true);
        sim.Step();
        Assert.False(Movement(virus).IsActive);
        Assert.Equal(Vector3.Zero, Velocity(virus));

        // Moving the virus back ahead of the limit does not wake it: once cleared, IsActive is not
        // set again here.
        sim.Set(virus, new Translation { Value = new Vector3(0f, 0f, -30f) });
        sim.Run(2);
        Assert.False(Movement(virus).IsActive);
        Assert.Equal(Vector3.Zero, Velocity(virus));
    }

    [Fact]
    public void A_falling_virus_only_slows_horizontally()
    {
        Playing();
        var virus = Virus(new Vector3(0f, -3f, -5f), following: true, velocity: new Vector3(2f, -4f, 3f));
        sim.Set(virus, Movement(virus) with { IsFalling = true });
        sim.Step();

        var v = Velocity(virus);
        // One step keeps a tenth of the horizontal speed, so 2 becomes 0.2 and 3 becomes 0.3,
        // while the fall speed of -4 is untouched. No chase velocity is added even though the
        // virus is following.
        Assert.Equal(0.2f, v.X, 5);
        Assert.Equal(-4f, v.Y);
        Assert.Equal(0.3f, v.Z, 5);
    }

    /// <summary>
    /// The first two rows have a hero but are not in play; the last is in play but has no hero.
    /// Either lack is enough to stop the chase.
    /// </summary>
    [Theory]
    [InlineData(GameStateData.State.Pause, true)]
    [InlineData(GameStateData.State.WaitingToStart, true)]
    [InlineData(GameStateData.State.Playing, false)]
    public void Nothing_moves_outside_play_or_without_a_hero(GameStateData.State state, bool withHero)
    {
        if (withHero)
        {
            sim.Hero(Vector3.Zero);
        }

        sim.GameState(state, curRolePos: new Vector3(0f, 0f, 100f));
        var virus = Virus(new Vector3(0f, 0f, -5f), following: true);
        sim.Run(2);

        Assert.Equal(Vector3.Zero, Velocity(virus));
    }

    [Fact]
    public void Viruses_marked_for_removal_are_left_alone()
    {
        Playing();
        var virus = Virus(new Vector3(0f, 0f, -5f), following: true);
        sim.EntityManager.AddComponent<Tag_Remove>(virus);
        sim.Step();

        Assert.Equal(Vector3.Zero, Velocity(virus));
    }
}
