/*
 * Checks which level MapManager starts from and how ChangeTheme restyles the cover and cube
 * materials. Each test sets the saved level and the manager's fields before a scene frame starts
 * it, or calls ChangeTheme directly without starting it. A theme is a pair of textures plus six
 * shader values. An index that names no texture is replaced by one worked out from the saved
 * level.
 */
using System.Numerics;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game.Tests.Map;

/// <summary>The start of the manager and the themes of the two shared platform materials.</summary>
[Collection(MapCollection.Name)]
public sealed class MapThemeTests : IDisposable
{
    /// <summary>
    /// The textures are compared by reference, so a test can tell exactly which entry was applied.
    /// </summary>
    private static readonly Texture[] Covers = [Tex("c0"), Tex("c1"), Tex("c2")];
    private static readonly Texture[] Cubes = [Tex("k0"), Tex("k1"), Tex("k2")];

    private readonly MapContent content = new();
    /// <summary>
    /// Materials made for the test stand in for the shared ones, so restyling them does not leak
    /// into other tests.
    /// </summary>
    private readonly Material cover = new("TestCover", ShaderKind.LitTextured);
    private readonly Material cube = new("TestCube", ShaderKind.LitTextured);

    public void Dispose() => content.Dispose();

    private static Texture Tex(string name) => Texture.Solid(name, Engine.Mathematics.Color.White);

    private MapManager Manager(int curLevelIndex, int savedLevel, Texture[]? covers = null)
    {
        // The saved level is process-wide data and must be set before the scene frame, as the
        // manager reads it when it starts.
        GameDataManager.gameParam.curLevel = savedLevel;
        return content.Manager(m =>
        {
            m.CurLevelIndex = curLevelIndex;
            m.MapCover = cover;
            m.MapCube = cube;
            m.MapTexture_Cover = covers ?? Covers;
            m.MapTexture_Cube = Cubes;
        });
    }

