using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>
/// Where the two-button message box sits on a screen of W × H pixels, in the top-left, y-down terms it is
/// described in: a group of W/2.5 × H/3.5 centred on the screen, the message box filling it, "O" and "X" side
/// by side in its lower part.
/// </summary>
public readonly record struct MessageBoxLayout(Vector2 GroupSize, Vector2 OkPosition, Vector2 CancelPosition, Vector2 ButtonSize, int BoxFontSize, int ButtonFontSize)
{
    public static MessageBoxLayout For(int screenWidth, int screenHeight)
    {
        var group = new Vector2(screenWidth / 2.5f, screenHeight / 3.5f);
        float w = group.X, h = group.Y;
        var button = new Vector2(w / 3f, h / 3.3f);
        return new MessageBoxLayout(group, new Vector2(w / 2f - w / 3f - 30f, h / 1.7f), new Vector2(w / 2f + 30f, h / 1.7f), button,
            screenWidth / 22, screenWidth / 21);
    }
}

/// <summary>The message box's view, laid out in screen pixels.</summary>
internal static class MessageBoxView
{
    public static SceneObject Build(Transform parent, string message, int screenWidth, int screenHeight, Action<bool> close)
    {
        var layout = MessageBoxLayout.For(screenWidth, screenHeight);
        var root = new SceneObject("MessageBox", typeof(RectTransform), typeof(Canvas));
        root.Transform.SetParent(parent, false);
        var canvas = root.GetComponent<Canvas>()!;
        canvas.SortOrder = OverlayWidgets.OverlaySortOrder + 80;
        // One canvas unit per pixel of the screen it was laid out for.
        canvas.ReferenceResolution = new Vector2(screenWidth, screenHeight);

        var group = OverlayWidgets.Child(root, "Group");
        OverlayWidgets.Place(group, Vector2.Zero, layout.GroupSize);

        var box = OverlayWidgets.Child(group, "Box", typeof(Image));
        OverlayWidgets.Stretch(box);
        var boxImage = box.GetComponent<Image>()!;
        boxImage.Color = new Color(0.12f, 0.13f, 0.18f, 0.92f);
        boxImage.Shape = ImageShape.RoundedRectangle;
        boxImage.CornerRadius = 12f;
        var text = OverlayWidgets.Label(box, "Message", message, layout.BoxFontSize, Vector2.Zero, Vector2.Zero, Color.White);
        OverlayWidgets.Stretch(text.SceneObject);
        text.Alignment = TextAnchor.UpperCenter;

        AddButton(group, "O", layout.OkPosition, layout, () => close(true));
        AddButton(group, "X", layout.CancelPosition, layout, () => close(false));
        return root;
    }

    private static void AddButton(SceneObject group, string label, Vector2 topLeft, MessageBoxLayout layout, Action onClick)
    {
        var button = OverlayWidgets.ButtonWithLabel(group, "Btn_" + label, label, Vector2.Zero, layout.ButtonSize, onClick);
        var rt = button.SceneObject.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0f, 1f);
        rt.AnchoredPosition = new Vector2(topLeft.X, -topLeft.Y);
        var labelText = button.SceneObject.GetComponentInChildren<Text>()!;
        labelText.FontSize = layout.ButtonFontSize;
        labelText.Style = FontStyle.Normal;
        if (button.TargetGraphic is Image image) image.CornerRadius = 10f;
    }
}
