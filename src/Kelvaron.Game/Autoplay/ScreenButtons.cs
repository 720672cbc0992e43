using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Autoplay;

/// <summary>A button a person could press now, and where on the window (pixels, y up).</summary>
public readonly record struct ScreenButton(Button Button, string Name, Vector2 Pixel, int Rank);

/// <summary>
/// Finds the buttons of the UI as it was drawn last frame that a finger could press: active, interactable, visible,
/// and topmost under their own centre (so a button under an open overlay is not one). Ranks them the way a player
/// who wants to get on with the game would pick: take the reward or confirm first, close or decline last.
/// </summary>
public sealed class ScreenButtons
{
    // Confirm or take what is offered first; a plain close comes next (on a wheel it takes the prize and goes on),
    // then what costs an ad for more of the same, and the ways of declining last.
    private static readonly string[] Best = ["ok", "get", "get2", "claim", "yes", "signin", "a", "close", "continue", "start", "again", "b"];
    private static readonly string[] Worst = ["cancel", "x", "no", "back", "skip", "exit"];

    private readonly List<ScreenButton> found = [];
    private readonly Stack<Transform> walk = new();

    /// <summary>The buttons of the last <see cref="Scan"/>, best first.</summary>
    public IReadOnlyList<ScreenButton> Found => found;

    public void Scan(UiSystem ui)
    {
        found.Clear();
        var canvases = ui.Canvases;
        for (int c = 0; c < canvases.Count; c++)
        {
            var canvas = canvases[c];
            if (canvas.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            walk.Clear();
            walk.Push(canvas.Transform);
            while (walk.Count > 0)
            {
                var t = walk.Pop();
                if (!t.SceneObject.ActiveSelf) continue;
                if (t.SceneObject.GetComponent<Button>() is { } button && Pressable(ui, button, out var pixel))
                {
                    found.Add(new ScreenButton(button, button.SceneObject.Name, pixel, RankOf(button)));
                }
                for (int i = t.ChildCount - 1; i >= 0; i--) walk.Push(t.GetChild(i));
            }
        }

        // Stable insertion sort by rank keeps the drawing order among equals.
        for (int i = 1; i < found.Count; i++)
        {
            var b = found[i];
            int j = i - 1;
            while (j >= 0 && found[j].Rank > b.Rank)
            {
                found[j + 1] = found[j];
                j--;
            }
            found[j + 1] = b;
        }
    }

    /// <summary>Lower is better: a known good word of the name or of a bound method, then anything else, then the ways out.</summary>
    public static int RankOf(Button button)
    {
        int rank = RankOfName(button.SceneObject.Name);
        foreach (var call in button.OnClick.Calls) rank = Math.Min(rank, RankOfName(call.Method));
        return rank;
    }

    public static int RankOfName(string name)
    {
        var word = Word(name);
        for (int i = 0; i < Best.Length; i++)
        {
            if (word.Equals(Best[i], StringComparison.OrdinalIgnoreCase)) return i;
        }
        for (int i = 0; i < Worst.Length; i++)
        {
            if (word.Equals(Worst[i], StringComparison.OrdinalIgnoreCase)) return 100 + i;
        }
        return 50;
    }

    private static readonly string[] Prefixes = ["btn_", "button_", "btn", "button"];

    // "Btn_get2" → "get2", "Button_A" → "A", "btn_Ok" → "Ok".
    private static ReadOnlySpan<char> Word(string name)
    {
        var s = name.AsSpan().Trim();
        foreach (var prefix in Prefixes)
        {
            if (s.Length > prefix.Length && s.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return s[prefix.Length..];
        }
        return s;
    }

    private static bool Pressable(UiSystem ui, Button button, out Vector2 pixel)
    {
        pixel = default;
        if (button.IsDestroyed || !button.IsInteractable || button.SceneObject.Transform is not RectTransform rt) return false;
        if (!UiGeometry.TryGetRect(rt, out var rect, out var toCanvas, out var canvas) || canvas is null) return false;
        if (rect.Width <= 1f || rect.Height <= 1f || !Visible(button.SceneObject.Transform)) return false;
        pixel = Vector2.Transform(Vector2.Transform(rect.Center, toCanvas), canvas.CanvasToPixels);
        return ReferenceEquals(PressHandlerAt(ui, pixel), button);
    }

    /// <summary>The control that a press at <paramref name="pixel"/> would reach, as the UI routes it; null over the game.</summary>
    public static object? PressHandlerAt(UiSystem ui, Vector2 pixel)
    {
        for (Transform? t = ui.Raycast(pixel)?.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is IPointerPressHandler handler and Behaviour { IsActiveAndEnabled: true }) return handler;
            }
            if (t.SceneObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    // A control faded out by its canvas groups is not something a person sees to press.
    private static bool Visible(Transform t)
    {
        float alpha = 1f;
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (p.SceneObject.GetComponent<CanvasGroup>() is not { Enabled: true } group) continue;
            alpha *= group.Alpha;
            if (group.IgnoreParentGroups) break;
        }
        return alpha > 0.2f;
    }
}