    private static void Near(Vector4 expected, Vector4 actual) =>
        Assert.True(Vector4.Distance(expected, actual) < 1e-6f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A configured level of 3 wins over the saved 25 and is saved in its place. Zero resumes at
    /// 25. A saved level below 1 starts at 1, while the saved number itself is left alone.
    /// </summary>
    [Theory]
    [InlineData(3, 25, 3, 3)]
    [InlineData(0, 25, 25, 25)]
    [InlineData(0, 0, 1, 0)]
    [InlineData(0, -4, 1, -4)]
    public void A_configured_start_level_is_saved_and_zero_resumes_from_the_saved_level(int configured, int saved, int startIndex, int savedAfter)
    {
        var manager = Manager(configured, saved);

        content.SceneFrame();

        // Filling the cache moves the index five levels on, even though no template exists in this
        // content folder: starting at 3 ends at 8.
        Assert.Equal(startIndex + 5, manager.CurLevelIndex);
        Assert.Equal(savedAfter, GameDataManager.gameParam.curLevel);
    }

    [Fact]
    public void Level_one_starts_with_the_first_theme()
    {
        Manager(1, 25);

        content.SceneFrame();

        Assert.Same(Covers[0], cover.MainTexture);
        Assert.Same(Cubes[0], cube.MainTexture);
        Assert.Equal(-0.15f, cover.GetFloat("Vector1_ACE8DA5B"), 6);
    }

    [Fact]
    public void A_game_resumed_later_keeps_the_look_the_materials_have()
    {
        // The material's version is compared as well as its texture, so a change to a shader value
        // alone would also be noticed.
        var before = cover.Version;
        Manager(0, 25);

        content.SceneFrame();

        Assert.Null(cover.MainTexture);
        Assert.Equal(before, cover.Version);
    }

    /// <summary>
    /// Indices 0 to 2 are used as given. For -1 or 5 the saved level decides, with themes changing
    /// every ten levels and repeating after three: 25 / 10 = 2, and 39 / 10 = 3, which wraps to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 25, 0)]
    [InlineData(1, 25, 1)]
    [InlineData(2, 3, 2)]
    [InlineData(-1, 25, 2)]
    [InlineData(5, 25, 2)]
    [InlineData(-1, 9, 0)]
    [InlineData(-1, 10, 1)]
    [InlineData(-1, 39, 0)]
    public void A_theme_index_that_names_no_texture_picks_the_theme_of_the_saved_level(int index, int savedLevel, int theme)
    {
        var manager = Manager(0, savedLevel);

        manager.ChangeTheme(index);

        Assert.Same(Covers[theme], cover.MainTexture);
        Assert.Same(Cubes[theme], cube.MainTexture);
    }

    /// <summary>
    /// The columns follow the parameters of the test below. The first two vectors are the same in
    /// all three themes; hue and cube noise differ in each, so those two tell the themes apart.
    /// </summary>
    public static TheoryData<int, Vector4, Vector4, float, float, float, Vector4> ThemeValues => new()
    {
        { 0, new(0.09f, 0.09f, 0, 0), new(0.6f, 0.01f, 0, 0), 0f, -0.15f, 0.1f, new(0.1f, 0.1f, 0, 0) },
        { 1, new(0.09f, 0.09f, 0, 0), new(0.6f, 0.01f, 0, 0), 0f, 0f, 0.36f, new(0.1f, 0.1f, 0, 0) },
        { 2, new(0.09f, 0.09f, 0, 0), new(0.6f, 0.01f, 0, 0), 0.8f, -0.83f, 0.04f, new(0.07f, 0.1f, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(ThemeValues))]
    public void Each_theme_sets_the_six_material_properties(int theme, Vector4 coverTiling, Vector4 coverNoise, float stripe, float hue, float cubeNoise, Vector4 cubeTiling)
    {
        var manager = Manager(0, 0);

        manager.ChangeTheme(theme);

        // Four of the values belong to the cover material and the last two to the cube, so a value
        // sent to the wrong material fails here.
        Near(coverTiling, cover.GetVector("Vector2_3E4D0A49"));
        Near(coverNoise, cover.GetVector("Vector2_D3739A12"));
        Assert.Equal(stripe, cover.GetFloat("Vector1_3C382B1E"), 6);
        Assert.Equal(hue, cover.GetFloat("Vector1_ACE8DA5B"), 6);
        Assert.Equal(cubeNoise, cube.GetFloat("Vector1_3964EB74"), 6);
        Near(cubeTiling, cube.GetVector("Vector2_B8774448"));
    }

    [Fact]
    public void A_fourth_texture_changes_only_the_textures()
    {
        var fourth = Tex("c3");
        var manager = Manager(0, 0, [.. Covers, fourth]);
        // Theme 1 is applied first so that there is a known look to keep. Index 3 then names a
        // cover texture but no cube texture and no set of values, so the cube keeps its texture
        // and its 0.36.
        manager.ChangeTheme(1);

        manager.ChangeTheme(3);

        Assert.Same(fourth, cover.MainTexture);
        Assert.Same(Cubes[1], cube.MainTexture);
        Assert.Equal(0.36f, cube.GetFloat("Vector1_3964EB74"), 6);
    }

    [Fact]
    public void Fewer_textures_than_themes_leave_the_texture_but_still_set_the_theme()
    {
        // Saved level 25 leads to theme 2, but the only cover texture is at index 0. The missing
        // texture is skipped, without stopping the cube texture or the shader values.
        var manager = Manager(0, 25, [Covers[0]]);

        manager.ChangeTheme(-1);

        Assert.Null(cover.MainTexture);
        Assert.Same(Cubes[2], cube.MainTexture);
        Assert.Equal(-0.83f, cover.GetFloat("Vector1_ACE8DA5B"), 6);
    }

    [Fact]
    public void By_default_the_themes_restyle_the_shared_materials_the_platform_pieces_name()
    {
        // No scene frame is run, so these defaults must be in place as soon as the manager is
        // created. Being the same material instances is what lets a theme reach pieces already
        // drawn with them.
        var manager = content.Manager();

        Assert.Same(RenderAssets.GetMaterial("MapCover", ShaderKind.LitTextured, null), manager.MapCover);
        Assert.Same(RenderAssets.GetMaterial("MapCube", ShaderKind.LitTextured, null), manager.MapCube);
        Assert.Equal(["MapCover_0", "MapCover_1", "MapCover_2"], manager.MapTexture_Cover!.Select(t => t!.Name));
        Assert.Equal(["MapCube_0", "MapCube_1", "MapCube_2"], manager.MapTexture_Cube!.Select(t => t!.Name));
    }
}
