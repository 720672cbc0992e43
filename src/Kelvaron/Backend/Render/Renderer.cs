/*
 * Draws one frame of a render list into a render texture. Render sets up the camera and frame
 * uniforms, then draws the sky, the solid batches, the shadows and the particles in that order,
 * because the last two blend over what is already there and test against its depth. GpuResources
 * supplies meshes and textures, and lit shaders are created on first use and kept by variant. With
 * post-processing the scene goes to a texture of PostProcessor first and is then composed into the
 * target. Culling, blending and depth writes are global raylib state, so they are put back before
 * Render returns.
 */
using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kelvaron.Engine.Mathematics.Color;
using EngineTexture = Kelvaron.Engine.Rendering.Texture;

namespace Kelvaron.Backend.Render;

/// <summary>
/// Draws a <see cref="RenderList"/> with raylib: sky gradient, lit and instanced meshes, blob shadows, particles and,
/// when the camera asks for it, post-processing. The world is left-handed, raylib's view right-handed, so the world is
/// presented mirrored in x; that also mirrors winding, so the faces culled are the counter-clockwise ones.
/// </summary>
public sealed unsafe class Renderer : IDisposable
{
    private const int RlQuads = 0x0007;
    /// <summary>
    /// Arguments for SetCullFace: front faces are culled while the world is mirrored, and back
    /// faces again once the 3D part is done.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuResources _gpu = new();
    /// <summary>
    /// Indexed by the variant number from LitShader.VariantFor, which has to stay within 0 to 7. A
    /// slot stays null until Shader first needs it.
    /// </summary>
    private readonly LitShader?[] _shaders = new LitShader?[8];
    /// <summary>
    /// Uniforms of the current frame, kept so that a shader created in the middle of DrawItems can
    /// still receive them.
    /// </summary>
    private FrameUniforms _frame;
    private readonly PostProcessor _post = new();
    private readonly EngineTexture _shadowSprite = TextureGenerators.SoftDisc("BlobShadow", 64, 0.35f);
    /// <summary>
    /// Used for particle systems whose material is missing or has no main texture.
    /// </summary>
    private readonly EngineTexture _particleSprite = TextureGenerators.SoftDisc("Particle", 32, 0.35f);
    /// <summary>
    /// Ids of materials already warned about, so that a missing texture is logged once and not in
    /// each frame.
    /// </summary>
    private readonly HashSet<int> _reportedMissingTextures = new();
    /// <summary>
    /// Scratch buffer shared by the instanced batches; it grows but does not shrink. Entries past
    /// the current batch's count are left over from earlier ones, so the count has to go with it.
    /// </summary>
    private Matrix4x4[] _instances = new Matrix4x4[256];

    /// <summary>Distance where the fog toward the sky's lower colour starts, and where it is complete.</summary>
    public float FogStart { get; set; } = 55f;

    /// <summary>
    /// The fog share is squared in the shader: halfway between 55 and 190, at distance 122.5, a
    /// pixel takes 25 % of the fog colour.
    /// </summary>
    public float FogEnd { get; set; } = 190f;

    /// <summary>Items of one mesh and material from this count up are drawn in one instanced call.</summary>
    public int InstancingThreshold { get; set; } = 2;

    /// <summary>
    /// Counts the mesh draws of the last Render; sky, shadows, particles and post-processing are
    /// not included.
    /// </summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Triangles of the mesh batches, with a mesh counted once per instance; the scope is the same
    /// as for DrawCalls.
    /// </summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Meshes and textures currently held on the GPU.</summary>
    internal (int Meshes, int Textures) Cached => (_gpu.MeshCount, _gpu.TextureCount);

