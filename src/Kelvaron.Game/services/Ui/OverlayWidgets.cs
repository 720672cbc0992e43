/*
 * Builds overlay UI trees in code: a root canvas kept across scene loads, and under it rounded
 * panels, text labels and buttons. Panel and Label create their object through Child and set its
 * rectangle with Place, while ButtonWithLabel is composed from a panel and a stretched label. The
 * class keeps no reference to what it builds, so the caller has to hold on to the returned object.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game;

/// <summary>Small builders for the services' overlays (ad cards, toasts, prompts), which are made in code.</summary>
internal static class OverlayWidgets
{
    public const int OverlaySortOrder = 900;

    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.12f, 0.85f);
    public static readonly Color CardColor = new(0.97f, 0.96f, 1f, 1f);
    public static readonly Color Ink = new(0.16f, 0.18f, 0.28f, 1f);
    public static readonly Color Accent = new(0.42f, 0.62f, 0.98f, 1f);

    /// <summary>A root canvas that survives scene loads.</summary>
    public static SceneObject PersistentCanvas(string name, int sortOrder = OverlaySortOrder)
    {
        var root = new SceneObject(name, typeof(RectTransform), typeof(Canvas));
        root.GetComponent<Canvas>()!.SortOrder = sortOrder;
        SceneObject.DontDestroyOnLoad(root);
        return root;
    }

    public static SceneObject Child(SceneObject parent, string name, params Type[] components)
    {
        // RectTransform takes slot 0 and the requested types follow, so asking for Image gives
        // RectTransform, Image. Place and Stretch depend on it, because they use RectTransform
        // without a null check.
        var types = new Type[components.Length + 1];
        types[0] = typeof(RectTransform);
        components.CopyTo(types, 1);
        var child = new SceneObject(name, types);
        child.Transform.SetParent(parent.Transform, false);
        return child;
    }

    public static void Stretch(SceneObject obj)
    {
        var rt = obj.RectTransform!;
        // With the anchors at opposite corners of the parent, a zero SizeDelta means the same size
        // as the parent.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    public static void Place(SceneObject obj, Vector2 position, Vector2 size)
    {
        var rt = obj.RectTransform!;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
    }

    public static Image Panel(SceneObject parent, string name, Color color, Vector2 position, Vector2 size)
    {
        var obj = Child(parent, name, typeof(Image));
        Place(obj, position, size);
        var image = obj.GetComponent<Image>()!;
        image.Color = color;
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = 36f;
        return image;
    }

    public static Text Label(SceneObject parent, string name, string content, int fontSize, Vector2 position, Vector2 size, Color color, FontStyle style = FontStyle.Normal)
    {
        var obj = Child(parent, name, typeof(Text));
        Place(obj, position, size);
        var text = obj.GetComponent<Text>()!;
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Style = style;
        return text;
    }

    public static Button ButtonWithLabel(SceneObject parent, string name, string label, Vector2 position, Vector2 size, Action onClick)
    {
        var image = Panel(parent, name, Accent, position, size);
        // Half the height rounds the ends fully, replacing the radius set by Panel: a height of 80
        // gives 40.
        image.CornerRadius = size.Y * 0.5f;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(onClick);
        // The font is half the button's height, at most 44: a height of 60 gives 30, 120 gives 44.
        // The zero position and size do not matter, since Stretch sets the rectangle next.
        var text = Label(image.SceneObject, "Label", label, (int)MathF.Min(44f, size.Y * 0.5f), Vector2.Zero, Vector2.Zero, Color.White, FontStyle.Bold);
        Stretch(text.SceneObject);
        return button;
    }
}
