/*
 * Follows Loader from a request, through the Loading scene, to the target scene. Each test begins
 * in Start with the flow scenes on disk; one list records every scene activated since then,
 * another the scene that was active at each unload event. The tests advance frames themselves and
 * compare those lists, the clock and the object roots.
 */
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Flow;

[Collection(FlowCollection.Name)]
public sealed class LoaderTests : FlowFixture
{
    private readonly List<string> activated = [];
    private readonly List<string> unloadedRaisedIn = [];
    private readonly EventHandler onUnloaded;

    public LoaderTests()
    {
        WriteFlowScenes();
        Runtime.ActiveSceneChanged += (_, next) => activated.Add(next.Name);
        // Held in a field so that CleanUp removes the very delegate added here; the event is
        // static and would otherwise keep this test's handler.
        onUnloaded = (sender, args) =>
        {
            Assert.Null(sender);
            Assert.Same(EventArgs.Empty, args);
            unloadedRaisedIn.Add(ActiveScene);
        };
        Loader.OnSceneUnLoaded += onUnloaded;
        Assert.True(SceneManager.LoadScene("Start"));
        // Drops the activation of Start, so the lists compared later hold only what the test
        // itself caused.
        activated.Clear();
    }

    protected override void CleanUp() => Loader.OnSceneUnLoaded -= onUnloaded;

    [Fact]
    public void A_load_passes_through_the_loading_scene_and_the_target_waits_the_delay()
    {
        // NaN sorts below every number, so the range check fails if either scene never reports its
        // load.
        double loadingFirstFrame = double.NaN, mainActive = double.NaN;
        Runtime.SceneLoaded += s =>
        {
            if (s.Name == "Loading") loadingFirstFrame = Now;
            if (s.Name == "Main") mainActive = Now;
        };

        Loader.Load(Loader.Scene.Main, false);

        // Raised at once, while the old scene is still the active one.
        Assert.Equal(["Start"], unloadedRaisedIn);
        RunUntil(() => ActiveScene == "Loading");
        Frame();
        Assert.NotNull(SceneObject.Find(Loader.HostObjectName)?.GetComponent<LoadingHost>());

        RunUntil(() => ActiveScene == "Main");
        Assert.Equal(["Loading", "Main"], activated);
        Assert.InRange(mainActive - loadingFirstFrame, Loader.LoadDelay.Seconds, Loader.LoadDelay.Seconds + 5 * Dt);
        Assert.Null(SceneObject.Find(Loader.HostObjectName));
        Assert.Single(unloadedRaisedIn);
        // The scene runtime logs each change once; the loader adds no line of its own.
        Assert.Equal(["scene: Start", "scene: Loading", "scene: Main"], Logged.Select(l => l.Message).Where(m => m.StartsWith("scene:", StringComparison.Ordinal)));
        Assert.Empty(Errors);
    }

    [Fact]
    public void Progress_is_whole_before_any_load_and_follows_the_target_load()
    {
        Assert.Equal(1f, Loader.GetLoadingProgress());

        Loader.Load(Loader.Scene.Main, false);
        var seen = new List<float>();
        RunUntil(() =>
        {
            // Sampled before the scene check, so the list also holds the value from before the
            // first frame.
            seen.Add(Loader.GetLoadingProgress());
            return ActiveScene == "Main";
        });

        Assert.NotNull(Loader.loadingAsyncOperation);
        Assert.True(Loader.loadingAsyncOperation!.Succeeded);
        Assert.Equal(1f, Loader.GetLoadingProgress());
        Assert.Contains(seen, p => p < 1f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_second_load_before_the_loading_scene_is_up_replaces_the_first(int framesBetween)
    {
        Loader.Load(Loader.Scene.Cover, false);
        Frames(framesBetween);
        Assert.NotEqual("Loading", ActiveScene);
        Loader.Load(Loader.Scene.Main, false);

        RunUntil(() => ActiveScene == "Main");
        // Waits on after Main is up, giving a leftover load of Cover time to show itself in the
        // list.
        Frames(3 * (int)(Loader.LoadDelay.Seconds / Dt));

        Assert.Equal(2, unloadedRaisedIn.Count);
        // Both requests enter Loading, but only the second reaches its target; Cover must not
        // appear.
        Assert.Equal(["Loading", "Loading", "Main"], activated);
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_loading_scene_opened_without_a_load_stays()
    {
        Assert.True(SceneManager.LoadScene("Loading"));
        Frames(3 * (int)(Loader.LoadDelay.Seconds / Dt));

        Assert.Equal("Loading", ActiveScene);
        Assert.Null(SceneObject.Find(Loader.HostObjectName));
        Assert.Equal(1f, Loader.GetLoadingProgress());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unloading_self_destroys_the_target_scenes_roots_at_the_end_of_the_frame(bool isUnloadSelf)
    {
        Loader.Load(Loader.Scene.Main, false);
        RunUntil(() => ActiveScene == "Main");
        var oldRoot = SceneObject.Find("GameRoot")!;

        Loader.Load(Loader.Scene.Main, isUnloadSelf);
        // Even with isUnloadSelf the root outlives the call itself and goes only when the frame
        // ends.
        Assert.False(oldRoot.IsDestroyed);
        Frame();

        Assert.Equal("Main", ActiveScene);
        Assert.Equal(isUnloadSelf, oldRoot.IsDestroyed);
        // Main is active before and after, so the wait needs a GameRoot that differs from the old
        // one.
        RunUntil(() => ActiveScene == "Main" && SceneObject.Find("GameRoot") is { } root && root != oldRoot);
        Assert.True(oldRoot.IsDestroyed);
    }

    [Fact]
    public void The_timed_step_cannot_be_restarted()
    {
        var step = Loader.LoadSceneAsync(Loader.Scene.Main);
        // The step is not advanced here; only Reset is called, and it must throw as a C#
        // iterator's does.
        Assert.Throws<NotSupportedException>(step.Reset);
    }
}
