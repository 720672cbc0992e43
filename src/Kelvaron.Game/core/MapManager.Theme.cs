using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Rendering;
using Kelvaron.Engine.Scenes.Conversion;

namespace Kelvaron.Game;

public sealed partial class MapManager
{
    /// <summary>The shared material of the platforms' tops; the platform pieces name it <see cref="MapCoverMaterial"/>.</summary>
    public Material? MapCover;

    /// <summary>The shared material of the platforms' blocks; the platform pieces name it <see cref="MapCubeMaterial"/>.</summary>
    public Material? MapCube;

    /// <summary>Main texture per theme for <see cref="MapCover"/> and <see cref="MapCube"/>.</summary>
    public Texture?[]? MapTexture_Cover;

    public Texture?[]? MapTexture_Cube;

    /// <summary>Content names of the two materials and of the theme textures, resolved when the script is created.</summary>
    public string MapCoverMaterial = "MapCover";

    public string MapCubeMaterial = "MapCube";

    public string[] MapTextureNames_Cover = ["PlatformCover_0", "PlatformCover_1", "PlatformCover_2"];

    public string[] MapTextureNames_Cube = ["PlatformCube_0", "PlatformCube_1", "PlatformCube_2"];

    private readonly record struct Theme(Vector2 CoverTiling, Vector2 CoverNoise, float CoverStripe, float CoverHue, float CubeNoise, Vector2 CubeTiling);

    private static readonly Theme[] Themes =
    [
        new(new Vector2(0.09f, 0.09f), new Vector2(0.6f, 0.01f), 0f, -0.15f, 0.1f, new Vector2(0.1f, 0.1f)),
        new(new Vector2(0.09f, 0.09f), new Vector2(0.6f, 0.01f), 0f, 0f, 0.36f, new Vector2(0.1f, 0.1f)),
        new(new Vector2(0.09f, 0.09f), new Vector2(0.6f, 0.01f), 0.8f, -0.83f, 0.04f, new Vector2(0.07f, 0.1f)),
    ];

    /// <summary>
    /// Restyles every platform on screen. An index that names no theme texture picks the theme of the saved level:
    /// levels 0–9 theme 0, 10–19 theme 1, 20–29 theme 2, then round again.
    /// </summary>
    public void ChangeTheme(int index)
    {
        var covers = MapTexture_Cover ?? [];
        if (index < 0 || index >= covers.Length)
        {
            var level = GameDataManager.IsLoaded ? Math.Max(0, GameDataManager.gameParam.curLevel) : 0;
            index = level / 10 % 3;
        }

        // Fewer textures than themes must not end the change halfway; the material keeps its texture then.
        if (MapCover is not null && index < covers.Length)
        {
            MapCover.SetTexture("Texture2D_MAIN", covers[index]);
        }

        var cubes = MapTexture_Cube ?? [];
        if (MapCube is not null && index < cubes.Length)
        {
            MapCube.SetTexture("Texture2D_MAIN", cubes[index]);
        }

        if (index >= Themes.Length)
        {
            return;
        }

        var theme = Themes[index];
        if (MapCover is not null)
        {
            MapCover.SetVector("Vector2_3E4D0A49", new Vector4(theme.CoverTiling, 0f, 0f));
            MapCover.SetVector("Vector2_D3739A12", new Vector4(theme.CoverNoise, 0f, 0f));
            MapCover.SetFloat("Vector1_3C382B1E", theme.CoverStripe);
            MapCover.SetFloat("Vector1_ACE8DA5B", theme.CoverHue);
        }

        if (MapCube is not null)
        {
            MapCube.SetFloat("Vector1_3964EB74", theme.CubeNoise);
            MapCube.SetVector("Vector2_B8774448", new Vector4(theme.CubeTiling, 0f, 0f));
        }
    }

    private void ResolveThemeAssets()
    {
        MapTexture_Cover ??= ResolveTextures(MapTextureNames_Cover);
        MapTexture_Cube ??= ResolveTextures(MapTextureNames_Cube);
        MapCover ??= RenderAssets.GetMaterial(MapCoverMaterial, ShaderKind.LitTextured, FirstName(MapTextureNames_Cover));
        MapCube ??= RenderAssets.GetMaterial(MapCubeMaterial, ShaderKind.LitTextured, FirstName(MapTextureNames_Cube));
    }

    private static Texture?[] ResolveTextures(string[]? names)
    {
        if (names is null)
        {
            return [];
        }

        var textures = new Texture?[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            textures[i] = RenderAssets.GetTexture(names[i]);
            if (textures[i] is null)
            {
                Log.Warning($"map manager: unknown theme texture '{names[i]}'");
            }
        }

        return textures;
    }

    private static string? FirstName(string[]? names) => names is { Length: > 0 } ? names[0] : null;
}
