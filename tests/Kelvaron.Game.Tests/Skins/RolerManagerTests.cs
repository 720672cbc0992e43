/*
 * Tests the skin manager: which skins count as locked, the catalogue and its prices, changing the
 * texture on the hero material, and the delegates it publishes in GameManager.Links. The fixture
 * supplies the manager, a hero material of its own and the saved record that the tests edit
 * through Data. Several tests call through the links rather than the manager, because other code
 * reaches it that way. The last test compares the picture colours of each skin with the texels of
 * its generated texture.
 */
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Game.Tests.Skins;

[Collection(SkinCollection.Name)]
public sealed class RolerManagerTests : SkinFixture
{
    /// <summary>
    /// Character i of the flag text stands for skin number i, while the expected numbers follow the
    /// catalogue's order, not numeric order. In the second row only 6 is missing from the unlocked
    /// numbers, so only 6 is locked; an empty text locks even skin 0.
    /// </summary>
    public static TheoryData<string, int[]> LockedCases => new()
    {
        // the default text holds 4 skins: every skin number past it is locked, skin 0 is not
        { "1000", [3, 12, 13, 14, 9, 10, 11, 2, 7, 4, 8, 1, 5, 6] },
        { Unlocked(0, 3, 12, 13, 14, 9, 10, 11, 2, 7, 4, 8, 1, 5), [6] },
        { new string('1', 15), [] },
        { "", [0, 3, 12, 13, 14, 9, 10, 11, 2, 7, 4, 8, 1, 5, 6] },
    };

    [Theory]
    [MemberData(nameof(LockedCases))]
    public void Locked_skins_come_in_catalogue_order(string flags, int[] expected)
    {
        Data.skinUnlockData = flags;

        Assert.Equal(expected, Manager.getSkinIsUnlockAll().Select(e => e.skin));
        Assert.Equal(expected.Length, GameManager.Links.RolerLockedSkinCount?.Invoke());
    }

    [Fact]
    public void Catalogue_holds_every_skin_once_with_its_price()
    {
        // Sorting and comparing with 0 to SkinCount - 1 catches a missing number and a repeated
        // one alike.
        Assert.Equal(Enumerable.Range(0, TextureGenerators.SkinCount), Manager.skinInfo.Select(e => e.skin).Order());
        Assert.Equal(new SkinInfo(0, 0), Manager.skinInfo[0]);
        Assert.Equal(new SkinInfo(6, 5000), Manager.skinInfo[^1]);
        Assert.Equal(15, GameManager.Links.RolerSkinCount?.Invoke());
    }

    [Theory]
    [InlineData(7, 7)]
    [InlineData(14, 14)]
    [InlineData(15, 2)]
    [InlineData(-1, 2)]
    public void ChangeSkin_puts_the_skin_texture_on_the_hero_material_and_ignores_unknown_numbers(int skin, int expected)
    {
        // Wearing skin 2 first makes an ignored request visible: 15 is one past the last skin and
        // -1 lies below the first, so both must leave 2 in place.
        Manager.ChangeSkin(2);
        GameManager.Links.RolerChangeSkin!(skin);

        Assert.Equal(expected, WornSkin);
        Assert.Equal("Skin_" + expected, HeroMaterial.MainTexture?.Name);
    }

    [Fact]
    public void The_hero_material_is_the_one_the_converted_hero_draws_with()
    {
        // The fixture overwrites roleMaterial on its own manager, so a second, untouched manager
        // is needed to see the default one.
        var manager = new Kelvaron.Engine.Scenes.SceneObject("Other").AddComponent<RolerManager>();

        Assert.Same(Kelvaron.Engine.Scenes.Conversion.RenderAssets.GetMaterial("Hero_Skin", ShaderKind.LitTextured, "Skin_0"), manager.roleMaterial);
    }

    [Fact]
    public void The_saved_skin_is_worn_from_the_first_frame()
    {
        // The index is changed after the manager was created but before its first frame, so the
        // saved skin has to be read during that frame.
        Data.skinIndex = 7;
        Frame();

        Assert.Equal(7, WornSkin);
    }

    [Fact]
    public void Links_follow_the_manager_and_are_emptied_when_it_goes()
    {
        var role = new Kelvaron.Engine.Scenes.SceneObject("HeroView");
        Manager.CurRole = role;
        Assert.Same(role, GameManager.Links.RolerObject?.Invoke());
        Assert.NotNull(GameManager.Links.SkinTrialOpen);

        Kelvaron.Engine.Scenes.SceneObject.Destroy(Manager.SceneObject);
        // The links are checked after a frame has run, so that the destruction has taken effect.
        Frame();

        Assert.Null(RolerManager.Instance);
        Assert.Null(GameManager.Links.RolerChangeSkin);
        Assert.Null(GameManager.Links.RolerLockedSkinCount);
        Assert.Null(GameManager.Links.SkinTrialOpen);
    }

    [Fact]
    public void Drawn_pictures_use_the_colours_the_hero_wears()
    {
        for (int skin = 0; skin < TextureGenerators.SkinCount; skin++)
        {
            var look = Manager.PictureOf(skin);
            var texture = TextureGenerators.Skin(skin);
            bool seesBase = false, seesAccent = false;
            for (int y = 0; y < texture.Height; y += 3)
            {
                for (int x = 0; x < texture.Width; x += 3)
                {
                    var c = texture.GetPixel(x, y);
                    // Patterns may blend the two colours, so a texel passes when it lies close to
                    // the line between them in RGB, not only at either end.
                    Assert.True(DistanceToSegment(c, look.Base, look.Accent) < 0.02f, $"skin {skin}: texel ({x}, {y}) {c} is off {look.Base} – {look.Accent}");
                    // The line test alone would accept a texture that never reaches one of the
                    // colours, so each end must also be met at least once; solid skins are excused
                    // from the accent.
                    seesBase |= Distance(c, look.Base) < 0.03f;
                    seesAccent |= Distance(c, look.Accent) < 0.03f;
                }
            }

            Assert.True(seesBase, $"skin {skin}: the base colour never shows");
            Assert.True(look.Pattern == SkinPattern.Solid || seesAccent, $"skin {skin}: the accent colour never shows");
        }
    }

    private static float Distance(Color a, Color b) =>
        MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));

    /// <summary>
    /// Projects c onto the segment from a to b, clamps to its ends and measures the remaining
    /// distance. With a = (0, 0, 0), b = (1, 0, 0) and c = (0.5, 0.1, 0), t is 0.5 and the distance
    /// 0.1. Equal end colours have zero length, and t is then set to 0 to avoid dividing by zero.
    /// </summary>
    private static float DistanceToSegment(Color c, Color a, Color b)
    {
        float dr = b.R - a.R, dg = b.G - a.G, db = b.B - a.B;
        float len2 = dr * dr + dg * dg + db * db;
        float t = len2 <= 0f ? 0f : Math.Clamp(((c.R - a.R) * dr + (c.G - a.G) * dg + (c.B - a.B) * db) / len2, 0f, 1f);
        return Distance(c, new Color(a.R + dr * t, a.G + dg * t, a.B + db * t));
    }
}
