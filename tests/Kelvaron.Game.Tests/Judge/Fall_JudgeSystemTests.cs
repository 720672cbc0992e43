/*
 * Runs Fall_JudgeSystem alone in a small world and checks how it judges heroes and viruses by
 * height. The constructor subscribes to its four events, and Hear turns them into short texts in
 * the order of arrival. Tests create entities, step the world, then compare those texts, the
 * movement flags, the kill count and the removal marks. A fall has two stages, a beginning at
 * height -2 and an end at -35.
 */
using System.Numerics;
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Ecs.Transforms;
using Kelvaron.Game.Tests.Hero;

namespace Kelvaron.Game.Tests.Judge;

public class Fall_JudgeSystemTests : IDisposable
{
    private readonly GameWorld world = new(typeof(Fall_JudgeSystem));
    private readonly Fall_JudgeSystem judge;
    /// <summary>
    /// xUnit makes a new instance for each test case, so the list starts empty every time.
    /// </summary>
    private readonly List<string> heard = [];

    public Fall_JudgeSystemTests()
    {
        judge = world.System<Fall_JudgeSystem>();
        judge.OnVirusFallBegin += (sender, e) => Hear(sender, "VirusFallBegin", e);
        judge.OnVirusFall += (sender, e) => Hear(sender, "VirusFall", e);
        judge.OnPlayerFallBegin += (sender, e) => Hear(sender, "PlayerFallBegin", e);
        judge.OnPlayerFall += (sender, e) => Hear(sender, "PlayerFall", e);
    }

    public void Dispose() => world.Dispose();

    private void Hear(object? sender, string name, Ecs_GameHandler.EcsParam_EventArgs e)
    {
        Assert.Same(judge, sender);
        // Virus events carry the virus type in IntParamA, so the text reads "VirusFall:2" for type
        // 2. Hero events are noted by name alone.
        heard.Add(name.StartsWith("Virus", StringComparison.Ordinal) ? $"{name}:{e.IntParamA}" : name);
    }

    private Entity Hero(float y, float z = 0f) =>
        world.Create(new Tag_Player(), new Translation { Value = new Vector3(0, y, z) }, new MovementInputData { IsActive = true });

    private Entity Virus(float y, int type = 2, float z = 0f, bool active = true) =>
        world.Create(new Tag_Virus(), new Translation { Value = new Vector3(0, y, z) }, new MovementInputData { IsActive = active, TypeParam = type });

    private bool Marked(Entity e) => world.Em.HasComponent<Tag_Remove>(e);

    /// <summary>
    /// Both limits are inclusive: -2.0 begins the fall and -35.0 ends it. A virus first seen at -40
    /// goes through both stages in one frame.
    /// </summary>
    public static TheoryData<float, string[], bool, bool> VirusHeights => new()
    {
        { -1.9f, [], false, true },
        { -2.0f, ["VirusFallBegin:2"], true, true },
        { -34.9f, ["VirusFallBegin:2"], true, true },
        { -35.0f, ["VirusFallBegin:2", "VirusFall:2"], true, false },
        { -40.0f, ["VirusFallBegin:2", "VirusFall:2"], true, false },
    };

    [Theory]
    [MemberData(nameof(VirusHeights))]
    public void A_virus_is_judged_by_its_height(float y, string[] events, bool falling, bool active)
    {
        world.GameState();
        Hero(0f);
        var virus = Virus(y);

        world.Step();

        Assert.Equal(events, heard);
        var movement = world.Get<MovementInputData>(virus);
        Assert.Equal((falling, active), (movement.IsFalling, movement.IsActive));
        // The kill is counted when the fall begins, and a virus that passes both stages at once
        // still counts as one.
        Assert.Equal(events.Length > 0 ? 1 : 0, world.State.curLevelVirusKilledCount);

        // The mark of a fallen virus is in place from the start of the next frame, and it is judged no more.
        world.Step();
        Assert.Equal(!active, Marked(virus));
        Assert.Equal(events, heard);
    }

    [Fact]
    public void The_hero_reports_each_stage_of_its_fall_once_and_stays_in_the_world()
    {
        world.GameState();
        var hero = Hero(-2f);

        // The second step shows that a hero still below the limit isn't reported again.
        world.Run(2);
        Assert.Equal(["PlayerFallBegin"], heard);

        world.Set(hero, new Translation { Value = new Vector3(0, -35f, 0) });
        world.Run(3);

        Assert.Equal(["PlayerFallBegin", "PlayerFall"], heard);
        Assert.False(world.Get<MovementInputData>(hero).IsActive);
        // Unlike a virus, the fallen hero is switched off but not marked for removal, and its fall
        // adds no kill.
        Assert.False(Marked(hero));
        Assert.Equal(0, world.State.curLevelVirusKilledCount);
    }

    [Fact]
    public void Falls_of_one_frame_are_delivered_in_order_and_every_kill_is_counted()
    {
        world.GameState();
        Hero(0f);
        Virus(-3f, type: 0);
        Virus(-50f, type: 3);

        world.Step();

        Assert.Equal(["VirusFallBegin:0", "VirusFallBegin:3", "VirusFall:3"], heard);
        // Three events but two kills: the virus at -50 raises both of its events in this frame and
        // is counted once.
        Assert.Equal(2, world.State.curLevelVirusKilledCount);
    }

    [Fact]
    public void A_kill_counted_after_the_heros_fall_does_not_undo_what_that_fall_changed()
    {
        world.GameState();
        Hero(-5f);
        Virus(-5f);
        // This handler changes the game state while events are being delivered. A count written
        // back from a copy of the state taken earlier would overwrite Dead, so the last assertion
        // needs both changes to survive.
        judge.OnPlayerFallBegin += (_, _) => world.SetState(GameStateData.State.Dead);

        world.Step();

        Assert.Equal(["PlayerFallBegin", "VirusFallBegin:2"], heard);
        Assert.Equal((GameStateData.State.Dead, 1), (world.State.state, world.State.curLevelVirusKilledCount));
    }

    /// <summary>
    /// Levels run towards negative z, so behind means a larger z. With the checkpoint at -100, a
    /// virus at -80 stays and one at -79.5 is marked.
    /// </summary>
    [Theory]
    [InlineData(20f, false)]
    [InlineData(20.5f, true)]
    public void An_inactive_entity_far_behind_the_last_checkpoint_is_marked(float behind, bool marked)
    {
        world.GameState(curRolePos: new Vector3(0, 0, -100f));
        var hero = Hero(0f);
        var frozen = Virus(0f, z: -100f + behind, active: false);

        world.Run(2);

        Assert.Equal(marked, Marked(frozen));
        // The hero stands 100 behind the checkpoint, far past the limit, but it is active and so
        // isn't marked.
        Assert.False(Marked(hero));
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(1, false)]
    public void Nothing_is_judged_without_exactly_one_hero_and_a_game_state(int heroes, bool withGameState)
    {
        if (withGameState)
        {
            world.GameState();
        }

        for (var i = 0; i < heroes; i++)
        {
            Hero(0f);
        }

        // At -50 this virus would raise both events under normal conditions, so the silence comes
        // from the missing state or the wrong number of heroes.
        var virus = Virus(-50f);
        world.Run(2);

        Assert.Empty(heard);
        Assert.False(world.Get<MovementInputData>(virus).IsFalling);
        Assert.False(Marked(virus));
    }
}
