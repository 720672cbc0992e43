/*
 * Plays the real content from Launch through Loading to Main, frame by frame, and checks timing,
 * progress bar and log. A SceneLoaded handler stamps each scene's time, and RunUntil drives the
 * clock between the checks.
 */
using Kelvaron.Engine.Ecs;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Flow;

/// <summary>The game's own three scenes, played from the launch to the main scene.</summary>
[Collection(FlowCollection.Name)]
public sealed class ContentFlowTests() : FlowFixture(realContent: true)
{
    [Fact]
    public void The_program_goes_from_the_splash_through_loading_to_the_main_scene()
    {
        // The main scene's gameplay objects convert into the default world.
        using var world = World.Create("content flow", []);
        World.DefaultGameObjectInjectionWorld = world;
        var times = new Dictionary<string, double>();
        Runtime.SceneLoaded += s => times[s.Name] = Now;
        Assert.True(SceneManager.LoadScene("Launch"));
        times["Launch"] = Now;

        RunUntil(() => ActiveScene == "Loading");
        Assert.Equal(1, GameDataManager.gameParam.gamePlayNum);
        // At 1/16 s a frame and normal time scale, this admits 15 to 24 frames, 0.9375 to 1.5 s.
        Assert.InRange(times["Loading"] - times["Launch"], 0.9, 1.5);
        Assert.Equal("Kelvaron", SceneObject.Find("Canvas/Title")!.GetComponent<Text>()!.Content);

        var fill = SceneObject.Find("Canvas/Progress/Fill")!.GetComponent<Image>()!;
        var shown = new List<float>();
        RunUntil(() =>
        {
            // Sampling stops once Loading is no longer active, because the fill image belongs to
            // that scene.
            if (ActiveScene != "Loading") return true;
            shown.Add(fill.FillAmount);
            return false;
        });

        Assert.Equal("Main", ActiveScene);
        Assert.True(times["Main"] - times["Loading"] >= Loader.LoadDelay.Seconds);
        Assert.NotNull(SceneObject.Find("GameRoot")?.GetComponent<GameRoot>());
        Assert.NotNull(SceneObject.Find("Canvas")?.GetComponent<Canvas>());
        // Equal to its own sorted copy means the bar never moved backwards; repeated values are
        // allowed.
        Assert.Equal(shown.OrderBy(v => v), shown);
        // The last sample comes from the final check made in Loading, so a value just short of 1
        // is accepted.
        Assert.InRange(shown[^1], 0.8f, 1f);
        Assert.Equal(["scene: Launch", "scene: Loading", "scene: Main"], Logged.Select(l => l.Message).Where(m => m.StartsWith("scene:", StringComparison.Ordinal)));
        Assert.Empty(Errors);
        Assert.DoesNotContain(Logged, l => l.Level == LogLevel.Warning);
    }
}
