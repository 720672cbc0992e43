/*
 * Builds the leaderboard screen entirely in code on its own persistent canvas. LocalPlayGames
 * hands finished pages to Presenter, which forwards them to Open. Open closes any overlay already
 * up, sizes one panel to fit the rows and then lays the boards out from the top down. The close
 * button destroys the whole object, so the pages are a snapshot and a new Open is needed to show
 * newer scores.
 */
using System.Globalization;
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>The leaderboard screen: each board's best scores, one column of rows per board, and a close button.</summary>
public sealed class LeaderboardOverlay : SceneScript
{
    public static readonly ILeaderboardPresenter Presenter = new OverlayPresenter();

    private const float RowHeight = 44f;

    internal static LeaderboardOverlay Open(IReadOnlyList<LeaderboardPage> pages)
    {
        // At most one leaderboard screen should stay up, so an earlier one is closed before the
        // new root exists and cannot be found by this search.
        foreach (var open in SceneObject.FindObjectsOfType<LeaderboardOverlay>()) open.Btn_close();

        var root = OverlayWidgets.PersistentCanvas("LeaderboardOverlay");
        var overlay = root.AddComponent<LeaderboardOverlay>();
        var backdrop = OverlayWidgets.Child(root, "Backdrop", typeof(Image));
        OverlayWidgets.Stretch(backdrop);
        backdrop.GetComponent<Image>()!.Color = OverlayWidgets.Backdrop;

        // Must match the steps of y below: each board takes 60 for its title, 44 per row and 30 of
        // gap, and an empty board still needs one row for its notice. One board with 10 entries
        // gives 220 + 90 + 440 = 750.
        float height = 220f + pages.Sum(p => 90f + RowHeight * Math.Max(1, p.Entries.Count));
        var panel = OverlayWidgets.Panel(root, "Panel", OverlayWidgets.CardColor, Vector2.Zero, new Vector2(640f, height)).SceneObject;
        float top = height * 0.5f;
        OverlayWidgets.Label(panel, "Title", "Leaderboards", 56, new Vector2(0f, top - 60f), new Vector2(580f, 80f), OverlayWidgets.Ink, FontStyle.Bold);

        // Positions count from the panel's centre, so top is half the height and y falls as rows
        // are added.
        float y = top - 140f;
        foreach (var page in pages)
        {
            OverlayWidgets.Label(panel, "Board", page.Title, 38, new Vector2(0f, y), new Vector2(580f, 56f), OverlayWidgets.Accent, FontStyle.Bold);
            y -= 60f;
            if (page.Entries.Count == 0)
            {
                OverlayWidgets.Label(panel, "Empty", "No scores yet", 30, new Vector2(0f, y), new Vector2(580f, RowHeight), OverlayWidgets.Ink);
                y -= RowHeight;
            }
            foreach (var entry in page.Entries)
            {
                var name = OverlayWidgets.Label(panel, "Player", $"{entry.Rank}. {entry.Player}", 30, new Vector2(-80f, y), new Vector2(420f, RowHeight), OverlayWidgets.Ink);
                name.Alignment = TextAnchor.MiddleLeft;
                var score = OverlayWidgets.Label(panel, "Score", entry.Score.ToString(CultureInfo.InvariantCulture), 30, new Vector2(210f, y), new Vector2(160f, RowHeight), OverlayWidgets.Ink, FontStyle.Bold);
                score.Alignment = TextAnchor.MiddleRight;
                y -= RowHeight;
            }
            y -= 30f;
        }
        OverlayWidgets.ButtonWithLabel(panel, "Btn_close", "Close", new Vector2(0f, -top + 70f), new Vector2(280f, 96f), overlay.Btn_close);
        return overlay;
    }

    public void Btn_close() => SceneObject.Destroy(SceneObject);

    private sealed class OverlayPresenter : ILeaderboardPresenter
    {
        public void Show(IReadOnlyList<LeaderboardPage> pages) => Open(pages);
    }
}
