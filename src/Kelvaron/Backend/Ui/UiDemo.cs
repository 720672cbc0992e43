/*
 * Opens a window, builds one canvas of sample widgets and runs a frame loop over it until the
 * frame count, a close request or the back input ends it. Each pass feeds the pointer to the UI,
 * ticks the scene runtime, rebuilds the draw list and hands it to UiRenderer. Build takes no
 * runtime and returns nothing, so it runs after StartNew, and its objects reach the screen through
 * the runtime given to the UI system. The small helpers at the end create and style the scene
 * objects that Build arranges.
 */
using System.Numerics;
using Kelvaron.Backend.Window;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;
using Raylib_cs;
using Color = Kelvaron.Engine.Mathematics.Color;
using Image = Kelvaron.Engine.Ui.Image;

namespace Kelvaron.Backend.Ui;

/// <summary>A developer view of the UI toolkit: a settings-like panel built in code, drawn in a window, pointer live.</summary>
public static class UiDemo
{
    private static readonly Color Sky = Color.FromHex("#BFE6FF");
    private static readonly Color Ink = Color.FromHex("#2F3E5C");
    private static readonly Color Orange = Color.FromHex("#FF9F43");
    private static readonly Color Mint = Color.FromHex("#3DD6A3");
    private static readonly Color Blue = Color.FromHex("#4AA8FF");

    /// <summary>Runs <paramref name="frames"/> frames and writes the last one to <paramref name="screenshotPath"/> when given.</summary>
    public static bool Run(int width, int height, int frames, string? screenshotPath, string? contentRoot = null, bool paced = true)
    {
        using var window = new GameWindow(width, height, paced ? 60 : 0);
        var runtime = SceneRuntime.StartNew(contentRoot);
        // Created after the window because it loads a shader, which needs the window's graphics
        // context. Using declarations dispose in reverse order, so its fonts, textures and shader
        // are released while the window still exists.
        using var renderer = new UiRenderer();
        var ui = new UiSystem();
        renderer.Attach(ui);
        Build();

        for (int frame = 0; frame < frames && !window.CloseRequested; frame++)
        {
            var input = window.SampleInput();
            // Leaves before BeginFrame, so no frame is left half drawn.
            if (input.BackPressed) break;
            // A fixed step, whatever the real frame time: 120 frames advance the scene by 2
            // seconds, paced or not.
            float dt = 1f / 60f;
            // Pointer and tick come before the UI build, so changes they make are in the list
            // drawn in this same frame.
            ui.ProcessPointer(new UiPointerState(input.PointerPosition, input.PointerPressed, input.PointerReleased, input.PointerHeld, Raylib.GetMouseWheelMove()), dt);
            runtime.Tick(dt);
            window.BeginFrame();
            // The same colour as Sky (BF, E6, FF are 191, 230, 255), so the backdrop matches the
            // stretched background image.
            Raylib.ClearBackground(new Raylib_cs.Color(191, 230, 255, 255));
            ui.Build(runtime, new Vector2(window.Width, window.Height));
            // Window and target sizes are passed separately because they can differ: an 800-wide
            // window with a 1600-wide target is drawn at twice the scale.
            renderer.Draw(ui.DrawList, new Vector2(window.Width, window.Height), new Vector2(window.FrameTarget.Texture.Width, window.FrameTarget.Texture.Height));
            window.EndFrame();
        }
        // False also when no path was given, so a false result from Run does not by itself mean
        // that something failed.
        bool shot = screenshotPath is not null && window.TakeScreenshot(screenshotPath);
        Log.Info($"ui demo: {ui.DrawList.Count} draw items, {renderer.AtlasCount} font atlases, " +
                 $"frame work p50 {window.Frames.Percentile(50):0.00} ms, p95 {window.Frames.Percentile(95):0.00} ms");
        return shot;
    }

