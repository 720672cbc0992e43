/*
 * Checks what the UI hands to its renderer as a list of draw items, without drawing anything. Each
 * test makes a UiFixture, adds objects, sets component fields and calls Build, after which
 * Ui.DrawList holds the items for that state. Field changes reach the list only with the next
 * Build. Items are read by index, so the order in which objects are added matters.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Ui;

namespace Kelvaron.Engine.Tests.Ui;

public class DrawListTests
{
    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        using var f = new UiFixture();
        var outer = f.Add("Outer", Vector2.Zero, new Vector2(400, 400), null, typeof(CanvasGroup));
        var inner = f.Add("Inner", Vector2.Zero, new Vector2(300, 300), outer, typeof(CanvasGroup));
        // Lies under both groups: 0.8 × 0.5 × 0.5 = 0.2.
        var image = f.AddImage("Image", Vector2.Zero, new Vector2(100, 100), inner);
        var fresh = f.Add("Fresh", Vector2.Zero, new Vector2(100, 100), inner, typeof(CanvasGroup), typeof(Image));
        outer.GetComponent<CanvasGroup>()!.Alpha = 0.5f;
        inner.GetComponent<CanvasGroup>()!.Alpha = 0.5f;
        image.GetComponent<Image>()!.Color = new Color(1, 0, 0, 0.8f);
        var freshGroup = fresh.GetComponent<CanvasGroup>()!;
        freshGroup.Alpha = 0.9f;
        // Cuts the chain here, so the group's own 0.9 applies and the two halves above it do not.
        freshGroup.IgnoreParentGroups = true;

        f.Build();

        var items = f.Ui.DrawList.Items.ToArray();
        // The groups without an Image add no items, which leaves Image at index 0 and its later
        // sibling Fresh at index 1.
        Assert.Equal(2, items.Length);
        Assert.Equal(0.8f * 0.25f, items[0].Color.A, 4);
        Assert.Equal(0.9f, items[1].Color.A, 4);
    }

    [Fact]
    public void A_fully_faded_group_draws_nothing_but_still_catches_the_pointer()
    {
        using var f = new UiFixture();
        var layer = f.Add("Layer", Vector2.Zero, new Vector2(400, 400), null, typeof(CanvasGroup));
        f.AddImage("Image", Vector2.Zero, new Vector2(100, 100), layer);
        // Alpha governs drawing only; catching the pointer is a separate setting, so an invisible
        // layer can still shield what is behind it.
        layer.GetComponent<CanvasGroup>()!.Alpha = 0f;

        f.Build();
        f.Pointer(UiFixture.Pixel(0, 0));

        Assert.Equal(0, f.Ui.DrawList.Count);
        // The Image is what gets hit; the layer has no graphic of its own.
        Assert.True(f.Ui.IsPointerOverUI());
    }

    [Fact]
    public void Images_pass_shape_fill_and_texture_to_the_backend_and_an_empty_fill_draws_nothing()
    {
        using var f = new UiFixture();
        var bar = f.AddImage("Bar", Vector2.Zero, new Vector2(320, 40)).GetComponent<Image>()!;
        bar.Shape = ImageShape.RoundedRectangle;
        bar.CornerRadius = 100; // more than half the height: limited to 20
        bar.FillMethod = FillMethod.Radial360;
        bar.FillAmount = 0.25f;
        bar.FillOrigin = 2;
        bar.Sprite = "Textures/UI/Bar";
        f.Build();

        var item = f.Ui.DrawList[0];
        // The radius arrives already limited: half of the height of 40 is 20.
        Assert.Equal((UiDrawKind.Quad, ImageShape.RoundedRectangle, 20f), (item.Kind, item.Shape, item.CornerRadius));
        Assert.Equal((FillMethod.Radial360, 0.25f, 2, "Textures/UI/Bar"), (item.Fill, item.FillAmount, item.FillOrigin, item.Texture));

        // An empty fill leaves nothing to show, so the item is left out instead of being passed on
        // with an amount of 0.
        bar.FillAmount = 0f;
        f.Build();
        Assert.Equal(0, f.Ui.DrawList.Count);
    }

    [Fact]
    public void Preserve_aspect_fits_the_texture_inside_the_rectangle()
    {
        using var f = new UiFixture();
        // Stands in for texture loading: whatever the name, the size is 64 by 32, a ratio of 2 to
        // 1.
        f.Ui.TextureSizes = _ => new Vector2(64, 32);
        var icon = f.AddImage("Icon", Vector2.Zero, new Vector2(100, 100)).GetComponent<Image>()!;
        icon.Sprite = "Textures/UI/Icon";
        icon.PreserveAspect = true;

        f.Build();

        // The width of 100 is the tighter limit, so the height becomes 50, and centring puts the
        // lower edge at -25.
        Assert.Equal(new UiRect(-50, -25, 100, 50), f.Ui.DrawList[0].Rect);
    }
}
