using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;
using Kelvaron.Game.Tests.Fixtures;

namespace Kelvaron.Game.Tests.Home;

/// <summary>The home panel reaches the saved record, the tween runner, the delayed calls and the controller's hooks, all process-wide.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class HomeCollection
{
    public const string Name = "Home panel";
}

/// <summary>
/// The game's home panel template under a UI root named "Canvas", in a content folder of its own where the overlays
/// it opens are plain objects, so a test sees which overlay opened. Frames advance the scene scripts and the tweens.
/// </summary>
public abstract class HomeFixture : PanelFixture
{
    public const float Dt = 1f / 50f;

    public static readonly string[] Overlays =
    [
        "SetPanel", "AchievementsPanel", "StorePanel", "CoinAdsPanel", "SkinTurntablePanel", "ArmsTurntablePanel", "SkipLevelPanel",
    ];

    protected HomeFixture()
        : base(
            "home",
            Dt,
            ["Pref/UI/CoverPanel.json"],
            Overlays.Select(o => ($"Pref/UI/{o}.json", $$"""{ "name": "{{o}}", "rectTransform": {} }""")),
            ResetShared)
    {
    }

    protected string[] Errors
    {
        get
        {
            lock (Logged) return [.. Logged.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)];
        }
    }

    /// <summary>A home panel made from the template, as the panel manager makes it; its first frame has not run yet.</summary>
    protected CoverPanel CreatePanel()
    {
        var template = Resources.Load<SceneObject>("Pref/UI/CoverPanel") ?? throw new InvalidOperationException("no home panel template");
        return SceneObject.Instantiate(template, Canvas.Transform).GetComponent<CoverPanel>()!;
    }

    /// <summary>A panel past its opening fade, in "Cover" with the menu shown.</summary>
    protected CoverPanel PanelInCover()
    {
        var panel = CreatePanel();
        Run(2.2f);
        Assert.Equal(CoverPanel.StateCover, panel.CurState);
        Assert.False(panel.isChanging);
        return panel;
    }

    /// <summary>A panel in "Game" after its menu and pause button have finished fading.</summary>
    protected CoverPanel PanelInGame()
    {
        var panel = PanelInCover();
        panel.Btn_Start();
        Run(1.7f);
        Assert.False(panel.isChanging);
        return panel;
    }

    /// <summary>Names of the overlays opened so far, in order.</summary>
    protected string[] OpenedOverlays =>
        [.. Enumerable.Range(0, Canvas.Transform.ChildCount).Select(i => Canvas.Transform.GetChild(i).Name)
            .Where(n => Overlays.Any(o => n == o + "(Clone)")).Select(n => n.Replace("(Clone)", "", StringComparison.Ordinal))];

    protected int Coins => Enumerable.Range(0, Canvas.Transform.ChildCount).Count(i => Canvas.Transform.GetChild(i).Name == "CoinPref(Clone)");

    private static void ResetShared()
    {
        HomePanelHooks.CurrentLevelPoint = null;
        HomePanelHooks.AchievementsClaimable = null;
        Ecs_GameHandler.ReadHomePanel = null;
        AdGameHooks.ShowContinueCover = null;
    }
}
