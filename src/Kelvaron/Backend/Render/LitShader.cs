/*
 * Wraps one variant of the lit shader so that the renderer can feed it engine values. A material's
 * variant index comes from VariantFor and Create compiles it; after that SetFrame sends the
 * per-frame light, view and fog values, and SetMaterial the per-material ones before a draw.
 * Uniform locations are looked up once in the constructor, and the last material's id and version
 * are remembered to skip repeated uploads. FrameUniforms carries the per-frame values.
 */
using System.Numerics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Rendering;
using Raylib_cs;
using EngineColor = Kelvaron.Engine.Mathematics.Color;
using EngineMaterial = Kelvaron.Engine.Rendering.Material;

namespace Kelvaron.Backend.Render;

/// <summary>One compiled variant of the lit program with its uniform locations and a raylib material that uses it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Locations of custom vectors by name, filled on first use. Names the shader lacks are stored
    /// as -1, so they are not looked up again.
    /// </summary>
    private readonly Dictionary<string, int> _customLocations = new(StringComparer.Ordinal);
    private readonly int _lightDir, _lightColor, _ambient, _skyColor, _viewPos, _fogColor, _fogRange;
    private readonly int _unlit, _power, _glowColor, _tiling, _noise, _stripe, _hueShift, _hueMatrix;
    private Raylib_cs.Material _material;
    private int _lastMaterialId;
    private int _lastMaterialVersion;

    public LitShader(bool instanced, bool themed, bool textured)
    {
        // The flags choose the source text, so each combination is a separate program with its own
        // uniform values. Frame and material inputs must therefore be set on every variant that is
        // drawn with.
        Shader = Raylib.LoadShaderFromMemory(ShaderSources.LitVertex(instanced), ShaderSources.LitFragment(themed, textured));
        // raylib's instanced draw takes the per-instance matrix attribute from the model-matrix slot.
        Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = instanced
            ? Raylib.GetShaderLocationAttrib(Shader, "instanceTransform")
            : Raylib.GetShaderLocation(Shader, "matModel");
        Shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Raylib.GetShaderLocation(Shader, "matNormal");
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _unlit = Raylib.GetShaderLocation(Shader, "unlit");
        _power = Raylib.GetShaderLocation(Shader, "power");
        _glowColor = Raylib.GetShaderLocation(Shader, "glowColor");
        _tiling = Raylib.GetShaderLocation(Shader, "tiling");
        _noise = Raylib.GetShaderLocation(Shader, "noiseParams");
        _stripe = Raylib.GetShaderLocation(Shader, "stripe");
        _hueShift = Raylib.GetShaderLocation(Shader, "hueShift");
        _hueMatrix = Raylib.GetShaderLocation(Shader, "hueMatrix");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
        // raylib can hand back its default shader when compilation fails, and that one passes
        // IsShaderValid. A missing lightDir, reported as -1, tells it apart from the lit program.
        IsValid = Raylib.IsShaderValid(Shader) && _lightDir >= 0;
        if (!IsValid)
            Log.Error($"renderer: the {(instanced ? "instanced " : "")}{(themed ? "themed " : "")}lit shader did not build; drawing with the default shader");
    }

    public Shader Shader;

    public bool IsValid { get; }

    /// <summary>
    /// Returns a copy of the struct, but Maps is a pointer, so the copy sees the texture and colour
    /// that SetMaterial last wrote. Use it before the next SetMaterial call.
    /// </summary>
    public Raylib_cs.Material Material => _material;

    public void SetFrame(in FrameUniforms f)
    {
        Set(_lightDir, f.LightDirection);
        Set(_lightColor, f.LightColor);
        Set(_ambient, f.Ambient);
        Set(_skyColor, f.SkyColor);
        Set(_viewPos, f.ViewPosition);
        Set(_fogColor, f.FogColor);
        Raylib.SetShaderValue(Shader, _fogRange, f.FogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Points the material at <paramref name="texture"/> and uploads the engine material's inputs.</summary>
    public void SetMaterial(EngineMaterial m, Texture2D texture, Raylib_cs.Color tint)
    {
        // Texture and tint are written before the early return because they are separate arguments
        // and can differ between draws of an unchanged material.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = tint;
        // Uniforms stay in the program between draws; items of one material in a row need them sent once.
        if (m.Id == _lastMaterialId && m.Version == _lastMaterialVersion) return;
        // Id and version are both needed: the id catches a switch to another material, the version
        // a change to the same one.
        _lastMaterialId = m.Id;
        _lastMaterialVersion = m.Version;
        // The switch is sent as a float: 1 for unlit and particle materials, 0 for the rest.
        Raylib.SetShaderValue(Shader, _unlit, m.Kind is ShaderKind.Unlit or ShaderKind.Particle ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _power, m.Power, ShaderUniformDataType.Float);
        Set(_glowColor, new Vector3(m.GlowColor.R, m.GlowColor.G, m.GlowColor.B));
        Raylib.SetShaderValue(Shader, _tiling, m.Tiling, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Shader, _noise, m.Noise, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(Shader, _stripe, m.Stripe, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _hueShift, m.HueShift, ShaderUniformDataType.Float);
        // The matrix costs a sine and a cosine, so it is built only for a material that shifts
        // hue.
        if (m.HueShift != 0f) SetHueMatrix(m.HueShift);
        if (m.CustomVectors.Count > 0) SetCustom(m);
    }

    /// <summary>Index of the variant a material needs among the eight: bit 0 instanced, bit 1 themed, bit 2 textured.</summary>
    public static int VariantFor(EngineMaterial m, bool instanced) =>
        (instanced ? 1 : 0)
        | (m.Noise.Y != 0f || m.Stripe != 0f || m.HueShift != 0f ? 2 : 0)
        | (m.Kind is ShaderKind.LitTextured || m.MainTexture != null ? 4 : 0);

    /// <summary>
    /// Unpacks the bits that VariantFor packs, so the two must change together. Variant 5, binary
    /// 101, is instanced and textured but not themed.
    /// </summary>
    public static LitShader Create(int variant) => new((variant & 1) != 0, (variant & 2) != 0, (variant & 4) != 0);

    private void SetCustom(EngineMaterial m)
    {
        foreach (var (name, value) in m.CustomVectors)
        {
            if (!_customLocations.TryGetValue(name, out int loc))
            {
                loc = Raylib.GetShaderLocation(Shader, name);
                _customLocations[name] = loc;
            }
            // Each custom value is sent as a Vec4, so the shader has to declare a uniform of that
            // name as vec4.
            if (loc >= 0) Raylib.SetShaderValue(Shader, loc, value, ShaderUniformDataType.Vec4);
        }
    }

    /// <summary>Rotation of colours about the grey axis by <paramref name="turns"/>; the same for every pixel, so built here once.</summary>
    private void SetHueMatrix(float turns)
    {
        // Turns are full circles: 1/3 is 120 degrees, so c = -0.5 and s = 0.866, which gives d =
        // 0, p = 1 and q = 0. The rows are then (0,0,1), (1,0,0) and (0,1,0), which take red to
        // green.
        float a = turns * MathF.Tau, c = MathF.Cos(a), s = MathF.Sin(a), d = c + (1f - c) / 3f;
        float p = (1f - c) / 3f + s / MathF.Sqrt(3f), q = (1f - c) / 3f - s / MathF.Sqrt(3f);
        // Rows of c·I + s·[k]× + (1 − c)·k kᵀ with k = (1, 1, 1)/√3.
        Span<Vector3> rows = [new(d, q, p), new(p, d, q), new(q, p, d)];
        // Sent as an array of three vec3 rows, not as a matrix uniform. Each row sums to 1, so
        // greys and white keep their value at any angle.
        Raylib.SetShaderValueV(Shader, _hueMatrix, rows, ShaderUniformDataType.Vec3, 3);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        // The material's maps belong to raylib; the shader is ours and unloaded on its own.
        Raylib.UnloadShader(Shader);
        // Clears the material's copy of the handle so that it no longer names the unloaded
        // program.
        _material.Shader = default;
    }
}

/// <summary>
/// Values that stay the same for all draws of a frame, gathered once so that SetFrame can send the
/// same set to each shader variant.
/// </summary>
internal struct FrameUniforms
{
    public Vector3 LightDirection;
    public Vector3 LightColor;
    public Vector3 Ambient;
    public Vector3 SkyColor;
    public Vector3 ViewPosition;
    public Vector3 FogColor;
    public Vector2 FogRange;

    /// <summary>
    /// Drops alpha, since the colour uniforms in SetFrame are vec3.
    /// </summary>
    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
}