    /// <summary>
    /// Draws the list into <paramref name="target"/>, which must be the render texture bound for the frame;
    /// it is bound again when this returns.
    /// </summary>
    public void Render(RenderList list, RenderTexture2D target)
    {
        DrawCalls = 0;
        TrianglesDrawn = 0;
        _gpu.BeginFrame();
        var cam = list.Camera;
        int w = target.Texture.Width, h = target.Texture.Height;
        if (w <= 0 || h <= 0) return;
        // Ensure is not reached unless the camera asks for post-processing, so its textures are
        // not created before then. When it returns false the scene is drawn straight into the
        // target.
        bool post = cam.PostProcessing && _post.Ensure(w, h);
        Raylib.BeginTextureMode(post ? _post.Scene : target);

        // The sky overwrites the colour, but this also clears the depth buffer, which the meshes
        // need.
        Raylib.ClearBackground(ToRl(cam.BackgroundBottom));
        // The sky covers every pixel, so it is drawn without blending.
        Rlgl.DrawRenderBatchActive();
        // Batched shapes use the state in force when the batch is drawn, not when they are added.
        // Hence the flush before this change and the one after the gradient.
        Rlgl.DisableColorBlend();
        Raylib.DrawRectangleGradientV(0, 0, w, h, ToRl(cam.Background.WithAlpha(1f)), ToRl(cam.BackgroundBottom.WithAlpha(1f)));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();

        var view = new Camera3D
        {
            Position = Mirror(cam.Position),
            Target = Mirror(cam.Position + cam.Forward),
            Up = Mirror(cam.Up),
            FovY = Math.Clamp(cam.FieldOfView, 1f, 170f),
            Projection = CameraProjection.Perspective,
        };
        // Has to come before BeginMode3D, which builds the projection from these planes. A Far
        // equal to a Near of 0.3 becomes 0.4, as a range without depth gives no valid projection.
        Rlgl.SetClipPlanes(MathF.Max(cam.Near, 0.01f), MathF.Max(cam.Far, cam.Near + 0.1f));
        Raylib.BeginMode3D(view);
        // Mirrors the world to match the mirrored camera: a camera at x = 2 is placed at -2 and a
        // vertex at x = 3 lands at -3, so they stay 1 apart. It must follow BeginMode3D, which
        // resets the view matrix.
        Rlgl.Scalef(-1f, 1f, 1f);
        Rlgl.SetCullFace(CullFront);

        // Positions and directions here are the unmirrored ones. The mirroring sits in the view
        // matrix alone, and the shaders light in world space, so a mirrored ViewPosition would put
        // rim light and fog in the wrong place.
        var frame = new FrameUniforms
        {
            LightDirection = list.Light.Direction,
            LightColor = FrameUniforms.Rgb(list.Light.Color) * list.Light.Intensity,
            Ambient = FrameUniforms.Rgb(list.Light.Ambient),
            SkyColor = FrameUniforms.Rgb(cam.Background),
            ViewPosition = cam.Position,
            FogColor = FrameUniforms.Rgb(cam.BackgroundBottom),
            FogRange = new Vector2(FogStart, FogEnd),
        };
        _frame = frame;
        // Reaches the shaders that exist already; those created later in the frame get the same
        // values in Shader.
        foreach (var shader in _shaders) shader?.SetFrame(frame);

        // The cast keeps the fraction: 540 by 960 gives 0.5625, where whole-number division would
        // give 0.
        DrawItems(list, (float)w / h);

        Rlgl.DrawRenderBatchActive();
        // The flat quads of shadows and particles are to be seen from either side. With depth
        // writes off they are still hidden by meshes in front of them, but do not cut holes into
        // each other.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawShadows(list.Shadows);
        DrawParticles(list.ParticleSystems, cam);
        // Draws the waiting quads while culling and depth writes are still off; restoring the
        // state first would apply it to them.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();

        // Runs after EndMode3D because its passes draw rectangles in pixel coordinates.
        if (post) _post.Apply(target);
        Raylib.BeginTextureMode(target);
    }

    private void DrawItems(RenderList list, float aspect)
    {
        // BuildBatches comes before BatchOrder is read, since a batch is a range in that order. A
        // batch with Start 4 and Count 2 draws items[order[4]] and items[order[5]].
        var batches = list.BuildBatches(aspect);
        var items = list.Items;
        var order = list.BatchOrder;
        foreach (var batch in batches)
        {
            var mesh = _gpu.GetMesh(batch.Mesh);
            var material = batch.Material;
            if (material.MainTexture == null && material.Kind == ShaderKind.LitTextured && _reportedMissingTextures.Add(material.Id))
                Log.Warning($"renderer: material '{material.Name}' has no main texture; drawing it white");
            var texture = _gpu.GetTexture(material.MainTexture, material.Name);
            var tint = ToRl(material.Tint);
            if (batch.Count < InstancingThreshold)
            {
                var shader = Shader(LitShader.VariantFor(material, instanced: false));
                for (int i = 0; i < batch.Count; i++)
                {
                    ref readonly var item = ref items[order[batch.Start + i]];
                    // Without instance data the item's colour has to travel in the material, so
                    // the material is set again for each item.
                    shader.SetMaterial(material, texture, ToRl(material.Tint * item.Color));
                    // System.Numerics keeps the translation in the fourth row, raylib in the
                    // fourth column, hence the transpose.
                    Raylib.DrawMesh(mesh, shader.Material, Matrix4x4.Transpose(item.World));
                    DrawCalls++;
                }
            }
            else
            {
                // At least doubles, so that slowly growing batches do not allocate each time: from
                // 256, a batch of 300 gives 512 and one of 700 gives 700.
                if (_instances.Length < batch.Count) _instances = new Matrix4x4[Math.Max(batch.Count, _instances.Length * 2)];
                for (int i = 0; i < batch.Count; i++)
                {
                    ref readonly var item = ref items[order[batch.Start + i]];
                    var m = item.World;
                    // The fourth column of an affine matrix is 0, 0, 0, 1 and carries nothing, so
                    // it takes the colour. The transpose turns it into the row from which the
                    // instanced vertex shader reads the colour before restoring those constants.
                    // The change is made on a copy, not on the item.
                    m.M14 = item.Color.R;
                    m.M24 = item.Color.G;
                    m.M34 = item.Color.B;
                    m.M44 = item.Color.A;
                    _instances[i] = Matrix4x4.Transpose(m);
                }
                var shader = Shader(LitShader.VariantFor(material, instanced: true));
                // Sets the material's tint alone; the shader multiplies it by the colour in the
                // instance matrix.
                shader.SetMaterial(material, texture, tint);
                Raylib.DrawMeshInstanced(mesh, shader.Material, _instances, batch.Count);
                DrawCalls++;
            }
            TrianglesDrawn += batch.Mesh.TriangleCount * batch.Count;
        }
    }

