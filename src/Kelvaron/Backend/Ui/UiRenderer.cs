using System.Numerics;
using Kelvaron.Engine.Ui;
using Raylib_cs;
using EngineColor = Kelvaron.Engine.Mathematics.Color;

namespace Kelvaron.Backend.Ui;

/// <summary>
/// Draws the UI's draw list with raylib after the 3D world: quads through the UI shader, text glyph by glyph from
/// the font atlases, clip rectangles as scissor regions. It also measures text for the UI, with the same atlases.
/// </summary>
public sealed unsafe class UiRenderer : IDisposable
{
    private const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    private readonly FontCache fonts;
    private readonly UiTextures textures;
    private readonly Shader shader;
    private readonly int locSize, locRadius, locShape, locFill, locAmount, locOrigin, locClockwise, locUv, locTextured, locOutline, locOutlineColor;
    private bool shaderActive;
    private bool scissorActive;
    private UiRect scissor;
    private Vector2 window;
    private Vector2 pixelScale;

    /// <param name="resolveFont">Font resource path to file; by default through the current scene runtime's resources.</param>
    /// <param name="resolveTexture">Texture resource path to file; likewise.</param>
    public UiRenderer(Func<string, string?>? resolveFont = null, Func<string, string?>? resolveTexture = null)
    {
        fonts = new FontCache(resolveFont);
        textures = new UiTextures(resolveTexture);
        shader = Raylib.LoadShaderFromMemory(UiShader.Vertex, UiShader.Fragment);
        locSize = Raylib.GetShaderLocation(shader, "uSize");
        locRadius = Raylib.GetShaderLocation(shader, "uRadius");
        locShape = Raylib.GetShaderLocation(shader, "uShape");
        locFill = Raylib.GetShaderLocation(shader, "uFill");
        locAmount = Raylib.GetShaderLocation(shader, "uAmount");
        locOrigin = Raylib.GetShaderLocation(shader, "uOrigin");
        locClockwise = Raylib.GetShaderLocation(shader, "uClockwise");
        locUv = Raylib.GetShaderLocation(shader, "uUv");
        locTextured = Raylib.GetShaderLocation(shader, "uTextured");
        locOutline = Raylib.GetShaderLocation(shader, "uOutline");
        locOutlineColor = Raylib.GetShaderLocation(shader, "uOutlineColor");
    }

    public ITextMeasurer TextMeasurer => fonts;

    /// <summary>Font atlases currently loaded.</summary>
    public int AtlasCount => fonts.AtlasCount;

    /// <summary>Makes <paramref name="ui"/> measure text and textures with this renderer.</summary>
    public void Attach(UiSystem ui)
    {
        ui.TextMeasurer = fonts;
        ui.TextureSizes = textures.Size;
    }

