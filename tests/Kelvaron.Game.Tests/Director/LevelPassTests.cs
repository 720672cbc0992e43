/*
 * Checks what the director does when a checkpoint or final point is passed, by calling its
 * level-pass handler directly on a fresh scene. The work comes in two stages: record, effect,
 * sound and level list change during the call, while the report, ads, skin trial and theme change
 * wait for a delayed call. So the tests look once right after the handler and again after
 * RunDelayedCalls. Record values go in before Started, and links only after the scene is built,
 * because its constructor clears them.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using ItemArgs = Kelvaron.Game.ItemCollisionSystem.ItemCollision_EventArgs;

namespace Kelvaron.Game.Tests.Director;

[Collection(DirectorCollection.Name)]
public sealed class LevelPassTests
{
    /// <summary>
    /// The position matters only through the log: z = -40 comes back in the "Effect 0 (0, 0, -40)"
    /// entry.
    /// </summary>
    private static ItemArgs Point(ItemType type) => new() { itemType = type, isPoint = true, pos = new Vector3(0, 0, -40) };

    [Fact]
    public void A_pass_resets_the_losses_shows_the_effect_trims_the_level_and_reports_a_tenth_of_a_second_later()
    {
        using var scene = new DirectorScene();
        DirectorScene.Data.onlevelLostCount = 4;
        DirectorScene.Data.curLevel = 3;
        DirectorScene.Data.countLevel = 1;
        var director = scene.Started();
        director.AddNewLevel();
        director.AddNewVirus(6);
        director.AddNewLevel();
        // Taken as a baseline after the setup, so that only writes made by the pass itself are
        // counted.
        var writes = scene.Services.Writes;

        director.OnLevelPassHandler(null, Point(ItemType.CheckPoint));

        Assert.Equal(0, DirectorScene.Data.onlevelLostCount);
        Assert.Equal(2, DirectorScene.Data.countLevel);
        Assert.Equal(writes + 1, scene.Services.Writes);
        // The list was [6, 0] before the pass. Dropping its first entry leaves [0], the level
        // added last.
        Assert.Equal([0], director.CurVirusCountsInLevels);
        Assert.Equal(["Effect 0 (0, 0, -40)", "Sound Sound_CheckPoint 1 1 0", "UpdateLevel"], scene.Services.Calls);

        // Three steps of 0.05 s carry the clock past the 0.1 s delay. Skip(3) leaves out the
        // immediate calls checked above. The report carries curLevel 3 and the already raised
        // countLevel 2, which is also the posted score.
        DirectorScene.RunDelayedCalls(0.15f);
        Assert.Equal(["LevelEnd 3 2 True", $"Score 2 {GPGSIds.leaderboard_level}"], scene.Services.Calls.Skip(3));
    }

    /// <summary>
    /// Pairs of rows isolate one condition each. Level 8 gives a trial with one locked skin but an
    /// ad with none. Level 36 gives an ad when countLevel goes from 5 to 6, but not from 1 to 2;
    /// the row going from 2 to 3 shows an ad too. Level 11 changes the theme at a final point but
    /// not at a checkpoint, and final points 1, 11, 21 and 31 change it while 16 does not.
    /// </summary>
    public static TheoryData<ItemType, int, int, int, bool, bool, bool> PassRules => new()
    {
        // point, curLevel after the pass, countLevel before, locked skins, trial, level ad, theme change
        { ItemType.CheckPoint, 8, 5, 1, true, false, false },
        { ItemType.CheckPoint, 8, 5, 0, false, true, false },
        { ItemType.CheckPoint, 15, 5, 3, true, false, false },
        { ItemType.CheckPoint, 36, 5, 1, false, true, false },
        { ItemType.CheckPoint, 36, 1, 1, false, false, false },
        { ItemType.CheckPoint, 5, 2, 1, false, true, false },
        { ItemType.CheckPoint, 11, 5, 1, false, true, false },
        { ItemType.FinalPoint, 11, 5, 1, false, false, true },
        { ItemType.FinalPoint, 21, 5, 0, false, false, true },
        { ItemType.FinalPoint, 31, 9, 0, false, false, true },
        { ItemType.FinalPoint, 16, 5, 0, false, false, false },
        { ItemType.FinalPoint, 1, 5, 0, false, false, true },
    };

    [Theory]
    [MemberData(nameof(PassRules))]
    public void Skin_trials_level_ads_and_theme_changes_follow_the_level_number(
        ItemType point, int curLevel, int countLevel, int lockedSkins, bool expectTrial, bool expectAd, bool expectTheme)
    {
        using var scene = new DirectorScene();
        DirectorScene.Data.curLevel = curLevel;
        DirectorScene.Data.countLevel = countLevel;
        var director = scene.Started();
        var home = new SceneObject("CoverPanel");
        scene.Services.Home = home.Transform;
        var themes = new List<int>();
        var trials = new List<SceneObject>();
        GameManager.Links.RolerLockedSkinCount = () => lockedSkins;
        GameManager.Links.MapChangeTheme = themes.Add;
        GameManager.Links.SkinTrialOpen = trials.Add;

        director.OnLevelPassHandler(null, Point(point));
        // The trial must not open inside the handler call; it belongs to the delayed stage.
        Assert.Empty(trials);
        DirectorScene.RunDelayedCalls(0.15f);

        Assert.Equal(expectTrial ? 1 : 0, trials.Count);
        Assert.Equal(expectAd, scene.Services.Calls.Contains("Ad Level level_pass True"));
        Assert.Equal(expectTheme ? [-1] : [], themes);
        Assert.Equal(point == ItemType.FinalPoint ? "Sound Sound_FinalPoint 0.8 1 0" : "Sound Sound_CheckPoint 1 1 0", scene.Services.Sounds.Single());
        if (expectTrial)
        {
            Assert.Same(home.Transform, trials[0].Transform.Parent);
            Assert.Equal(Vector2.Zero, trials[0].RectTransform!.AnchoredPosition);
        }
    }

    [Theory]
    [InlineData(GameStateData.State.Playing, true)]
    [InlineData(GameStateData.State.Dead, false)]
    public void The_skin_trial_pauses_play_and_shows_the_menu_only_when_it_paused(GameStateData.State state, bool expectPaused)
    {
        using var scene = new DirectorScene();
        DirectorScene.Data.curLevel = 8;
        // The controller's world has to exist before Started, since the director picks up its
        // GameHandler in its first frame.
        var controller = scene.Controller(state);
        var director = scene.Started();
        scene.Services.Home = new SceneObject("CoverPanel").Transform;
        var trials = 0;
        GameManager.Links.RolerLockedSkinCount = () => 2;
        GameManager.Links.SkinTrialOpen = _ => trials++;

        director.OnLevelPassHandler(null, Point(ItemType.CheckPoint));
        DirectorScene.RunDelayedCalls(0.15f);

        Assert.Same(controller, director.GameHandler);
        // From Playing, the state becomes Pause and CoverMode True is logged. From Dead, the state
        // stays as it was and the cover is left alone, yet the trial still opens once.
        Assert.Equal(expectPaused ? GameStateData.State.Pause : state, scene.ControllerState);
        Assert.Equal(expectPaused, scene.Services.Calls.Contains("CoverMode True"));
        Assert.Equal(1, trials);
    }

    [Fact]
    public void Without_a_home_panel_the_skin_trial_opens_nothing()
    {
        // Services.Home is left null, so HomePanel gives no parent for the trial panel, although
        // level 8 and two locked skins would otherwise open one.
        using var scene = new DirectorScene();
        DirectorScene.Data.curLevel = 8;
        var director = scene.Started();
        var trials = 0;
        GameManager.Links.RolerLockedSkinCount = () => 2;
        GameManager.Links.SkinTrialOpen = _ => trials++;

        director.OnLevelPassHandler(null, Point(ItemType.CheckPoint));
        DirectorScene.RunDelayedCalls(0.15f);

        Assert.Equal(0, trials);
        Assert.DoesNotContain(scene.Services.Calls, c => c.StartsWith("Ad ", StringComparison.Ordinal));
    }
}
