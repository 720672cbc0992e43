/*
 * Checks scrolling, clipping and click handling of a scroll view by sending pointer frames through
 * the whole UI. Each test makes its own ListFixture, whose constructor builds the scene and lays
 * it out once before any input. Input then goes through UiFixture, which processes the pointer and
 * rebuilds the UI every frame, and the tests read the result from the content's anchored position,
 * click counters or the draw list. The content is 1000 units high in a view of 400, so its offset
 * runs from 0 at the top to 600 at the bottom.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

public class ScrollRectTests
{
    /// <summary>A 400 × 400 view at the canvas centre over ten 100-unit rows stacked by a vertical layout group.</summary>
    private sealed class ListFixture : IDisposable
    {
        public readonly UiFixture F = new();
        public readonly ScrollRect Scroll;
        public readonly RectTransform Content;
        public readonly List<SceneObject> Rows = [];
        public readonly Func<int> BackgroundClicks;

        public ListFixture(ScrollMovementType movement)
        {
            // Covers the whole canvas and is added before the view, so a click that the list does
            // not take lands here and is counted.
            var background = F.AddButton("Background", Vector2.Zero, new Vector2(720, 1280));
            int clicks = 0;
            background.GetComponent<Button>()!.OnClick.AddListener(() => clicks++);
            BackgroundClicks = () => clicks;

            var view = F.Add("Scroll View", Vector2.Zero, new Vector2(400, 400), null, typeof(Image), typeof(ScrollRect));
            var content = F.Add("Content", Vector2.Zero, new Vector2(0, 1000), view, typeof(VerticalLayoutGroup));
            Content = content.RectTransform!;
            // Anchors and pivot on the view's top edge make AnchoredPosition.Y the distance
            // scrolled: 0 shows row 0 at the top, and larger values move the content up.
            Content.AnchorMin = new Vector2(0, 1);
            Content.AnchorMax = new Vector2(1, 1);
            Content.Pivot = new Vector2(0.5f, 1);
            var layout = content.GetComponent<VerticalLayoutGroup>()!;
            layout.ChildControlWidth = true;
            layout.ChildForceExpandWidth = true;
            // The rows have no width of their own because the layout group sets it; ten heights of
            // 100 fill the content's 1000 units.
            for (int i = 0; i < 10; i++) Rows.Add(F.AddButton("Row" + i, Vector2.Zero, new Vector2(0, 100), content));
            Scroll = view.GetComponent<ScrollRect>()!;
            Scroll.Content = Content;
            Scroll.MovementType = movement;
            F.Build();
        }

        /// <summary>
        /// Runs idle frames with the pointer outside the view and no button held, so only inertia
        /// or spring-back can move the content. The default 120 frames of 1/60 s make two seconds.
        /// </summary>
        public void Settle(int frames = 120)
        {
            for (int i = 0; i < frames; i++) F.Pointer(UiFixture.Pixel(300, 600));
        }

        public void Dispose() => F.Dispose();
    }

    [Theory]
    // wheel notches (negative: towards the user, showing rows further down) → content offset from the top
    [InlineData(ScrollMovementType.Clamped, -1f, 60f)]
    [InlineData(ScrollMovementType.Clamped, -50f, 600f)]
    [InlineData(ScrollMovementType.Clamped, 3f, 0f)]
    [InlineData(ScrollMovementType.Elastic, -50f, 600f)]
    [InlineData(ScrollMovementType.Elastic, 3f, 0f)]
    public void The_wheel_scrolls_the_content_and_stops_at_its_ends(ScrollMovementType movement, float wheel, float expected)
    {
        using var l = new ListFixture(movement);

        // One notch is 60 units, so -50 notches ask for 3000 and stop at 600. The elastic cases
        // expect the same ends: the wheel does not overshoot.
        l.F.Pointer(UiFixture.Pixel(0, 0), wheel: wheel);

        Assert.Equal(expected, l.Content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void Pulled_past_the_top_the_content_gives_way_less_than_the_pointer_and_springs_back()
    {
        using var l = new ListFixture(ScrollMovementType.Elastic);

        l.F.Build();
        l.F.Pointer(UiFixture.Pixel(0, 0), pressed: true, held: true);
        // Drags 200 units down from the top in steps of 20. The offset must turn negative but stay
        // short of -200, which shows the resistance.
        for (int i = 1; i <= 10; i++) l.F.Pointer(UiFixture.Pixel(0, -20 * i), held: true);
        float pulled = l.Content.AnchoredPosition.Y;
        Assert.InRange(pulled, -199f, -1f);

        l.F.Pointer(UiFixture.Pixel(0, -200), released: true);
        l.Settle();
        Assert.Equal(0f, l.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_fling_coasts_on_and_stops_inside_the_bounds()
    {
        using var l = new ListFixture(ScrollMovementType.Clamped);

        // Four steps of 50 units in consecutive frames give the content speed at release. The
        // offset is read before settling, so any further movement comes from coasting.
        l.F.Drag(UiFixture.Pixel(0, -150), UiFixture.Pixel(0, 50), steps: 4);
        float released = l.Content.AnchoredPosition.Y;
        l.Settle();

        Assert.True(l.Content.AnchoredPosition.Y > released);
        Assert.InRange(l.Content.AnchoredPosition.Y, 0f, 600f);
        Assert.Equal(Vector2.Zero, l.Scroll.Velocity);
    }

    [Fact]
    public void Dragging_a_list_does_not_click_the_row_it_started_on_but_a_tap_does()
    {
        using var l = new ListFixture(ScrollMovementType.Clamped);
        // Without inertia the content stops where the drag ends, so the offset can be compared
        // with the 100 units dragged.
        l.Scroll.Inertia = false;
        int rowClicks = 0;
        l.Rows[1].GetComponent<Button>()!.OnClick.AddListener(() => rowClicks++);

        // Row 1 spans 100 to 200 units below the top of the view, which is at y = 200.
        l.F.Drag(UiFixture.Pixel(0, 50), UiFixture.Pixel(0, 150));
        Assert.Equal(0, rowClicks);
        Assert.Equal(100f, l.Content.AnchoredPosition.Y, 1);

        l.Scroll.StopMovement();
        // Puts row 1 back under the pixel where the drag began, so the tap differs from the drag
        // only in not moving.
        l.Content.AnchoredPosition = Vector2.Zero;
        l.F.Click(UiFixture.Pixel(0, 50));
        Assert.Equal(1, rowClicks);
    }

    [Fact]
    public void Rows_outside_the_view_are_clipped_for_drawing_and_for_the_pointer()
    {
        using var l = new ListFixture(ScrollMovementType.Clamped);
        int hiddenRowClicks = 0;
        l.Rows[5].GetComponent<Button>()!.OnClick.AddListener(() => hiddenRowClicks++);

        // Row 5 would be at 300 to 400 units below the centre, outside the view.
        l.F.Click(UiFixture.Pixel(0, -350));
        Assert.Equal(0, hiddenRowClicks);
        Assert.Equal(1, l.BackgroundClicks());

        var viewPixels = new UiRect(360 - 200, 640 - 200, 400, 400);
        // The background lies outside the view and is not clipped, so this filter drops it. Rows 0
        // to 3 fill the 400 units exactly; row 4 only touches the lower edge and must not be
        // drawn.
        var rows = l.F.Ui.DrawList.Items.ToArray().Where(i => i.Clipped).ToArray();
        Assert.Equal(4, rows.Length);
        Assert.All(rows, r => Assert.Equal(viewPixels, r.Clip));

        // Scrolled half way (300 of 600 units), row 5 is in view and takes the click.
        l.Scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(300f, l.Content.AnchoredPosition.Y, 2);
        // At offset 300, row 5 spans 200 to 300 units below the view's top, which is y = 0 to
        // -100, so this pixel is its middle.
        l.F.Click(UiFixture.Pixel(0, -50));
        Assert.Equal(1, hiddenRowClicks);
    }
}
