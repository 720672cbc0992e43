/*
 * Opens four kinds of overlay the way the game does, through the house ad server, the leaderboard
 * service and ExternalTool, and checks what the player sees and what is reported back. Each test
 * makes its overlay, advances the fixture's runtime with Frames so that timers and destruction
 * take effect, then looks the objects up in the scene. Only the ad card test goes through layout
 * and pointer input, by way of Click; the leaderboard and message box tests press their Button
 * components directly.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class OverlayViewTests : ServicesFixture
{
    private static readonly Vector2 Window = new(720f, 1280f);
    private readonly UiSystem ui = new();

    /// <summary>
    /// Lays the UI out again for the current scene, then sends a press and a release at the same
    /// pixel as two separate pointer steps, so that the button sees a whole click.
    /// </summary>
    private void Click(Vector2 pixels)
    {
        ui.Build(Runtime, Window);
        ui.ProcessPointer(new UiPointerState(pixels, Pressed: true, Released: false, Held: true), Dt);
        ui.ProcessPointer(new UiPointerState(pixels, Pressed: false, Released: true, Held: false), Dt);
    }

    private string[] Texts(SceneObject root) => root.GetComponentsInChildren<Text>().Select(t => t.Content).ToArray();

    [Fact]
    public void The_rewarded_card_covers_the_window_and_its_skip_button_reports_no_reward()
    {
        var server = new HouseAdsServer(new HouseAdsSettings(), () => 0f, AdCardHost.Presenter);
        var outcomes = new List<AdCardOutcome>();
        server.Show(AdCardKind.Rewarded, "REWARD-2222222", outcomes.Add);
        // Eight frames of 1/16 s make half a second, after which the countdown must still read 5.
        Frames(8);
        var host = SceneObject.FindObjectOfType<AdCardHost>()!;
        Assert.Contains("Reward in 5", Texts(host.SceneObject));

        ui.Build(Runtime, Window);
        // A hit 20 pixels from the corner proves that the backdrop reaches beyond the card's own
        // content; x = 360 is the middle of the 720-pixel window.
        Assert.Equal("Backdrop", ui.Raycast(new Vector2(20f, 20f))!.SceneObject.Name);
        Assert.Equal("Btn_close", ui.Raycast(new Vector2(360f, 320f))!.SceneObject.Name);
        Click(new Vector2(360f, 320f));
        Frames(1);

        Assert.Equal([AdCardOutcome.Closed], outcomes);
        Assert.True(host.SceneObject.IsDestroyed);
        Assert.False(server.IsShowing);
    }

    [Fact]
    public void The_leaderboard_overlay_lists_each_boards_best_scores_and_closes()
    {
        var games = new LocalPlayGames(() => Database, new AlwaysYes(), LeaderboardOverlay.Presenter, () => "ada", () => DateTime.UtcNow,
            () => [("L", "Levels passed"), ("G", "Coins collected")]);
        games.Authenticate(_ => { });
        games.ReportScore(12, "L", _ => { });
        games.ReportScore(30, "L", _ => { });

        games.ShowLeaderboardUI();
        var overlay = SceneObject.FindObjectOfType<LeaderboardOverlay>()!;

        // The two scores of 12 and 30 by one player collapse into a single row with the higher
        // one, and a board without scores keeps its heading above a placeholder line.
        Assert.Equal(["Leaderboards", "Levels passed", "1. ada", "30", "Coins collected", "No scores yet", "Close"], Texts(overlay.SceneObject));
        overlay.SceneObject.GetComponentsInChildren<Button>().Single().Press();
        Frames(1);
        Assert.True(overlay.SceneObject.IsDestroyed);
    }

    [Fact]
    public void The_message_box_answers_once_with_the_button_pressed()
    {
        var tool = ExternalTool.Instance!;
        var answers = new List<bool>();

        tool.ShowMsgBox("Quit the game?", answers.Add);
        var buttons = SceneObject.FindObjectsOfType<Button>();
        Assert.Equal(["Btn_O", "Btn_X"], buttons.Select(b => b.SceneObject.Name));
        // Both presses happen before any frame runs, so the second one reaches a box that has
        // already answered; only the false from Btn_X may be recorded.
        buttons[1].Press();
        buttons[0].Press();

        Assert.Equal([false], answers);
        Assert.False(tool.isShowMessageBox);
        Assert.Equal("", tool.messageStr);
    }

    [Fact]
    public void A_toast_fades_in_stays_and_fades_out_and_a_newer_one_replaces_it()
    {
        var tool = ExternalTool.Instance!;

        tool.ShowToastText("Press again to EXIT");
        tool.ShowToastText("Press again to EXIT");
        Frames(1);
        Assert.Single(SceneObject.FindObjectsOfType<ToastBubble>());
        // The cast rounds down, but together with the frame already run the time always passes
        // LifeSeconds.
        Frames((int)(ToastBubble.LifeSeconds / Dt));

        Assert.Empty(SceneObject.FindObjectsOfType<ToastBubble>());
        // Alpha climbs over the first 0.25 s, so 0.125 s gives 0.5, holds at 1 up to 3 s, then
        // falls over 0.5 s, so 3.25 s gives 0.5 again.
        Assert.Equal([0f, 0.5f, 1f, 1f, 0.5f, 0f], new[] { 0f, 0.125f, 0.25f, 3f, 3.25f, 3.5f }.Select(ToastBubble.AlphaAt));
    }

    private sealed class AlwaysYes : ISignInPrompt
    {
        public void Ask(string userName, Action<bool> answer) => answer(true);
    }
}
