/*
 * Checks what a program start does to the saved play count and free skin spin, how the launch
 * hooks run, and when the main root opens and clears panels. The constructor writes the small flow
 * scenes, StartProgram loads Launch and runs a frame, and later steps move between scenes through
 * Loader.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Flow;

[Collection(FlowCollection.Name)]
public sealed class LaunchTests : FlowFixture
{
    public LaunchTests()
    {
        WriteFlowScenes();
    }

    private void StartProgram()
    {
        Assert.True(SceneManager.LoadScene("Launch"));
        Frame();
    }

    /// <summary>
    /// The default of -1 tells a key that was never written from a stored 0.
    /// </summary>
    private static (int PlayNum, int FreeSpin) Stored() => (Prefs.GetInt("gamePlayNum", -1), Prefs.GetInt("isFreeSkinTurntable", -1));

    /// <summary>
    /// Saved play count, saved free spin and expected count after one start. A null leaves the key
    /// unwritten and counts as 0, so null gives 1 and 7 gives 8.
    /// </summary>
    public static TheoryData<int?, bool?, int> SavedBefore => new()
    {
        { null, null, 1 },
        { 0, false, 1 },
        { 7, false, 8 },
        { 41, true, 42 },
    };

    [Theory]
    [MemberData(nameof(SavedBefore))]
    public void Each_start_counts_once_and_frees_the_skin_spin_and_a_reload_of_main_changes_neither(int? playNum, bool? freeSpin, int expected)
    {
        if (playNum is { } n) Prefs.SetInt("gamePlayNum", n);
        if (freeSpin is { } f) Prefs.SetInt("isFreeSkinTurntable", f ? 1 : 0);

        StartProgram();
        Frames(3);
        Assert.Equal((expected, 1), Stored());
        Assert.Equal(expected, GameDataManager.gameParam.gamePlayNum);
        Assert.True(GameDataManager.gameParam.isFreeSkinTurntable);

        // The free spin gets used in the main scene, then the run ends and the main scene reloads.
        SceneObject.Find("Launch")!.GetComponent<Lanch>()!.GameStart();
        RunUntil(() => ActiveScene == "Main");
        GameDataManager.gameParam.isFreeSkinTurntable = false;
        GameDataManager.Instance.writeData();
        for (int reload = 0; reload < 2; reload++)
        {
            // Taken before the load because Main is already active: the name alone would end the
            // wait at once, while the old root's destruction shows that the reload happened.
            var root = SceneObject.Find("GameRoot");
            Loader.Load(Loader.Scene.Main, false);
            RunUntil(() => ActiveScene == "Main" && root!.IsDestroyed);
        }
        Assert.Equal((expected, 0), Stored());

        // The second start counts once more and frees the spin again, so a saved 7 has gone to 8
        // and now reaches 9.
        Data.Restart();
        StartProgram();
        Assert.Equal((expected + 1, 1), Stored());
    }

    [Fact]
    public void The_services_start_in_order_before_the_saved_data_and_a_failing_one_does_not_stop_the_launch()
    {
        var calls = new List<string>();
        LaunchServices.Analytics = () => calls.Add("analytics:" + GameDataManager.IsLoaded);
        // Throws between the two recording hooks, so the back key entry below proves that the
        // launch carried on.
        LaunchServices.Ads = () => throw new InvalidOperationException("no network");
        LaunchServices.BackKey = () => calls.Add("back key:" + GameDataManager.IsLoaded);

        StartProgram();

        Assert.Equal(["analytics:False", "back key:False"], calls);
        Assert.Equal(1, GameDataManager.gameParam.gamePlayNum);
        Assert.Contains(Errors, e => e.StartsWith("launch: ads failed to start", StringComparison.Ordinal) && e.Contains("no network", StringComparison.Ordinal));
    }

    [Fact]
    public void The_main_root_opens_the_home_panel_at_its_first_frame_and_clears_the_panels_when_its_scene_goes()
    {
        var calls = new List<string>();
        GameRootPanels.PushHomePanel = () => calls.Add("push " + ActiveScene);
        GameRootPanels.ClearAllPanel = () => calls.Add("clear " + ActiveScene);

        Loader.Load(Loader.Scene.Main, false);
        RunUntil(() => ActiveScene == "Main");
        Assert.Equal(["push Main"], calls);

        Loader.Load(Loader.Scene.Main, false);
        RunUntil(() => ActiveScene == "Loading");
        // The hook reads the active scene when it runs, so "clear Main" shows that the panels are
        // cleared before Loading becomes active.
        Assert.Equal(["push Main", "clear Main"], calls);
        RunUntil(() => ActiveScene == "Main");
        Assert.Equal(["push Main", "clear Main", "push Main"], calls);
    }
}
