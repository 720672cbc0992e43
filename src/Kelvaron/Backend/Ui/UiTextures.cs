using System.Numerics;
using Kelvaron.Engine.Scenes;
using Raylib_cs;

namespace Kelvaron.Backend.Ui;

/// <summary>Textures of UI images by resource path, loaded on first use with mipmaps so shrunk icons stay smooth.</summary>
internal sealed class UiTextures : IDisposable
{
    private readonly Func<string, string?> resolveFile;
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);

    public UiTextures(Func<string, string?>? resolveFile = null)
    {
        this.resolveFile = resolveFile ?? (path => SceneRuntime.Current.Resources.Load<TextureAsset>(path)?.FilePath);
    }

    /// <summary>The texture, or null when the resource is missing (the resource store logs that once).</summary>
    public Texture2D? Get(string path)
    {
        if (textures.TryGetValue(path, out var cached)) return cached;
        Texture2D? texture = null;
        if (resolveFile(path) is { } file)
        {
            var t = Raylib.LoadTexture(file);
            if (t.Id != 0)
            {
                Raylib.GenTextureMipmaps(ref t);
                Raylib.SetTextureFilter(t, TextureFilter.Trilinear);
                Raylib.SetTextureWrap(t, TextureWrap.Clamp);
                texture = t;
            }
        }
        textures[path] = texture;
        return texture;
    }

    public Vector2? Size(string path) => Get(path) is { } t ? new Vector2(t.Width, t.Height) : null;

    public void Dispose()
    {
        foreach (var t in textures.Values)
            if (t is { } texture) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