    private static void Build()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));

        var background = Rect("Background", canvas, Vector2.Zero, Vector2.Zero, typeof(Image));
        Stretch(background);
        background.GetComponent<Image>()!.Color = Sky;

        // Same size as the panel but 14 units lower, and created first so that it lies beneath:
        // only its lower rim shows.
        var shadow = Rect("PanelShadow", canvas, new Vector2(0, -14), new Vector2(620, 900), typeof(Image));
        Rounded(shadow, new Color(0.1f, 0.25f, 0.45f, 0.18f), 56);

        var panel = Rect("Panel", canvas, new Vector2(0, 0), new Vector2(620, 900), typeof(Image), typeof(CanvasGroup));
        Rounded(panel, Color.White, 56);

        // A square strip under the header's lower half keeps only its top corners round and alone draws the lower edge.
        var headerBase = Rect("HeaderBase", panel, new Vector2(0, 345), new Vector2(620, 70), typeof(Image));
        headerBase.GetComponent<Image>()!.Color = Blue;
        // Measured from the panel's centre, the header spans 320 to 450 and the strip 310 to 380.
        // The header's bottom curves end at 320 + 56 = 376, so the strip hides them.
        var header = Rect("Header", panel, new Vector2(0, 385), new Vector2(620, 130), typeof(Image));
        Rounded(header, Blue, 56);
        var title = Label("Title", header, "SETUP", UiFonts.LatinBold, 72, Color.White, new Vector2(0, 0), new Vector2(560, 120));
        title.ShadowOffset = new Vector2(0, -4);
        title.ShadowColor = new Color(0.1f, 0.3f, 0.6f, 0.35f);

        // A tilted ribbon over the header's corner.
        var ribbon = Rect("Ribbon", panel, new Vector2(250, 440), new Vector2(150, 56), typeof(Image));
        Rounded(ribbon, Color.FromHex("#FF5A6E"), 28);
        ribbon.Transform.LocalEulerAngles = new Vector3(0, 0, -18);
        Label("RibbonText", ribbon, "NEW!", UiFonts.LatinBold, 34, Color.White, Vector2.Zero, new Vector2(140, 50));

        Label("Subtitle", panel, "Drag to steer, release to fire!", UiFonts.Latin, 34, Ink, new Vector2(0, 240), new Vector2(540, 90));
        Label("Chinese", panel, "警告！点击确定将会清除游戏的所有数据。", UiFonts.CjkBold, 34, Ink, new Vector2(0, 140), new Vector2(540, 100));

        // Slider: a rounded track, a mint fill and a round knob.
        var slider = Rect("Slider", panel, new Vector2(0, 30), new Vector2(480, 30), typeof(Image), typeof(Slider));
        Rounded(slider, Color.FromHex("#E3EAF3"), 15);
        var area = Rect("Fill Area", slider, Vector2.Zero, Vector2.Zero);
        Stretch(area);
        var fill = Rect("Fill", area, Vector2.Zero, Vector2.Zero, typeof(Image));
        Rounded(fill, Mint, 15);
        // The handle's anchors span the track's height, so its size delta adds to those 30 units.
        var handle = Rect("Handle", area, Vector2.Zero, new Vector2(56, 26), typeof(Image));
        // 30 + 26 gives a height of 56, equal to the width, which keeps the knob round.
        var knob = handle.GetComponent<Image>()!;
        knob.Shape = ImageShape.Circle;
        knob.Color = Color.White;
        knob.OutlineWidth = 5;
        knob.OutlineColor = Mint;
        // Fill and handle get no anchors here; the slider places both from its value once it holds
        // their rects.
        var s = slider.GetComponent<Slider>()!;
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.Value = 0.6f;

        // Radial fill: a pale disc with a blue pie over it and the share in the middle.
        var dial = Rect("Dial", panel, new Vector2(-150, -150), new Vector2(190, 190), typeof(Image));
        var disc = dial.GetComponent<Image>()!;
        disc.Shape = ImageShape.Circle;
        disc.Color = Color.FromHex("#E3EAF3");
        var pie = Rect("Pie", dial, Vector2.Zero, new Vector2(190, 190), typeof(Image));
        var radial = pie.GetComponent<Image>()!;
        radial.Shape = ImageShape.Circle;
        radial.Color = Blue;
        radial.FillMethod = FillMethod.Radial360;
        radial.FillOrigin = 2;
        // The "65%" label below is plain text, not derived from this amount, so change both
        // together.
        radial.FillAmount = 0.65f;
        // Covers the middle of the pie and leaves a ring (190 - 130) / 2 = 30 units wide.
        var hole = Rect("Hole", dial, Vector2.Zero, new Vector2(130, 130), typeof(Image));
        hole.GetComponent<Image>()!.Shape = ImageShape.Circle;
        Label("Percent", dial, "65%", UiFonts.LatinBold, 40, Ink, Vector2.Zero, new Vector2(130, 60));

        // A round badge with a coin count, in the other corner.
        var badge = Rect("Badge", panel, new Vector2(150, -150), new Vector2(220, 90), typeof(Image));
        Rounded(badge, Color.FromHex("#FFF3D6"), 45);
        var coin = Rect("Coin", badge, new Vector2(-65, 0), new Vector2(60, 60), typeof(Image));
        var coinImage = coin.GetComponent<Image>()!;
        coinImage.Shape = ImageShape.Circle;
        coinImage.Color = Color.FromHex("#FFC94A");
        coinImage.OutlineWidth = 5;
        coinImage.OutlineColor = Color.FromHex("#F2A516");
        Label("Gold", badge, "1250", UiFonts.LatinBold, 40, Color.FromHex("#B7791F"), new Vector2(30, 0), new Vector2(130, 60));

        // The big button, with a darker lip below it.
        var lip = Rect("ButtonLip", panel, new Vector2(0, -338), new Vector2(400, 120), typeof(Image));
        Rounded(lip, Color.FromHex("#E07B1F"), 60);
        var button = Rect("Button", panel, new Vector2(0, -330), new Vector2(400, 120), typeof(Image), typeof(Button));
        Rounded(button, Orange, 60);
        var status = Label("Label", button, "PLAY", UiFonts.LatinBold, 56, Color.White, Vector2.Zero, new Vector2(380, 100));
        int clicks = 0;
        // The listener captures both locals, so the count lives on after Build returns. It is
        // incremented before formatting, so the first click shows 1.
        button.GetComponent<Button>()!.OnClick.AddListener(() => status.Content = $"PLAY ×{++clicks}");
    }

    /// <summary>
    /// Creates an object with a RectTransform plus the given components. It is parented before
    /// being placed, because the anchored position and size delta are relative to the parent's
    /// rect.
    /// </summary>
    private static SceneObject Rect(string name, SceneObject parent, Vector2 position, Vector2 size, params Type[] components)
    {
        var obj = new SceneObject(name, [typeof(RectTransform), .. components]);
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        obj.RectTransform!.AnchoredPosition = position;
        obj.RectTransform!.SizeDelta = size;
        return obj;
    }

    /// <summary>
    /// Pins the anchors to the parent's opposite corners; with a zero size delta the rect equals
    /// the parent's and follows its size. This overwrites the position and size given to Rect.
    /// </summary>
    private static void Stretch(SceneObject obj)
    {
        var rt = obj.RectTransform!;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Needs an Image on the object. A radius of half the height gives fully round ends, as with 60
    /// on the 120-high button.
    /// </summary>
    private static void Rounded(SceneObject obj, Color color, float radius)
    {
        var image = obj.GetComponent<Image>()!;
        image.Shape = ImageShape.RoundedRectangle;
        image.CornerRadius = radius;
        image.Color = color;
    }

    /// <summary>
    /// Returns the Text component rather than its object, so callers can go on to set a shadow or
    /// replace the content later.
    /// </summary>
    private static Text Label(string name, SceneObject parent, string content, string font, int size, Color color, Vector2 position, Vector2 box)
    {
        var text = Rect(name, parent, position, box, typeof(Text)).GetComponent<Text>()!;
        text.Content = content;
        text.Font = font;
        text.FontSize = size;
        text.Color = color;
        return text;
    }
}
