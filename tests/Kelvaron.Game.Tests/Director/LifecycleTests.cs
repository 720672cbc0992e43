/*
 * Follows the director from creation to destruction: its hold on the controller's events, the coin
 * gift countdown, the virus counts per level and the calls it leaves pending. Two ways of moving
 * time are used. Frame ticks the scene runtime by 1/50 s, which drives the first-frame setup and
 * the countdown, while RunDelayedCalls advances the tweens that carry delayed calls. A controller
 * must be made before the director's first frame to be found by it.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Director;

[Collection(DirectorCollection.Name)]
public sealed class LifecycleTests
{
    [Fact]
    public void The_first_frame_subscribes_each_controller_event_once_and_destruction_lets_go_of_all()
    {
        using var scene = new DirectorScene();
        var controller = scene.Controller(GameStateData.State.WaitingToStart);

        var director = scene.Create(firstFrame: false);
        // Creation alone subscribes to nothing; the hookup happens in the first frame. The counts
        // are read by reflection from the event names listed in SubscriptionsOf, so renaming an
        // event there makes this test throw.
        Assert.All(DirectorScene.SubscriptionsOf(controller, director).Values, count => Assert.Equal(0, count));

        scene.Frame();
        Assert.Same(controller, director.GameHandler);
        Assert.All(DirectorScene.SubscriptionsOf(controller, director), pair => Assert.Equal(1, pair.Value));

        // A second frame must not subscribe again, or each event would run its handler twice.
        scene.Frame();
        Assert.All(DirectorScene.SubscriptionsOf(controller, director), pair => Assert.Equal(1, pair.Value));

        SceneObject.Destroy(director.SceneObject);
        scene.Frame();
        Assert.All(DirectorScene.SubscriptionsOf(controller, director), pair => Assert.Equal(0, pair.Value));
        Assert.Contains("HideBanner", scene.Services.Calls);
        Assert.Null(GameManager.Instance);
    }

    [Fact]
    public void The_touch_that_starts_play_reaches_the_director_through_the_controller()
    {
        using var scene = new DirectorScene();
        // No handler is called by hand here: the touch moves the controller from WaitingToStart to
        // Playing, and its event makes the director start the music. With no scripted draws, each
        // draw gives its lower bound, hence BGM_A at volume 0.25.
        scene.Controller(GameStateData.State.WaitingToStart);
        scene.Started();

        scene.TouchDown();

        Assert.Equal(GameStateData.State.Playing, scene.ControllerState);
        Assert.Equal(["BGMPlay BGM_A 0.25 2"], scene.Services.Calls);
    }

    [Fact]
    public void The_coin_gift_saves_once_in_the_step_that_reaches_zero_and_then_waits()
    {
        using var scene = new DirectorScene();
        var director = scene.Started();
        // Set after Started, because frames also run the countdown and the first one could take
        // time off it.
        DirectorScene.Data.coinCurTime = 0.05f;
        var writes = scene.Services.Writes;

        director.CountDownCoinGift(0.02f);
        director.CountDownCoinGift(0.02f);
        Assert.Equal(writes, scene.Services.Writes);

        // The time goes 0.05, 0.03, 0.01, then -0.01, so the third call is the one that crosses
        // zero and saves. The fallback of 1 in GetFloat makes the next check fail if the key was
        // never stored.
        director.CountDownCoinGift(0.02f);
        Assert.Equal(writes + 1, scene.Services.Writes);
        Assert.True(Prefs.GetFloat("coinCurTime", 1f) <= 0f);
        var atZero = DirectorScene.Data.coinCurTime;

        // Once at or below zero, further calls neither lower the time nor write again; otherwise
        // the record would be saved at every fixed step.
        for (var i = 0; i < 10; i++)
        {
            director.CountDownCoinGift(0.02f);
        }

        Assert.Equal(writes + 1, scene.Services.Writes);
        Assert.Equal(atZero, DirectorScene.Data.coinCurTime);

        // The gift panel starts a new period.
        DirectorScene.Data.coinCurTime = 0.01f;
        director.CountDownCoinGift(0.02f);
        Assert.Equal(writes + 2, scene.Services.Writes);
    }

    [Fact]
    public void The_coin_gift_counts_down_at_the_fixed_step()
    {
        using var scene = new DirectorScene();
        scene.Started();
        DirectorScene.Data.coinCurTime = 1f;

        for (var i = 0; i < 25; i++)
        {
            scene.Frame();
        }

        // 25 frames of 0.02 s take 0.5 s off the starting 1 s. The margin of 0.05 allows for a
        // step or two more or less.
        Assert.InRange(DirectorScene.Data.coinCurTime, 0.45f, 0.55f);
    }

    [Fact]
    public void Per_level_virus_counts_follow_the_stream_and_the_passes()
    {
        using var scene = new DirectorScene();
        var director = scene.Started();
        var bridgeRemovals = 0;
        GameManager.Links.MapRemoveFirstBridgeItem = () => bridgeRemovals++;

        Assert.Equal(0, director.GetCurLevelVirusCount());
        // With no level in the list, RemoveLevel still removes a bridge item, and AddNewVirus
        // drops its count instead of failing.
        director.RemoveLevel();
        director.AddNewVirus(4);
        Assert.Empty(director.CurVirusCountsInLevels);
        Assert.Equal(1, bridgeRemovals);

        director.AddNewLevel();
        director.AddNewVirus(5);
        director.AddNewVirus(3);
        director.AddNewLevel();
        director.AddNewVirus(7);
        // New viruses are added to the newest level, so 5 + 3 makes 8 before the second level
        // takes 7. The current level is the first in the list, and passes remove from that end.
        Assert.Equal([8, 7], director.CurVirusCountsInLevels);
        Assert.Equal(8, director.GetCurLevelVirusCount());

        director.RemoveLevel();
        Assert.Equal(7, director.GetCurLevelVirusCount());
        director.RemoveLevel();
        Assert.Equal(0, director.GetCurLevelVirusCount());
        Assert.Equal(3, bridgeRemovals);
    }

    [Fact]
    public void A_game_over_returns_to_the_home_screen_a_quarter_second_later()
    {
        using var scene = new DirectorScene();
        var director = scene.Started();

        director.OnGameOverHandler(null, new Ecs_GameHandler.EcsParam_EventArgs());

        Assert.Equal(1, DirectorScene.Data.countLost);
        Assert.Equal(["TrackExit"], scene.Services.Calls);
        // Four steps reach 0.2 s, short of the quarter second; two more reach 0.3 s and set off
        // LoadMain.
        DirectorScene.RunDelayedCalls(0.2f);
        Assert.DoesNotContain("LoadMain", scene.Services.Calls);
        DirectorScene.RunDelayedCalls(0.1f);
        Assert.Equal(["TrackExit", "LoadMain"], scene.Services.Calls);
    }

    [Fact]
    public void Calls_still_pending_when_the_director_goes_do_not_reach_the_next_scene()
    {
        using var scene = new DirectorScene();
        var director = scene.Started();
        // Leaves two delayed calls pending, LoadMain from the game over and LevelEnd from the
        // pass. Destruction has to cancel both, as the services they would reach are process-wide.
        director.OnGameOverHandler(null, new Ecs_GameHandler.EcsParam_EventArgs());
        director.OnLevelPassHandler(null, new ItemCollisionSystem.ItemCollision_EventArgs { itemType = ItemType.CheckPoint });

        SceneObject.Destroy(director.SceneObject);
        scene.Frame();
        // One second is well past both delays, so a call that survived the destruction would show
        // in the log.
        DirectorScene.RunDelayedCalls(1f);

        Assert.DoesNotContain("LoadMain", scene.Services.Calls);
        Assert.DoesNotContain(scene.Services.Calls, c => c.StartsWith("LevelEnd", StringComparison.Ordinal));
    }
}
