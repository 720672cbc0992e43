/*
 * Checks that textures refuse bad sizes and that the generated skins, platform themes and soft
 * disc have the pixels they should. Each test builds its textures itself and shares nothing.
 */
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Tests.Rendering;

public class TextureTests
{
    [Fact]
    public void Pixel_data_of_the_wrong_size_is_refused()
    {
        // 4 * 4 * 3 is 48 bytes, three per pixel, which the constructor must reject.
        Assert.Throws<ArgumentException>(() => new Texture("t", 4, 4, new byte[4 * 4 * 3]));
        Assert.Throws<ArgumentException>(() => new Texture("t", 0, 4));
    }

    [Fact]
    public void Every_skin_is_distinct_and_indices_wrap()
    {
        var hashes = new HashSet<string>();
        // HashSet.Add returns false for a hash already present, so a repeated skin fails at its
        // own index.
        for (int i = 0; i < TextureGenerators.SkinCount; i++)
            Assert.True(hashes.Add(Convert.ToHexString(System.Security.Cryptography.SHA1.HashData(TextureGenerators.Skin(i).Pixels))), $"skin {i} repeats another");
        Assert.Equal(TextureGenerators.Skin(1).Pixels, TextureGenerators.Skin(1 + TextureGenerators.SkinCount).Pixels);
        // Index -1 must give the last skin; a bare C# remainder would stay negative.
        Assert.Equal(TextureGenerators.Skin(TextureGenerators.SkinCount - 1).Pixels, TextureGenerators.Skin(-1).Pixels);
    }

    [Fact]
    public void Themes_differ_and_soft_disc_fades_from_centre_to_rim()
    {
        Assert.NotEqual(TextureGenerators.PlatformCover(0).Pixels, TextureGenerators.PlatformCover(1).Pixels);
        Assert.NotEqual(TextureGenerators.PlatformCube(1).Pixels, TextureGenerators.PlatformCube(2).Pixels);
        var disc = TextureGenerators.SoftDisc("d", 32, 0.2f);
        Assert.True(disc.GetPixel(16, 16).A > 0.9f);
        Assert.Equal(0f, disc.GetPixel(0, 0).A);
        Assert.Equal(0f, disc.GetPixel(31, 16).A, 0.05f);
    }
}
