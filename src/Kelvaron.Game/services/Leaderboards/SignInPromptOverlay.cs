/*
 * Shows the sign-in question on its own persistent canvas and reports the choice through a single
 * callback. LocalPlayGames reaches it through Prompt, whose Ask calls Open. Both buttons and the
 * object's destruction end in Answer, which passes on the first result and ignores later ones.
 * LocalPlayGames keeps its waiting callers until that answer comes, so each way of closing must
 * lead there.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>The one-time question before the first sign-in: sign in under the desktop user name, or not now.</summary>
public sealed class SignInPromptOverlay : SceneScript
{
    public static readonly ISignInPrompt Prompt = new OverlayPrompt();

    private Action<bool>? _answer;

    internal static SignInPromptOverlay Open(string userName, Action<bool> answer)
    {
        var root = OverlayWidgets.PersistentCanvas("SignInPrompt");
        var overlay = root.AddComponent<SignInPromptOverlay>();
        overlay._answer = answer;

        var backdrop = OverlayWidgets.Child(root, "Backdrop", typeof(Kelvaron.Engine.Ui.Image));
        OverlayWidgets.Stretch(backdrop);
        backdrop.GetComponent<Kelvaron.Engine.Ui.Image>()!.Color = OverlayWidgets.Backdrop;
        var panel = OverlayWidgets.Panel(root, "Panel", OverlayWidgets.CardColor, Vector2.Zero, new Vector2(620f, 520f)).SceneObject;
        OverlayWidgets.Label(panel, "Title", "Leaderboards", 56, new Vector2(0f, 170f), new Vector2(560f, 80f), OverlayWidgets.Ink, Kelvaron.Engine.Ui.FontStyle.Bold);
        OverlayWidgets.Label(panel, "Question", $"Sign in as {userName}?\nYour scores are kept on this computer.", 34, new Vector2(0f, 30f), new Vector2(560f, 160f), OverlayWidgets.Ink);
        OverlayWidgets.ButtonWithLabel(panel, "Btn_signIn", "Sign in", new Vector2(-140f, -170f), new Vector2(250f, 100f), () => overlay.Answer(true));
        OverlayWidgets.ButtonWithLabel(panel, "Btn_close", "Not now", new Vector2(140f, -170f), new Vector2(250f, 100f), () => overlay.Answer(false));
        return overlay;
    }

    public void Answer(bool yes)
    {
        // The field is cleared before Destroy because OnDestroy calls Answer(false). After a click
        // on "Sign in", that second call finds null and returns, so the yes is not followed by a
        // no.
        var answer = _answer;
        _answer = null;
        if (answer is null) return;
        SceneObject.Destroy(SceneObject);
        // Called last, when this overlay is already on its way out, so the callback may open
        // another screen.
        answer(yes);
    }

    // Taken down without an answer (the program quits): the sign-in did not happen.
    protected override void OnDestroy() => Answer(false);

    private sealed class OverlayPrompt : ISignInPrompt
    {
        public void Ask(string userName, Action<bool> answer) => Open(userName, answer);
    }
}