    private LitShader Shader(int variant)
    {
        var shader = _shaders[variant];
        if (shader == null)
        {
            shader = LitShader.Create(variant);
            // This shader was not there when Render handed out the frame's uniforms, so without
            // this call its first frame would lack light, fog and view position.
            shader.SetFrame(_frame);
            _shaders[variant] = shader;
        }
        return shader;
    }

    private void DrawShadows(ReadOnlySpan<ShadowCaster> shadows)
    {
        if (shadows.IsEmpty) return;
        Raylib.BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(_gpu.GetTexture(_shadowSprite, "shadows").Id);
        Rlgl.Begin(RlQuads);
        foreach (var s in shadows)
        {
            // A caster below its ground counts as standing on it, which keeps the shadow from
            // growing darker or smaller than at height 0.
            float height = MathF.Max(0f, s.Position.Y - s.GroundHeight);
            // The shadow fades and widens with height: at 3 units the fade is 0.5, giving alpha 75
            // and a radius 1.24 times as large. From 6 units up it is skipped.
            float fade = Math.Clamp(1f - height / 6f, 0f, 1f);
            if (fade <= 0f) continue;
            float r = s.Radius * (1f + height * 0.08f);
            // Lifted slightly, as a quad at exactly the ground's height would flicker against it
            // in the depth test.
            float y = s.GroundHeight + 0.025f;
            // Draws the batch first if four more vertices do not fit, so a quad is not split
            // between two batches.
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Color4ub(30, 40, 80, (byte)(150 * fade));
            Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(s.Position.X - r, y, s.Position.Z - r);
            Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(s.Position.X - r, y, s.Position.Z + r);
            Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(s.Position.X + r, y, s.Position.Z + r);
            Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(s.Position.X + r, y, s.Position.Z - r);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndBlendMode();
    }

    private void DrawParticles(IReadOnlyList<ParticleSystem> systems, Camera cam)
    {
        // The camera's own axes span the quads, so they face the viewer. They are unmirrored,
        // because the view matrix mirrors these vertices along with the rest.
        Vector3 right = cam.Right, up = cam.Up;
        for (int s = 0; s < systems.Count; s++)
        {
            var system = systems[s];
            if (system.ParticleCount == 0) continue;
            bool additive = system.Additive || system.Material?.Additive == true;
            var sprite = system.Material?.MainTexture ?? _particleSprite;
            var tint = system.Material?.Tint ?? EngineColor.White;
            // Set per system, since additive and alpha-blended systems can follow one another in
            // the list.
            Raylib.BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
            Rlgl.SetTexture(_gpu.GetTexture(sprite, system.Name).Id);
            Rlgl.Begin(RlQuads);
            foreach (ref readonly var p in system.Particles)
            {
                var c = system.ColorOf(p) * tint;
                // SizeOf is the full edge length: a size of 2 puts the edges 1 unit from the
                // particle's position.
                float half = system.SizeOf(p) * 0.5f;
                Vector3 a = right * half, b = up * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));
                Quad(p.Position - a - b, 0, 1);
                Quad(p.Position - a + b, 0, 0);
                Quad(p.Position + a + b, 1, 0);
                Quad(p.Position + a - b, 1, 1);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
            Raylib.EndBlendMode();
        }

        static void Quad(Vector3 v, float u, float t)
        {
            Rlgl.TexCoord2f(u, t);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    /// <summary>
    /// Negating x works for points and directions alike, so the camera's up vector can go through
    /// it too.
    /// </summary>
    private static Vector3 Mirror(Vector3 v) => new(-v.X, v.Y, v.Z);

    internal static Raylib_cs.Color ToRl(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step, so 0.5 becomes 128. Clamping stops
    /// values outside 0 to 1 from wrapping around: 1.5 gives 255 and -0.2 gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    /// <summary>
    /// Has to run while the raylib window is still open, because it releases GPU objects;
    /// RenderDemo declares the window before the renderer so that it is closed after it.
    /// </summary>
    public void Dispose()
    {
        _post.Dispose();
        for (int i = 0; i < _shaders.Length; i++)
        {
            _shaders[i]?.Dispose();
            _shaders[i] = null;
        }
        _gpu.Dispose();
    }
}
