/*
 * Checks how a slider limits its value, announces changes, places its fill and handle, and follows
 * the pointer. Make builds the slider with its graphics on a UiFixture canvas, and the tests then
 * set the value in code or by simulated drags. Unless a test changes the range it is 0 to 1, so
 * the value equals the fraction of the slider's length.
 */
using System.Numerics;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

public class SliderTests
{
    private static (Slider Slider, RectTransform Fill, RectTransform Handle) Make(UiFixture f)
    {
        var obj = f.Add("Slider", Vector2.Zero, new Vector2(400, 40), null, typeof(Image), typeof(Slider));
        // Stretched over the slider with no size of its own, the area has the same 400 × 40 rect,
        // so anchors inside it are fractions of the slider's length.
        var area = f.Add("Area", Vector2.Zero, Vector2.Zero, obj);
        area.RectTransform!.AnchorMin = Vector2.Zero;
        area.RectTransform!.AnchorMax = Vector2.One;
        var fill = f.AddImage("Fill", Vector2.Zero, Vector2.Zero, area);
        var handle = f.AddImage("Handle", Vector2.Zero, new Vector2(40, 40), area);
        var slider = obj.GetComponent<Slider>()!;
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        return (slider, fill.RectTransform!, handle.RectTransform!);
    }

    [Theory]
    // min, max, whole numbers, value set → value read
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, -3f, 0f)]
    [InlineData(0f, 1f, false, 7f, 1f)]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.5f, 4f)]
    [InlineData(0f, 10f, true, 12.7f, 10f)]
    [InlineData(-5f, 5f, false, float.NaN, -5f)]
    public void The_value_is_clamped_to_the_range_and_rounded_for_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        using var f = new UiFixture();
        var (slider, _, _) = Make(f);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        // The range is set first, so this checks the limits alone. NaN has no place in the range
        // and reads back as the minimum.
        slider.Value = set;

        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void A_value_set_before_its_range_is_kept_once_the_range_allows_it()
    {
        using var f = new UiFixture();
        var (slider, _, _) = Make(f);

        // 5 is above the default maximum of 1. It must be remembered as set, since a value cut to
        // 1 here could not read 5 after the range grows.
        slider.Value = 5f;
        slider.MaxValue = 10f;

        Assert.Equal(5f, slider.Value);
    }

    [Fact]
    public void A_change_moves_the_fill_and_handle_and_is_announced_once()
    {
        using var f = new UiFixture();
        var (slider, fill, handle) = Make(f);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);

        slider.Value = 0.3f;
        // Repeating the same value must not notify again, and the silent set below must still move
        // the graphics, so the list holds 0.3 only while the anchors show 0.6.
        slider.Value = 0.3f;
        slider.SetValueWithoutNotify(0.6f);

        Assert.Equal([0.3f], seen);
        Assert.Equal(new Vector2(0.6f, 1f), fill.AnchorMax);
        // Both handle anchors share the same x, so the handle keeps its width and travels with the
        // value, while the fill grows by its maximum anchor.
        Assert.Equal(new Vector2(0.6f, 0f), handle.AnchorMin);
        Assert.Equal(new Vector2(0.6f, 1f), handle.AnchorMax);
    }

    [Fact]
    public void Pressing_and_dragging_set_the_value_from_the_pointer_unless_not_interactable()
    {
        using var f = new UiFixture();
        var (slider, _, _) = Make(f);

        // The slider spans x = -200 to 200, so releasing at 100 gives (100 + 200) / 400 = 0.75.
        f.Drag(UiFixture.Pixel(-100, 0), UiFixture.Pixel(100, 0));
        Assert.Equal(0.75f, slider.Value, 3);

        slider.Interactable = false;
        // An accepted drag would leave (-150 + 200) / 400 = 0.125.
        f.Drag(UiFixture.Pixel(-200, 0), UiFixture.Pixel(-150, 0));
        Assert.Equal(0.75f, slider.Value, 3);
    }
}
