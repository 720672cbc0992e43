/*
 * Checks which object gets a press when several overlap, and what the game is told about it. Tests
 * lay out buttons and images on a UiFixture, feed pointer states at canvas positions converted by
 * Pixel, and read click counts or the pointer state of f.Ui. A gesture is a series of frames:
 * pressed on the first, held while down, released on the last; Click and Drag wrap the usual ones.
 * Counts add up within a test, so later assertions include earlier clicks.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// Returns a reader over the captured count, so a call made later sees the clicks up to that
    /// moment. The object must carry a Button.
    /// </summary>
    private static Func<int> Counter(SceneObject button)
    {
        int clicks = 0;
        button.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
        return () => clicks;
    }

    [Fact]
    public void The_later_sibling_is_on_top_and_takes_the_click()
    {
        using var f = new UiFixture();
        // Below covers x from -100 to 100 and Above from -50 to 150, so 0 lies on both and -90
        // only on Below.
        var below = f.AddButton("Below", Vector2.Zero, new Vector2(200, 200));
        var above = f.AddButton("Above", new Vector2(50, 0), new Vector2(200, 200));
        var belowClicks = Counter(below);
        var aboveClicks = Counter(above);

        f.Click(UiFixture.Pixel(0, 0));
        Assert.Equal((0, 1), (belowClicks(), aboveClicks()));

        // Only the lower one covers this point.
        f.Click(UiFixture.Pixel(-90, 0));
        Assert.Equal((1, 1), (belowClicks(), aboveClicks()));
    }

    [Fact]
    public void A_child_is_above_its_parent_and_the_canvas_with_the_higher_sort_order_is_above_both()
    {
        using var f = new UiFixture();
        var panel = f.AddButton("Panel", Vector2.Zero, new Vector2(400, 400));
        var child = f.AddButton("Child", Vector2.Zero, new Vector2(100, 100), panel);
        var panelClicks = Counter(panel);
        var childClicks = Counter(child);

        f.Click(UiFixture.Pixel(0, 0));
        // The click stops at the child and does not also count for its parent.
        Assert.Equal((0, 1), (panelClicks(), childClicks()));

        // A second canvas beside the fixture's own, made as a root object of its own.
        var overlayRoot = new SceneObject("Overlay", typeof(RectTransform), typeof(Canvas));
        overlayRoot.GetComponent<Canvas>()!.SortOrder = 10;
        // Found first, drawn last: sort order decides, not the order of the roots.
        overlayRoot.Transform.SetSiblingIndex(0);
        var cover = f.AddButton("Cover", Vector2.Zero, new Vector2(300, 300), overlayRoot);
        var coverClicks = Counter(cover);
        // Above zero but still under the overlay's 10, so the comparison rests on two set values.
        f.Canvas.SortOrder = 1;

        f.Click(UiFixture.Pixel(0, 0));
        Assert.Equal((0, 1, 1), (panelClicks(), childClicks(), coverClicks()));
        // The canvases are kept from lowest to highest, so the last one is on top.
        Assert.Same(overlayRoot.GetComponent<Canvas>(), f.Ui.Canvases[^1]);
    }

    [Fact]
    public void A_canvas_group_that_does_not_block_raycasts_lets_the_press_through()
    {
        using var f = new UiFixture();
        var below = f.AddButton("Below", Vector2.Zero, new Vector2(200, 200));
        // Has no graphic of its own, so it affects the press only through the group's settings on
        // the button inside it.
        var layer = f.Add("Layer", Vector2.Zero, new Vector2(720, 1280), null, typeof(CanvasGroup));
        var above = f.AddButton("Above", Vector2.Zero, new Vector2(200, 200), layer);
        var belowClicks = Counter(below);
        var aboveClicks = Counter(above);
        var group = layer.GetComponent<CanvasGroup>()!;

        // Takes the whole subtree out of the hit test, so the press falls through to the lower
        // button.
        group.BlocksRaycasts = false;
        f.Click(UiFixture.Pixel(0, 0));
        Assert.Equal((1, 0), (belowClicks(), aboveClicks()));

        group.BlocksRaycasts = true;
        f.Click(UiFixture.Pixel(0, 0));
        // Below keeps its earlier click and gains none, since Above catches the press again.
        Assert.Equal((1, 1), (belowClicks(), aboveClicks()));
    }

    [Theory]
    [InlineData(false, true)] // the button itself
    [InlineData(true, false)] // a canvas group above it
    public void A_control_that_is_not_interactable_swallows_the_press_without_clicking(bool buttonInteractable, bool groupInteractable)
    {
        using var f = new UiFixture();
        var below = f.AddButton("Below", Vector2.Zero, new Vector2(200, 200));
        var layer = f.Add("Layer", Vector2.Zero, new Vector2(720, 1280), null, typeof(CanvasGroup));
        var above = f.AddButton("Above", Vector2.Zero, new Vector2(200, 200), layer);
        var belowClicks = Counter(below);
        var aboveClicks = Counter(above);
        // Either flag alone is enough to disable the button; the two data rows switch off one at a
        // time.
        above.GetComponent<Button>()!.Interactable = buttonInteractable;
        layer.GetComponent<CanvasGroup>()!.Interactable = groupInteractable;

        f.Click(UiFixture.Pixel(0, 0));

        // Below gets nothing either: a disabled control still covers what is behind it.
        Assert.Equal((0, 0), (belowClicks(), aboveClicks()));
        Assert.True(f.Ui.IsPointerOverUI());
        // IsInteractable joins the button's own flag with those of the groups above it, so it can
        // be false while Interactable is true.
        Assert.False(above.GetComponent<Button>()!.IsInteractable);
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_button()
    {
        using var f = new UiFixture();
        var a = f.AddButton("A", new Vector2(-150, 0), new Vector2(200, 200));
        var b = f.AddButton("B", new Vector2(150, 0), new Vector2(200, 200));
        var aClicks = Counter(a);
        var bClicks = Counter(b);

        // Pressed on A, released on B: nobody clicks.
        f.Drag(UiFixture.Pixel(-150, 0), UiFixture.Pixel(150, 0));
        // B saw a release without a press, and A a press without a release over it.
        Assert.Equal((0, 0), (aClicks(), bClicks()));

        // Pressed on A, wandered off and came back: A clicks.
        f.Build();
        // Only the first frame says pressed; the following ones say held, so the press stays with
        // A while the pointer is elsewhere.
        f.Pointer(UiFixture.Pixel(-150, 0), pressed: true, held: true);
        f.Pointer(UiFixture.Pixel(150, 0), held: true);
        // A different point than the press, but still within A, which covers -250 to -50: what
        // counts is the object, not the position.
        f.Pointer(UiFixture.Pixel(-140, 0), held: true);
        f.Pointer(UiFixture.Pixel(-140, 0), released: true);
        Assert.Equal((1, 0), (aClicks(), bClicks()));

        // A release without a press on the button does not click it.
        f.Pointer(UiFixture.Pixel(150, 0), released: true);
        Assert.Equal((1, 0), (aClicks(), bClicks()));
    }

    [Fact]
    public void The_game_can_tell_a_touch_on_the_ui_from_one_on_the_world()
    {
        using var f = new UiFixture();
        // Covers y from 560 to 640, far from the points tested later.
        f.AddImage("Bar", new Vector2(0, 600), new Vector2(720, 80));
        var hidden = f.AddImage("Hidden", new Vector2(0, -400), new Vector2(200, 200));
        hidden.SetActive(false);
        var decoration = f.AddImage("Decoration", new Vector2(0, -100), new Vector2(200, 200));
        // Still drawn, but no longer a target for the pointer.
        decoration.GetComponent<Image>()!.RaycastTarget = false;
        // Labels let touches through unless they are asked to catch them.
        f.Add("Hint", new Vector2(0, -250), new Vector2(600, 80), null, typeof(Text)).GetComponent<Text>()!.Content = "- DRAG TO START -";
        f.Build();

        f.Pointer(UiFixture.Pixel(0, 600), pressed: true, held: true);
        Assert.True(f.Ui.IsPointerOverUI());
        // Being over the UI follows the present position, while capture remembers where the press
        // began.
        Assert.True(f.Ui.IsPointerCaptured);

        // Dragged off the bar, the touch still belongs to the UI until it is released.
        f.Pointer(UiFixture.Pixel(0, 0), held: true);
        Assert.False(f.Ui.IsPointerOverUI());
        Assert.True(f.Ui.IsPointerCaptured);
        f.Pointer(UiFixture.Pixel(0, 0), released: true);
        Assert.False(f.Ui.IsPointerCaptured);

        // Three plain hovers in turn: over the inactive image, over the one with its target flag
        // off and over the label.
        f.Pointer(UiFixture.Pixel(0, -400));
        Assert.False(f.Ui.IsPointerOverUI());
        f.Pointer(UiFixture.Pixel(0, -100));
        Assert.False(f.Ui.IsPointerOverUI());
        f.Pointer(UiFixture.Pixel(0, -250));
        Assert.False(f.Ui.IsPointerOverUI());
    }

    [Fact]
    public void The_press_tint_shows_while_pressed_over_the_button()
    {
        using var f = new UiFixture();
        var obj = f.AddButton("Btn", Vector2.Zero, new Vector2(200, 200));
        var button = obj.GetComponent<Button>()!;
        // Without a fade the tint is complete at once, so the test need not let time pass.
        button.FadeDuration = 0;
        f.Build();

        f.Pointer(UiFixture.Pixel(0, 0), pressed: true, held: true);
        f.Pointer(UiFixture.Pixel(0, 0), held: true);
        // No Build is called in between, so the pointer frames themselves have to refresh the draw
        // list.
        Assert.Equal(button.PressedColor, f.Ui.DrawList[0].Color);

        // Disabled while still pressed: the disabled colour must win over the press tint once the
        // pointer is released, even though it stays over the button.
        button.Interactable = false;
        f.Pointer(UiFixture.Pixel(0, 0), released: true);
        f.Pointer(UiFixture.Pixel(0, 0));
        Assert.Equal(button.DisabledColor, f.Ui.DrawList[0].Color);
    }
}