    /// <summary>
    /// Draws <paramref name="list"/> into the bound target. Items are in window pixels with y up over a window of
    /// <paramref name="windowSize"/>; the target may have another size (a high-density display).
    /// </summary>
    public void Draw(UiDrawList list, Vector2 windowSize, Vector2 targetSize)
    {
        if (list.Count == 0) return;
        window = windowSize;
        pixelScale = new Vector2(targetSize.X / MathF.Max(windowSize.X, 1), targetSize.Y / MathF.Max(windowSize.Y, 1));
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        // Colour blends as usual, but coverage only adds to the target's alpha: the frame stays opaque where the
        // world was drawn, so soft edges do not turn into see-through seams in the presented frame or a screenshot.
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        var items = list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var item = ref items[i];
            SetClip(item);
            if (item.Kind == UiDrawKind.Quad) DrawQuad(item);
            else DrawText(item);
        }
        Rlgl.DrawRenderBatchActive();
        if (shaderActive) Raylib.EndShaderMode();
        if (scissorActive) Raylib.EndScissorMode();
        shaderActive = scissorActive = false;
        Raylib.EndBlendMode();
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.EnableBackfaceCulling();
        fonts.Trim();
    }

    private void SetClip(in UiDrawItem item)
    {
        if (item.Clipped == scissorActive && (!item.Clipped || item.Clip == scissor)) return;
        Rlgl.DrawRenderBatchActive();
        if (scissorActive) Raylib.EndScissorMode();
        scissorActive = item.Clipped;
        scissor = item.Clip;
        if (!scissorActive) return;
        int x0 = (int)MathF.Floor(scissor.X * pixelScale.X), x1 = (int)MathF.Ceiling(scissor.XMax * pixelScale.X);
        int top = (int)MathF.Floor((window.Y - scissor.YMax) * pixelScale.Y), bottom = (int)MathF.Ceiling((window.Y - scissor.Y) * pixelScale.Y);
        Raylib.BeginScissorMode(x0, top, Math.Max(0, x1 - x0), Math.Max(0, bottom - top));
    }

    /// <summary>Window pixels with y up to the target's raylib coordinates (y down).</summary>
    private Vector2 ToTarget(Vector2 p) => new(p.X * pixelScale.X, (window.Y - p.Y) * pixelScale.Y);

    private void DrawQuad(in UiDrawItem item)
    {
        if (item.Shape == ImageShape.Rectangle && item.Fill == FillMethod.None && item.OutlineWidth <= 0)
        {
            DrawPlainQuad(item);
            return;
        }
        if (!shaderActive)
        {
            Raylib.BeginShaderMode(shader);
            shaderActive = true;
        }
        // Each quad has its own uniforms, so the batch is drawn before they change.
        Rlgl.DrawRenderBatchActive();
        var m = item.Transform;
        float sx = new Vector2(m.M11, m.M12).Length() * pixelScale.X, sy = new Vector2(m.M21, m.M22).Length() * pixelScale.Y;
        var r = item.Rect;
        Raylib.SetShaderValue(shader, locSize, new Vector2(r.Width * sx, r.Height * sy), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locRadius, item.CornerRadius * MathF.Min(sx, sy), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locShape, (int)item.Shape, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locFill, (int)item.Fill, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locAmount, item.FillAmount, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locOrigin, item.FillOrigin, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locClockwise, item.FillClockwise ? 1 : 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(shader, locUv, item.Uv, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(shader, locOutline, item.OutlineWidth * MathF.Min(sx, sy), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, locOutlineColor, item.OutlineColor.ToVector4(), ShaderUniformDataType.Vec4);

        uint textureId = Rlgl.GetTextureIdDefault();
        bool textured = false;
        if (item.Texture is { } path && textures.Get(path) is { } texture)
        {
            textureId = texture.Id;
            textured = true;
        }
        Raylib.SetShaderValue(shader, locTextured, textured ? 1 : 0, ShaderUniformDataType.Int);

        var c = ToBytes(item.Color);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(m, r.X, r.YMax, 0, 1);
        Corner(m, r.X, r.Y, 0, 0);
        Corner(m, r.XMax, r.Y, 1, 0);
        Corner(m, r.XMax, r.YMax, 1, 1);
        Rlgl.End();
    }

    /// <summary>A whole rectangle, flat or textured: raylib's own shader does, and it batches with its neighbours.</summary>
    private void DrawPlainQuad(in UiDrawItem item)
    {
        if (shaderActive)
        {
            Raylib.EndShaderMode();
            shaderActive = false;
        }
        uint textureId = Rlgl.GetTextureIdDefault();
        if (item.Texture is { } path && textures.Get(path) is { } texture) textureId = texture.Id;
        var m = item.Transform;
        var r = item.Rect;
        var uv = item.Uv;
        var c = ToBytes(item.Color);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Textures have v down; the item's coordinates have v up.
        Corner(m, r.X, r.YMax, uv.X, 1f - uv.W);
        Corner(m, r.X, r.Y, uv.X, 1f - uv.Y);
        Corner(m, r.XMax, r.Y, uv.Z, 1f - uv.Y);
        Corner(m, r.XMax, r.YMax, uv.Z, 1f - uv.W);
        Rlgl.End();
    }

    private void Corner(in Matrix3x2 m, float x, float y, float u, float v)
    {
        var p = ToTarget(Vector2.Transform(new Vector2(x, y), m));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawText(in UiDrawItem item)
    {
        if (item.Text is null || item.Length <= 0) return;
        if (shaderActive)
        {
            Raylib.EndShaderMode();
            shaderActive = false;
        }
        float em = item.FontSize * item.PixelsPerUnit;
        var primary = fonts.Get(item.Face.Path, em);
        if (primary is null) return;
        var fallback = item.Face.Path == UiFonts.Fallback ? null : fonts.Get(UiFonts.Fallback, em);
        float k = 1f / item.PixelsPerUnit;
        float spacing = item.CharacterSpacing * item.PixelsPerUnit;

        var m = item.Transform;
        // Text that is neither rotated nor scaled starts on a whole pixel, so glyphs map one to one onto the screen.
        if (m.M12 == 0 && m.M21 == 0 && MathF.Abs(m.M11 * k - 1f) < 1e-3f && MathF.Abs(m.M22 * k - 1f) < 1e-3f)
        {
            var origin = Vector2.Transform(item.Baseline, m) * pixelScale;
            var snapped = new Vector2(MathF.Round(origin.X), MathF.Round(origin.Y));
            m.Translation += (snapped - origin) / pixelScale;
        }
        var c = ToBytes(item.Color);
        int passes = item.Face.Bold ? 2 : 1;
        float boldOffset = MathF.Max(1f, em / 24f);
        var text = item.Text.AsSpan(item.Start, item.Length);
        for (int pass = 0; pass < passes; pass++)
        {
            float pen = pass * boldOffset;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = FontCache.Codepoint(text, ref i);
                if (cp == '\r') continue;
                if (!FontCache.Lookup(primary, fallback, cp, out var atlas, out var glyph, out var rec))
                {
                    pen += spacing;
                    continue;
                }
                if (rec.Width > 0 && rec.Height > 0)
                    Glyph(m, item.Baseline, k, pen, atlas, glyph, rec, c);
                pen += FontCache.Atlas.Advance(glyph, rec) + spacing;
            }
        }
    }

    private void Glyph(in Matrix3x2 m, Vector2 baseline, float k, float pen, FontCache.Atlas atlas, in GlyphInfo glyph, in Rectangle rec, Color c)
    {
        var font = atlas.Font;
        float pad = font.GlyphPadding;
        float texW = font.Texture.Width, texH = font.Texture.Height;
        float x0 = baseline.X + (pen + glyph.OffsetX - pad) * k;
        float top = baseline.Y + (atlas.AscentPx - (glyph.OffsetY - pad)) * k;
        float w = (rec.Width + 2 * pad) * k, h = (rec.Height + 2 * pad) * k;
        float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
        float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;

        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(m, x0, top, u0, v0);
        Corner(m, x0, top - h, u0, v1);
        Corner(m, x0 + w, top - h, u1, v1);
        Corner(m, x0 + w, top, u1, v0);
        Rlgl.End();
    }

    private static Color ToBytes(EngineColor c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public void Dispose()
    {
        fonts.Dispose();
        textures.Dispose();
        Raylib.UnloadShader(shader);
    }
}
