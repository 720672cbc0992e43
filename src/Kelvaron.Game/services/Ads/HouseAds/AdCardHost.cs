/*
 * Turns an AdCard into a visible overlay and drives its clock. HouseAdsServer hands a card to
 * Presenter, Show builds a canvas with this script on it, and Update then advances the card until
 * it is over and destroys the canvas. The outcome travels through the card's own callback, so
 * nothing here reports it separately.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// Shows a house-ad card over the whole window and runs it on real (unscaled) frame time. The backdrop catches
/// the pointer, so nothing underneath is touched while the card is up.
/// </summary>
public sealed class AdCardHost : SceneScript
{
    public static readonly IAdCardPresenter Presenter = new HostPresenter();

    private AdCard? _card;
    private Text? _countdown;

    internal AdCard? Card => _card;

    internal static AdCardHost Show(AdCard card)
    {
        var root = OverlayWidgets.PersistentCanvas("HouseAdCard", OverlayWidgets.OverlaySortOrder + 50);
        var host = root.AddComponent<AdCardHost>();
        host.Build(card);
        return host;
    }

    protected override void Update()
    {
        if (_card is null) return;
        // Unscaled time keeps the countdown running while the game behind the ad is paused.
        // Reaching the full duration ends the card inside this call, so its callback runs before
        // the lines below.
        _card.Advance(Time.UnscaledDeltaTime);
        if (_countdown is not null) _countdown.Content = CountdownText(_card);
        if (_card.IsOver) SceneObject.Destroy(SceneObject);
    }

    /// <summary>
    /// If the canvas goes away early, the card ends as Failed and its callback still fires; after a
    /// normal end Abort does nothing.
    /// </summary>
    protected override void OnDestroy() => _card?.Abort();

    /// <summary>
    /// SecondsLeft rounds up: with a duration of 5 and 2.3 elapsed, 2.7 remain and a rewarded card
    /// reads "Reward in 3".
    /// </summary>
    internal static string CountdownText(AdCard card) => card.Kind == AdCardKind.Rewarded
        ? card.IsOver ? "Reward earned" : $"Reward in {card.SecondsLeft}"
        : $"Closes in {card.SecondsLeft}";

    private void Build(AdCard card)
    {
        // Set before the widgets are built: if building throws, the server aborts the card, and an
        // Update that sees it over can still remove the half-built canvas.
        _card = card;
        var root = SceneObject;

        var backdrop = OverlayWidgets.Child(root, "Backdrop", typeof(Image));
        OverlayWidgets.Stretch(backdrop);
        backdrop.GetComponent<Image>()!.Color = OverlayWidgets.Backdrop;

        var panel = OverlayWidgets.Panel(root, "Card", OverlayWidgets.CardColor, Vector2.Zero, new Vector2(600f, 860f)).SceneObject;
        OverlayWidgets.Label(panel, "Badge", "AD", 28, new Vector2(-240f, 380f), new Vector2(80f, 44f), OverlayWidgets.Accent, FontStyle.Bold);
        OverlayWidgets.Label(panel, "Title", "Kelvaron", 84, new Vector2(0f, 220f), new Vector2(540f, 120f), OverlayWidgets.Ink, FontStyle.Bold);
        OverlayWidgets.Label(panel, "Tagline", "Push every virus off the sky bridges!", 40, new Vector2(0f, 60f), new Vector2(520f, 140f), OverlayWidgets.Ink);
        _countdown = OverlayWidgets.Label(panel, "Countdown", CountdownText(card), 36, new Vector2(0f, -120f), new Vector2(520f, 60f), OverlayWidgets.Ink);
        string label = card.Kind == AdCardKind.Rewarded ? "Skip" : "Close";
        // The button only ends the card; the next Update takes the canvas down.
        OverlayWidgets.ButtonWithLabel(panel, "Btn_close", label, new Vector2(0f, -320f), new Vector2(320f, 110f), card.Dismiss);
    }

    private sealed class HostPresenter : IAdCardPresenter
    {
        public void Present(AdCard card) => Show(card);
    }
}
