/*
 * Guards the per-frame UI path against garbage: a scene with a panel, outlined text, buttons and a
 * clipped scrolling list is built, run until steady, and then measured over further identical
 * frames.
 */
using System.Numerics;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

[Collection(AllocationCountCollection.Name)]
public class UiFrameAllocationTests
{
    [Fact]
    public void A_steady_ui_frame_allocates_nothing()
    {
        using var f = new UiFixture();
        var panel = f.Add("Panel", Vector2.Zero, new Vector2(600, 900), null, typeof(Image), typeof(CanvasGroup));
        var label = f.Add("Title", new Vector2(0, 300), new Vector2(500, 100), panel, typeof(Text)).GetComponent<Text>()!;
        label.Content = "- DRAG TO START -";
        label.OutlineWidth = 2;
        f.AddButton("Btn", new Vector2(0, -300), new Vector2(300, 100), panel);
        var view = f.Add("View", Vector2.Zero, new Vector2(400, 300), panel, typeof(Image), typeof(ScrollRect));
        var content = f.Add("Content", Vector2.Zero, new Vector2(400, 600), view, typeof(VerticalLayoutGroup));
        for (int i = 0; i < 6; i++) f.AddButton("Row" + i, Vector2.Zero, new Vector2(400, 100), content);
        view.GetComponent<ScrollRect>()!.Content = content.RectTransform;

        // Rests on the button's centre with nothing pressed, so hit testing finds a target in
        // every frame but no state changes.
        var hover = new UiPointerState(UiFixture.Pixel(0, -300), false, false, false);
        // Warm-up frames let one-time allocations happen before counting starts.
        for (int i = 0; i < 5; i++)
        {
            f.Ui.ProcessPointer(hover, 1f / 60f);
            f.Build();
        }

        // The counter covers the current thread only, so other threads do not disturb it. The loop
        // below must stay free of allocations of its own, as a single byte over its 20 frames
        // fails the test.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++)
        {
            f.Ui.ProcessPointer(hover, 1f / 60f);
            f.Build();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
