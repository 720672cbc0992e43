using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

public class RectLayoutTests
{
    // Parent 400 × 200. Columns: anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect (x, y, w, h) from the parent's lower-left.
    public static TheoryData<float[], float[], float[], float[], float[], float[]> Cases => new()
    {
        // Point anchor in the centre, centred pivot.
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [0, 0], [100, 50], [150, 75, 100, 50] },
        // Positive anchored y is higher up.
        { [0.5f, 0.5f], [0.5f, 0.5f], [0.5f, 0.5f], [10, 30], [100, 50], [160, 105, 100, 50] },
        // Top-left anchor with top-left pivot: the rect hangs down from the corner.
        { [0, 1], [0, 1], [0, 1], [20, -10], [100, 50], [20, 140, 100, 50] },
        // Bottom-right anchor, pivot at the bottom-right corner.
        { [1, 0], [1, 0], [1, 0], [0, 0], [80, 40], [320, 0, 80, 40] },
        // Full stretch: size delta grows or shrinks the parent's rect.
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [0, 0], [0, 0, 400, 200] },
        { [0, 0], [1, 1], [0.5f, 0.5f], [0, 0], [-40, -20], [20, 10, 360, 180] },
        // Stretched horizontally along the top, fixed height, pivot at its top.
        { [0, 1], [1, 1], [0.5f, 1], [0, -5], [-20, 30], [10, 165, 380, 30] },
        // Stretched with an off-centre pivot: the anchored position moves the pivot, and the pivot does not move the rect.
        { [0.25f, 0], [0.75f, 1], [0, 0], [10, 0], [0, 0], [110, 0, 200, 200] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rect_in_parent_follows_anchors_pivot_position_and_size(float[] anchorMin, float[] anchorMax, float[] pivot, float[] position, float[] size, float[] expected)
    {
        var rect = RectLayout.RectInParent(new Vector2(400, 200), V(anchorMin), V(anchorMax), V(pivot), V(position), V(size));

        Assert.Equal(new UiRect(expected[0], expected[1], expected[2], expected[3]), rect);
    }

    [Fact]
    public void Rotation_about_the_screen_axis_turns_counter_clockwise_around_the_pivot_and_scale_scales_around_it()
    {
        using var f = new UiFixture();
        var obj = f.AddImage("Wheel", new Vector2(100, 0), new Vector2(200, 20));
        obj.Transform.LocalRotation = Rotations.FromEuler(0, 0, 90);
        obj.Transform.LocalScale = new Vector3(2, 2, 1);

        Assert.True(UiGeometry.TryGetRect(obj.RectTransform!, out var rect, out var toCanvas, out _));

        // The right end of the bar (100, 0 locally) ends up above the pivot, twice as far.
        var rightEnd = Vector2.Transform(new Vector2(rect.XMax, 0), toCanvas);
        Assert.Equal(100f, rightEnd.X, 3);
        Assert.Equal(200f, rightEnd.Y, 3);
    }

    [Theory]
    // window, expected scale factor, expected canvas size
    [InlineData(540, 960, 0.75f, 720, 1280)]
    [InlineData(720, 1280, 1f, 720, 1280)]
    [InlineData(1080, 1920, 1.5f, 720, 1280)]
    // Another aspect: the geometric mean of the two ratios, so neither axis alone decides.
    [InlineData(1280, 1024, 1.1926f, 1073.3f, 858.6f)]
    public void Canvas_scales_the_reference_resolution_to_the_window(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var f = new UiFixture();
        f.Build(new Vector2(width, height));

        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        Assert.Equal(canvasWidth, f.Canvas.Size.X, 0);
        Assert.Equal(canvasHeight, f.Canvas.Size.Y, 0);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    public void A_corner_anchored_image_lands_in_the_window_corner_at_any_size(int width, int height)
    {
        using var f = new UiFixture();
        var obj = f.AddImage("Badge", new Vector2(10, -10), new Vector2(100, 50));
        var rt = obj.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);

        f.Build(new Vector2(width, height));

        float s = width / 720f;
        var quad = Assert.Single(f.Ui.DrawList.Items.ToArray());
        var pixels = quad.Rect.Transformed(quad.Transform);
        Assert.Equal(10 * s, pixels.X, 2);
        Assert.Equal(height - 10 * s, pixels.YMax, 2);
        Assert.Equal(100 * s, pixels.Width, 2);
        Assert.Equal(50 * s, pixels.Height, 2);
    }

    [Fact]
    public void World_positions_of_ui_objects_are_canvas_positions_and_moving_one_moves_its_anchored_position()
    {
        using var f = new UiFixture();
        var gold = f.AddImage("Gold", new Vector2(-200, 560), new Vector2(160, 60));
        var bar = f.Add("Bar", Vector2.Zero, new Vector2(400, 100));
        bar.RectTransform!.AnchorMin = new Vector2(0, 1);
        bar.RectTransform!.AnchorMax = new Vector2(0, 1);
        var coin = f.AddImage("Coin", new Vector2(50, 0), new Vector2(40, 40), bar);
        f.Build();

        Assert.Equal(new Vector3(-200, 560, 0), gold.Transform.Position);

        // A coin flown to the counter: code sets the world position, the UI keeps it.
        coin.Transform.Position = gold.Transform.Position;
        f.Build();

        Assert.Equal(new Vector3(-200, 560, 0), coin.Transform.Position);
        Assert.Equal(UiGeometry.CanvasPosition(gold.RectTransform!), UiGeometry.CanvasPosition(coin.RectTransform!));
        // The bar's pivot sits at the canvas's upper-left corner (-360, 640).
        Assert.Equal(new Vector2(-200 + 360, 560 - 640), coin.RectTransform!.AnchoredPosition);
    }

    private static Vector2 V(float[] a) => new(a[0], a[1]);
}
