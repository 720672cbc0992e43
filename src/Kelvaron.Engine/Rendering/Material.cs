using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Rendering;

public enum ShaderKind
{
    Lit,
    Unlit,
    LitTextured,
    Particle,
}

/// <summary>
/// A shader kind with named properties. Names the content uses are mapped onto the shader's own inputs
/// (see <see cref="MaterialProperties"/>); other names are kept and passed to a uniform of that name if the shader has one.
/// A bad value (not finite) is refused and logged once per material and name, so a drawn frame never sees it.
/// </summary>
public sealed class Material
{
    private static int s_nextId;

    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private HashSet<string>? _reported;

    public Material(string name, ShaderKind kind)
    {
        Id = Interlocked.Increment(ref s_nextId);
        Name = name;
        Kind = kind;
    }

    public int Id { get; }

    public string Name { get; }

    public ShaderKind Kind { get; }

    public Texture? MainTexture { get; set { field = value; Version++; } }

    public Color Tint { get; set { field = value; Version++; } } = Color.White;

    /// <summary>Emissive glow strength, 0 for none (the weapons' power gauge).</summary>
    public float Power { get; set { field = value; Version++; } }

    public Color GlowColor { get; set { field = value; Version++; } } = new(1f, 0.85f, 0.35f);

    /// <summary>Main texture scale (xy) and offset (zw).</summary>
    public Vector4 Tiling { get; set { field = value; Version++; } } = new(1, 1, 0, 0);

    /// <summary>Scale (x) and strength (y) of a soft value noise over world position.</summary>
    public Vector2 Noise { get; set { field = value; Version++; } } = new(0.5f, 0f);

    /// <summary>Strength of soft diagonal stripes over world position.</summary>
    public float Stripe { get; set { field = value; Version++; } }

    /// <summary>Hue rotation in turns.</summary>
    public float HueShift { get; set { field = value; Version++; } }

    /// <summary>Particles only: added to what lies behind instead of blended over it.</summary>
    public bool Additive { get; set { field = value; Version++; } }

    /// <summary>Bumped on every accepted change; the backend re-sends a material's inputs only when it moves.</summary>
    public int Version { get; private set; }

    /// <summary>Properties set under names the shader has no alias for, by name.</summary>
    public IReadOnlyDictionary<string, Vector4> CustomVectors => _vectors;

    public IReadOnlyDictionary<string, Texture?> CustomTextures => _textures;

    public void SetFloat(string name, float value)
    {
        if (!Check(name, float.IsFinite(value), value.ToString(System.Globalization.CultureInfo.InvariantCulture))) return;
        switch (MaterialProperties.Resolve(name))
        {
            case MaterialProperty.Power: Power = value; break;
            case MaterialProperty.Stripe: Stripe = value; break;
            case MaterialProperty.HueShift: HueShift = value; break;
            case MaterialProperty.NoiseStrength: Noise = Noise with { Y = value }; break;
            case MaterialProperty.Tiling: Tiling = Tiling with { X = value, Y = value }; break;
            case MaterialProperty.Tint: Tint = new Color(value, value, value, Tint.A); break;
            default: _vectors[name] = new Vector4(value, 0, 0, 0); break;
        }
        Version++;
    }

    public void SetVector(string name, Vector4 value)
    {
        bool finite = float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) && float.IsFinite(value.W);
        if (!Check(name, finite, value.ToString())) return;
        switch (MaterialProperties.Resolve(name))
        {
            case MaterialProperty.Tiling: Tiling = new Vector4(value.X, value.Y, Tiling.Z, Tiling.W); break;
            case MaterialProperty.Noise: Noise = new Vector2(value.X, value.Y); break;
            case MaterialProperty.NoiseStrength: Noise = Noise with { Y = value.X }; break;
            case MaterialProperty.Power: Power = value.X; break;
            case MaterialProperty.Stripe: Stripe = value.X; break;
            case MaterialProperty.HueShift: HueShift = value.X; break;
            case MaterialProperty.Tint: Tint = new Color(value.X, value.Y, value.Z, value.W); break;
            case MaterialProperty.GlowColor: GlowColor = new Color(value.X, value.Y, value.Z, value.W); break;
            default: _vectors[name] = value; break;
        }
        Version++;
    }

    public void SetColor(string name, Color value)
    {
        bool finite = float.IsFinite(value.R) && float.IsFinite(value.G) && float.IsFinite(value.B) && float.IsFinite(value.A);
        if (!Check(name, finite, value.ToString())) return;
        switch (MaterialProperties.Resolve(name))
        {
            case MaterialProperty.GlowColor: GlowColor = value; break;
            case MaterialProperty.Tint: Tint = value; break;
            default: SetVector(name, value.ToVector4()); return;
        }
        Version++;
    }

    /// <summary>Sets a texture; null is allowed and draws as plain white.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (MaterialProperties.Resolve(name) == MaterialProperty.MainTexture) MainTexture = texture;
        else _textures[name] = texture;
        Version++;
    }

    public float GetFloat(string name) => MaterialProperties.Resolve(name) switch
    {
        MaterialProperty.Power => Power,
        MaterialProperty.Stripe => Stripe,
        MaterialProperty.HueShift => HueShift,
        MaterialProperty.NoiseStrength => Noise.Y,
        _ => _vectors.TryGetValue(name, out var v) ? v.X : 0f,
    };

    public Vector4 GetVector(string name) => MaterialProperties.Resolve(name) switch
    {
        MaterialProperty.Tiling => Tiling,
        MaterialProperty.Noise => new Vector4(Noise, 0, 0),
        MaterialProperty.Tint => Tint.ToVector4(),
        MaterialProperty.GlowColor => GlowColor.ToVector4(),
        MaterialProperty.None => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero,
        _ => new Vector4(GetFloat(name), 0, 0, 0),
    };

    public Color GetColor(string name)
    {
        var v = GetVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public Texture? GetTexture(string name) =>
        MaterialProperties.Resolve(name) == MaterialProperty.MainTexture ? MainTexture : _textures.GetValueOrDefault(name);

    private bool Check(string name, bool ok, string shown)
    {
        if (ok) return true;
        _reported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_reported.Add(name)) Log.Warning($"material '{Name}': ignored value {shown} for '{name}'");
        return false;
    }

    public override string ToString() => $"{Name} ({Kind})";
}
