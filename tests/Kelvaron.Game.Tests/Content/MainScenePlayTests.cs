/*
 * Plays the converted main scene frame by frame to see that the hero stands, that viruses settle
 * and chase, and that each blast knocks a virus. The constructor names the systems to run and
 * loads the scene into the world; tests then place copies of templates, switch the game state with
 * Playing and advance time with Run. Viruses are first left to settle, because the chase is
 * expected only once the state is Playing. Results are read from the components after the frames
 * have run.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Engine.Physics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game.Tests.Content;

/// <summary>The main scene's content played for a few frames by the physics and the systems that push viruses.</summary>
[Collection(GameContentCollection.Name)]
public sealed class MainScenePlayTests : GameContentFixture
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Kept across calls of Run within a test, so world time goes on from where the last call
    /// stopped.
    /// </summary>
    private double elapsed;

    public MainScenePlayTests()
        : base(typeof(VirusMovementSystem), typeof(TriggerZoneFactorSystem), typeof(TriggerZoneRemoveSystem))
    {
        // The world must be set before LoadScene, so that the scene's entities are converted into
        // the world that Run updates.
        SceneConversion.For(Runtime).World = World;
        Assert.True(SceneManager.LoadScene("Main"), string.Join("; ", Problems));
    }

    private Entity Hero => Em.GetSingletonEntity<Tag_Player>();

    [Fact]
    public void The_hero_stands_still_and_upright_on_the_start_floor()
    {
        var start = Em.GetComponentData<Translation>(Hero).Value;
        var rotation = Em.GetComponentData<Rotation>(Hero).Value;

        // 120 frames are two seconds, enough for a slow sink, slide or tilt to add up.
        Run(120);

        var p = Em.GetComponentData<Translation>(Hero).Value;
        Assert.InRange(p.Y, start.Y - 0.05f, start.Y + 0.05f);
        Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(start.X, start.Z)), 0f, 0.05f);
        // The dot product of two unit quaternions is 1 for the same orientation. A value of 0.999
        // corresponds to a turn of about 5 degrees, since 2 * acos(0.999) is roughly 0.089
        // radians.
        Assert.InRange(Quaternion.Dot(rotation, Em.GetComponentData<Rotation>(Hero).Value), 0.999f, 1.001f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_virus_rests_on_the_floor_and_then_chases_the_hero(int slot)
    {
        var hero = Em.GetComponentData<Translation>(Hero).Value;
        var virus = Virus(slot, new Vector3(hero.X + 3f, 2f, hero.Z));

        Run(90);
        var radius = Em.GetComponentData<PhysicsCollider>(virus).Size.X;
        // A sphere resting on a floor at height 0 has its centre one radius above it, which is why
        // the height is compared with Size.X.
        Assert.InRange(Em.GetComponentData<Translation>(virus).Value.Y, radius - 0.05f, radius + 0.05f);

        Playing();
        var before = Vector3.Distance(Em.GetComponentData<Translation>(virus).Value, hero);
        Run(45);

        Assert.True(Em.GetComponentData<MovementInputData>(virus).IsFollowing);
        Assert.Equal(RoleState.Controled, Em.GetComponentData<MovementInputData>(virus).CurRoleState);
        // Both distances are measured to the hero's position from before the run, so a move of the
        // hero cannot pass for a chase. The virus has 45 frames, or 0.75 seconds, to gain more
        // than 0.3.
        Assert.True(Vector3.Distance(Em.GetComponentData<Translation>(virus).Value, hero) < before - 0.3f);
    }

    public enum Blast
    {
        Boom_WaterGun,
        Boom_WaterGunBig,
        Boom_Boxing,
        TriggerZone_DisinfectFog,
        TriggerZone_DisinfectFogB,
    }

    /// <summary>Each blast on a light and a heavy virus; the blasts also far into the run, where viruses chase faster.</summary>
    public static TheoryData<Blast, int, int> BlastsAndViruses()
    {
        var data = new TheoryData<Blast, int, int>();
        foreach (var blast in Enum.GetValues<Blast>())
        {
            foreach (var slot in new[] { 0, 3 })
            {
                data.Add(blast, slot, 0);
                // The three booms get a second row at level 150 and the clouds do not. Five blasts
                // on two slots give 10 rows, and the extra ones add 6.
                if (blast is Blast.Boom_WaterGun or Blast.Boom_WaterGunBig or Blast.Boom_Boxing) data.Add(blast, slot, 150);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BlastsAndViruses))]
    public void Every_blast_knocks_a_chasing_virus(Blast blast, int slot, int level)
    {
        var hero = Em.GetComponentData<Translation>(Hero).Value;
        var virus = Virus(slot, new Vector3(hero.X, 0.6f, hero.Z - 2.5f));
        Run(30);
        Playing(level);
        // The chase takes over first, so the push has to beat the steering that is written every frame.
        Run(2);
        Assert.True(Em.GetComponentData<MovementInputData>(virus).IsFollowing);

        var bullets = Em.GetSingleton<BulletPrefData>();
        var template = blast switch
        {
            Blast.Boom_WaterGun => bullets.Boom_WaterGun,
            Blast.Boom_WaterGunBig => bullets.Boom_WaterGunBig,
            Blast.Boom_Boxing => bullets.Boom_Boxing,
            Blast.TriggerZone_DisinfectFog => bullets.TriggerZone_DisinfectFog,
            _ => bullets.TriggerZone_DisinfectFogB,
        };
        var sprayer = Em.GetComponentData<WeaponParam>(Em.GetSingleton<WeaponPrerfAuthoring>().Disinfect);
        var at = Em.GetComponentData<Translation>(virus).Value;
        var zone = Em.Instantiate(template);
        // Blasts go off just short of the virus, seen from the hero; a cloud drifts through it as a normal spray sends it.
        Em.SetComponentData(zone, new Translation { Value = at + new Vector3(0f, -0.3f, 0.5f) });
        // Replaces the position set above. The virus stands on the -z side of the hero, so the
        // cloud starts 1.2 nearer to the hero and moves toward -z, through the virus.
        if (blast is Blast.TriggerZone_DisinfectFog or Blast.TriggerZone_DisinfectFogB)
        {
            Em.SetComponentData(zone, new Translation { Value = at + new Vector3(0f, 0f, 1.2f) });
            Em.SetComponentData(zone, new PhysicsVelocity(new Vector3(0f, 0f, -1.5f * sprayer.ShootSpeed), Vector3.Zero));
        }

        var knocked = false;
        // Allows up to 60 frames, one second. The state is read after each frame, so a knock that
        // has worn off by the end still counts.
        for (var i = 0; i < 60 && !knocked; i++)
        {
            Run(1);
            knocked = Em.GetComponentData<MovementInputData>(virus).CurRoleState == RoleState.BeHited;
        }

        Assert.True(knocked, $"{blast} did not knock the virus of slot {slot} at level {level}");
    }

    private Entity Virus(int slot, Vector3 position)
    {
        var slots = Em.GetSingleton<VirusAuthoring>();
        // Slots 0 to 2 pick the first three templates, and any other number picks the fourth.
        var virus = Em.Instantiate(slot switch { 0 => slots.Virus_A, 1 => slots.Virus_B, 2 => slots.Virus_C, _ => slots.Virus_D });
        Em.SetComponentData(virus, new Translation { Value = position });
        return virus;
    }

    private void Playing(int level = 0)
    {
        // The state is read whole, changed in two fields and written back, which keeps its other
        // fields and makes the change reach the world.
        var state = Em.GetSingleton<GameStateData>();
        state.state = GameStateData.State.Playing;
        state.curMapIndex = level;
        Em.SetSingleton(state);
    }

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            elapsed += Dt;
            // Time is set before the update, so the systems see the new frame's time and a fixed
            // step whatever the real speed of the machine.
            World.Time = new TimeData(elapsed, Dt);
            World.Update();
        }
    }
}
