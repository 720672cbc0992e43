/*
 * Checks how OverlayPanel.Open copies a template into the scene and how such an overlay ends. The
 * constructor writes one template, SetPanel, whose root carries SampleOverlay, the small overlay
 * class at the end. Opening runs its Awake at once, so texts and parts can be checked without a
 * frame; the checks after Close come one frame later. The canvas made by PanelFixture serves as
 * the UI root when no parent is given.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Game.Tests.Ui;

[Collection(PanelCollection.Name)]
public sealed class OverlayPanelTests : PanelFixture
{
    public OverlayPanelTests()
    {
        // The root is deliberately off centre and turned by 30, so a copy that merely kept the
        // template's pose would fail. There is no "Bg/Close", which the lookup of a missing part
        // relies on.
        WriteContent("Pref/UI/SetPanel.json", """
            {
              "name": "SetPanel",
              "rectTransform": { "anchoredPosition": [40, 250], "rotation": [0, 0, 30], "sizeDelta": [600, 800] },
              "components": [ { "type": "SampleOverlay" } ],
              "children": [ { "name": "Bg", "rectTransform": {}, "children": [ { "name": "Title", "rectTransform": {}, "components": [ { "type": "Text" } ] } ] } ]
            }
            """);
    }

    [Fact]
    public void An_overlay_opens_centred_and_unrotated_on_top_of_everything_under_the_UI_root()
    {
        var earlier = new SceneObject("Earlier", typeof(RectTransform));
        earlier.Transform.SetParent(Canvas.Transform, false);

        var first = OverlayPanel.Open("Pref/UI/SetPanel")!;
        var second = OverlayPanel.Open("Pref/UI/SetPanel")!;

        // Later siblings are drawn over earlier ones, so the last child index is the topmost
        // place. The second overlay lands above the first.
        Assert.Equal([earlier.Transform, first.Transform, second.Transform], Enumerable.Range(0, 3).Select(Canvas.Transform.GetChild));
        Assert.Equal(Vector2.Zero, second.RectTransform!.AnchoredPosition);
        // Position and rotation are reset on opening, but the size is kept from the template.
        Assert.Equal(new Vector2(600, 800), second.RectTransform.SizeDelta);
        Assert.Equal(Quaternion.Identity, second.Transform.Rotation);
    }

    [Fact]
    public void An_overlay_can_open_under_a_parent_of_the_callers_choice()
    {
        var home = new SceneObject("Home", typeof(RectTransform));
        home.Transform.SetParent(Canvas.Transform, false);

        var overlay = OverlayPanel.Open("Pref/UI/SetPanel", home.Transform)!;

        Assert.Same(home.Transform, overlay.Transform.Parent);
    }

    [Fact]
    public void An_overlay_finds_its_parts_writes_its_language_and_goes_away_whole_when_closed()
    {
        // Set before opening, because the overlay picks its text once, in Awake.
        GameDataManager.gameParam.language = "HK";
        var overlay = OverlayPanel.Open("Pref/UI/SetPanel")!.GetComponent<SampleOverlay>()!;
        Assert.Same(overlay, SampleOverlay.Instance);
        Assert.Equal("設置", overlay.Transform.Find("Bg/Title")!.GetComponent<Text>()!.Content);
        Assert.Null(overlay.Missing);
        // A missing part yields null and a logged error that names the copy and the path, and the
        // overlay still opens.
        Assert.Contains(Errors, e => e.Contains("'SetPanel(Clone)' has no part 'Bg/Close'", StringComparison.Ordinal));

        overlay.Close();
        Frame();

        Assert.True(overlay.SceneObject.IsDestroyed);
        Assert.Null(SampleOverlay.Instance);
        Assert.Equal(0, Canvas.Transform.ChildCount);
    }

    [Fact]
    public void Nothing_opens_without_a_template_or_without_a_UI_root()
    {
        Assert.Null(OverlayPanel.Open("Pref/UI/NoSuchPanel"));

        // Removes the root immediately, so the next call finds a valid template but no parent to
        // put it under.
        SceneObject.DestroyImmediate(Canvas);
        Assert.Null(OverlayPanel.Open("Pref/UI/SetPanel"));
        Assert.Contains(Errors, e => e.Contains("'Pref/UI/SetPanel' has nowhere to open", StringComparison.Ordinal));
    }
}

/// <summary>An overlay in the usual shape: parts found at creation, texts by the language, a class-wide handle.</summary>
public sealed class SampleOverlay : OverlayPanel
{
    public static SampleOverlay? Instance;

    public Transform? Missing;

    protected override void Awake()
    {
        Instance = this;
        // The template must have a Text at this path, as the result is used without a null check.
        Part<Text>("Bg/Title")!.Content = Lang.Pick("设置", "設置", "SETTINGS");
        Missing = Part("Bg/Close");
    }

    protected override void OnDestroy()
    {
        // Clears the handle just when it still points here. If overlay A is followed by B,
        // Instance is B, and destroying A must not wipe it.
        if (Instance == this) Instance = null;
    }
}
