/*
 * Turns a scene texture into a finished picture with bloom, edge smoothing and a vignette. A
 * caller first gets true from Ensure, then draws into Scene, then calls Apply, which reads that
 * texture and writes the target it is given. Ensure compiles the shaders on first use and rebuilds
 * the three render textures when the size changes. Apply runs a bright pass into _bloomA, blurs
 * back and forth between _bloomA and _bloomB, and combines the result with the full-size scene. If
 * a shader does not build, Ensure keeps returning false and the caller has to draw without this
 * step.
 */
using System.Numerics;
using Kelvaron.Engine.Platform;
using Raylib_cs;

namespace Kelvaron.Backend.Render;

/// <summary>Scene to texture, then bloom from a quarter-size bright pass, edge smoothing and a vignette.</summary>
internal sealed class PostProcessor : IDisposable
{
    /// <summary>
    /// _scene has the full size and the bloom pair a quarter of it per side. _bloomA holds the
    /// bloom result between passes, while _bloomB is just the halfway stop of a blur pair. An Id of
    /// 0 means the texture is not held.
    /// </summary>
    private RenderTexture2D _scene, _bloomA, _bloomB;
    private Shader _bright, _blur, _composite;
    /// <summary>
    /// Uniform locations, looked up once in Load; raylib gives -1 for a name the program does not
    /// have.
    /// </summary>
    private int _brightTexel, _brightThreshold, _blurDirection, _compTexel, _compBloom, _compStrength, _compVignette;
    /// <summary>
    /// _loaded says that Load has run and Dispose has shaders to release, not that they built.
    /// _failed is not reset, so a failed build is not tried again.
    /// </summary>
    private bool _loaded, _failed;

    /// <summary>
    /// Compared with the largest colour channel, and faded in over the next 0.25. At 0.9 a full
    /// channel of 1.0 is 0.4 of the way in, which smoothstep turns into about 35 % of its colour.
    /// </summary>
    public float BloomThreshold { get; set; } = 0.9f;

    /// <summary>
    /// Factor on the blurred bloom as it is added to the scene; at 0 the glow is gone but its
    /// passes still run.
    /// </summary>
    public float BloomStrength { get; set; } = 0.35f;

    /// <summary>
    /// Share of brightness lost in the corners: 0.22 leaves 78 % there, about 89 % at the middle of
    /// an edge and the full value at the centre.
    /// </summary>
    public float Vignette { get; set; } = 0.22f;

    /// <summary>Horizontal and vertical blur pairs over the bloom; each pair widens the glow.</summary>
    public int BlurPasses { get; set; } = 1;

    /// <summary>
    /// The handle is replaced when Ensure changes the size, so read it again after Ensure rather
    /// than keeping a copy.
    /// </summary>
    public RenderTexture2D Scene => _scene;

