/*
 * Checks when the gameplay systems are switched on and off, and what a main-scene load does to
 * entities, delayed calls and event subscriptions. The constructor prepares a scene runtime on an
 * empty temp folder and a reset loader, and Dispose undoes this. Tests start play, call
 * LoadMainScene, to which the controller reacts, and then step the simulation or touch again to
 * see what still responds.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using S = Kelvaron.Game.GameStateData.State;

namespace Kelvaron.Game.Tests.Controller;

[Collection(ControllerCollection.Name)]
public sealed class SystemSwitchTests : IDisposable
{
    private readonly ControllerWorld world = new();
    private readonly string contentDir = Path.Combine(Path.GetTempPath(), "kelvaron-controller-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the sink from before it is
    /// silenced.
    /// </summary>
    private readonly Action<LogLevel, string> previousSink = Log.Sink;

    public SystemSwitchTests()
    {
        Directory.CreateDirectory(contentDir);
        Log.Sink = static (_, _) => { };
        SceneRuntime.StartNew(contentDir);
        Loader.Reset();
    }

    public void Dispose()
    {
        world.Dispose();
        Loader.Reset();
        Log.Sink = previousSink;
        Directory.Delete(contentDir, recursive: true);
    }

    /// <summary>A main-scene load begins, as the loader announces it.</summary>
    private static void LoadMainScene() => Loader.Load(Loader.Scene.Main, false);

    private int CountHeard(string name) => world.Heard.Count(h => h.Name == name);

    [Fact]
    public void The_gameplay_systems_wait_switched_off_until_the_first_touch()
    {
        Assert.Same(world.Handler, Ecs_GameHandler.Instance);
        Assert.Same(world.Sim.Em, world.Handler.DstManager);
        Assert.All(world.SwitchedEnabled, Assert.False);
        // Input stays on while the switched systems are off, both here and after a scene load.
        Assert.True(world.Sim.System<InputSystem>().Enabled);

        world.Touch();

        Assert.All(world.SwitchedEnabled, Assert.True);
    }

    [Fact]
    public void A_scene_load_switches_the_systems_off_and_destroys_every_entity()
    {
        world.StartPlay();
        var em = world.Sim.Em;
        // Prefab and Disabled entities are easily passed over by an ordinary entity query, so they
        // are added to prove that the clearing reaches them too.
        var template = em.CreateEntity();
        em.AddComponent<Prefab>(template);
        var disabled = em.CreateEntity();
        em.AddComponent<Disabled>(disabled);
        world.Virus(5f);

        LoadMainScene();

        Assert.Equal(0, em.EntityCount);
        Assert.All(world.SwitchedEnabled, Assert.False);
        Assert.True(world.Sim.System<InputSystem>().Enabled);
        world.Sim.Step();
        world.Touch();
        Assert.Empty(world.Heard);
    }

    [Fact]
    public void A_game_over_still_pending_at_a_scene_load_is_dropped()
    {
        world.StartPlay();
        // The next step raises both fall events, but GameOver only follows by a delayed call. The
        // load comes before that call is due, and running the delays for 2 seconds would reveal
        // it.
        world.MoveHero(-40f);
        world.Sim.Step();
        Assert.Equal(["PlayerFallBegin", "PlayerFall"], world.HeardNames);

        LoadMainScene();
        ControllerWorld.RunDelayedCalls(2f);

        Assert.DoesNotContain("GameOver", world.HeardNames);
    }

    [Fact]
    public void After_a_reload_play_starts_again_and_every_event_is_relayed_once()
    {
        world.StartPlay();
        LoadMainScene();

        // The load destroyed every entity, so the game state and the hero must be made again
        // before a touch can start play.
        world.Sim.GameState(S.WaitingToStart);
        world.Sim.Hero(new TouchInputData { touchType = -1 });
        world.Touch();
        // The touch has already switched the systems on. If enabling twice subscribed twice, the
        // counts below would be 2 instead of 1.
        world.Handler.SetSystemsEnabled(true);
        world.SetLevel(10, 0);
        world.Virus(-40f);
        world.Sim.Step();

        Assert.Equal(S.Playing, world.State);
        Assert.All(world.SwitchedEnabled, Assert.True);
        Assert.Equal([1, 1, 1], new[] { CountHeard("GameStarted"), CountHeard("VirusFallBegin"), CountHeard("VirusFall") });
    }

    [Fact]
    public void Switched_off_the_controller_hears_no_fall()
    {
        world.StartPlay();
        world.Handler.SetSystemsEnabled(false);
        // Only the fall judge is switched back on, so a fall can be detected while the controller
        // is still not listening.
        world.Sim.System<Fall_JudgeSystem>().Enabled = true;
        world.MoveHero(-40f);

        world.Sim.Step();

        Assert.Empty(world.Heard);
        Assert.Equal(S.Playing, world.State);
    }

    [Fact]
    public void A_disposed_world_leaves_neither_the_instance_nor_the_loaders_subscriber_behind()
    {
        var em = world.Sim.Em;
        world.Sim.Dispose();

        Assert.Null(Ecs_GameHandler.Instance);
        // A subscriber left on the loader would now act on a disposed world.
        LoadMainScene();
        Assert.False(AdGameHooks.PauseGame!());
        Assert.False(em.World.IsCreated);
    }
}