    /// <summary>Makes targets of the given size; false when post-processing is not available here.</summary>
    public bool Ensure(int width, int height)
    {
        if (_failed) return false;
        if (!_loaded) Load();
        if (_failed) return false;
        // Makes a call per frame cheap: targets are rebuilt on a change of size alone. Before the
        // first build the width is 0, so a real size falls through.
        if (_scene.Texture.Width == width && _scene.Texture.Height == height) return true;
        UnloadTargets();
        _scene = Raylib.LoadRenderTexture(width, height);
        // Whole-number division, so 540x960 gives 135x240; the lower bound of 1 keeps a scene
        // under 4 pixels wide or high from asking for an empty texture.
        int qw = Math.Max(1, width / 4), qh = Math.Max(1, height / 4);
        _bloomA = Raylib.LoadRenderTexture(qw, qh);
        _bloomB = Raylib.LoadRenderTexture(qw, qh);
        // Bilinear everywhere: the bright pass averages 2×2 blocks of the scene in each of its four taps.
        foreach (var t in (ReadOnlySpan<Texture2D>)[_scene.Texture, _bloomA.Texture, _bloomB.Texture])
        {
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            // Blur and edge taps reach past the border; clamping repeats the edge pixel there,
            // where wrapping would bring in colour from the opposite side.
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        return _scene.Id != 0;
    }

    /// <summary>Composes the rendered scene into <paramref name="target"/>.</summary>
    public void Apply(RenderTexture2D target)
    {
        int w = _scene.Texture.Width, h = _scene.Texture.Height;
        int qw = _bloomA.Texture.Width, qh = _bloomA.Texture.Height;

        // No clear is needed in these passes: the rectangle covers the whole target and the
        // shaders write alpha 1, so old content is replaced.
        Raylib.BeginTextureMode(_bloomA);
        Raylib.BeginShaderMode(_bright);
        // Offset of the four taps in texture coordinates, 1.5 scene pixels to each side. The taps
        // are thus 3 pixels apart, inside the 4 pixel wide block that one bloom pixel stands for.
        Raylib.SetShaderValue(_bright, _brightTexel, new Vector2(1.5f / w, 1.5f / h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_bright, _brightThreshold, BloomThreshold, ShaderUniformDataType.Float);
        Blit(_scene.Texture, qw, qh);
        Raylib.EndShaderMode();

        // A pair goes from A to B sideways and from B to A upright, since a texture cannot be read
        // while it is drawn to. The result is back in _bloomA for the composite; with 0 passes the
        // unblurred bright pass is used.
        for (int pass = 0; pass < BlurPasses; pass++)
        {
            Raylib.BeginTextureMode(_bloomB);
            Raylib.BeginShaderMode(_blur);
            Raylib.SetShaderValue(_blur, _blurDirection, new Vector2(1f / qw, 0), ShaderUniformDataType.Vec2);
            Blit(_bloomA.Texture, qw, qh);
            // Ending the shader mode draws the batched rectangle, so the direction can then change
            // for the second half without affecting this one.
            Raylib.EndShaderMode();
            Raylib.BeginTextureMode(_bloomA);
            Raylib.BeginShaderMode(_blur);
            Raylib.SetShaderValue(_blur, _blurDirection, new Vector2(0, 1f / qh), ShaderUniformDataType.Vec2);
            Blit(_bloomB.Texture, qw, qh);
            Raylib.EndShaderMode();
        }

        Raylib.BeginTextureMode(target);
        Raylib.BeginShaderMode(_composite);
        Raylib.SetShaderValue(_composite, _compTexel, new Vector2(1f / w, 1f / h), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_composite, _compStrength, BloomStrength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_composite, _compVignette, Vignette, ShaderUniformDataType.Float);
        // raylib keeps an extra texture binding just until the next batch is drawn, so it is set
        // after BeginShaderMode and right before the rectangle that uses it.
        Raylib.SetShaderValueTexture(_composite, _compBloom, _bloomA.Texture);
        Blit(_scene.Texture, target.Texture.Width, target.Texture.Height);
        Raylib.EndShaderMode();
    }

    /// <summary>Render textures are stored bottom-up; drawing with a negative source height turns them upright.</summary>
    private static void Blit(Texture2D source, int width, int height) =>
        Raylib.DrawTexturePro(source, new Rectangle(0, 0, source.Width, -source.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, Color.White);

    private void Load()
    {
        // Set before compiling, so that a failed build is not repeated and Dispose still releases
        // what was loaded.
        _loaded = true;
        _bright = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.BrightFragment);
        _blur = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.BlurFragment);
        _composite = Raylib.LoadShaderFromMemory(ShaderSources.ScreenVertex, ShaderSources.CompositeFragment);
        _brightTexel = Raylib.GetShaderLocation(_bright, "texel");
        _brightThreshold = Raylib.GetShaderLocation(_bright, "threshold");
        _blurDirection = Raylib.GetShaderLocation(_blur, "direction");
        _compTexel = Raylib.GetShaderLocation(_composite, "texel");
        _compBloom = Raylib.GetShaderLocation(_composite, "bloom");
        _compStrength = Raylib.GetShaderLocation(_composite, "bloomStrength");
        _compVignette = Raylib.GetShaderLocation(_composite, "vignette");
        // raylib falls back to its default shader stage when one does not compile, and that stage
        // lacks these names. One uniform per program is therefore enough to notice a failure.
        if (_brightThreshold < 0 || _blurDirection < 0 || _compBloom < 0)
        {
            _failed = true;
            Log.Error("renderer: post-processing shaders did not build; drawing without post-processing");
        }
    }

    private void UnloadTargets()
    {
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_bloomA.Id != 0) Raylib.UnloadRenderTexture(_bloomA);
        if (_bloomB.Id != 0) Raylib.UnloadRenderTexture(_bloomB);
        // Clearing the handles keeps a second call from unloading them twice and makes the size
        // test in Ensure fail, so new targets are built.
        _scene = _bloomA = _bloomB = default;
    }

    public void Dispose()
    {
        UnloadTargets();
        if (_loaded)
        {
            Raylib.UnloadShader(_bright);
            Raylib.UnloadShader(_blur);
            Raylib.UnloadShader(_composite);
        }
        _loaded = false;
    }
}
