namespace Kelvaron.Engine.Rendering;

/// <summary>The inputs every material shader understands.</summary>
public enum MaterialProperty
{
    None,
    MainTexture,
    Tint,
    Power,
    GlowColor,
    Tiling,
    Noise,
    NoiseStrength,
    Stripe,
    HueShift,
}

/// <summary>Maps the property names content uses onto the shader's inputs.</summary>
public static class MaterialProperties
{
    private static readonly Dictionary<string, MaterialProperty> Aliases = new(StringComparer.Ordinal)
    {
        ["_MainTex"] = MaterialProperty.MainTexture,
        ["_Albedo"] = MaterialProperty.MainTexture,
        ["_BaseMap"] = MaterialProperty.MainTexture,
        ["Texture2D_MAIN"] = MaterialProperty.MainTexture,
        ["_Color"] = MaterialProperty.Tint,
        ["_BaseColor"] = MaterialProperty.Tint,
        ["_Tint"] = MaterialProperty.Tint,
        ["_Power"] = MaterialProperty.Power,
        ["_GlowColor"] = MaterialProperty.GlowColor,
        ["_EmissionColor"] = MaterialProperty.GlowColor,
        ["_Tiling"] = MaterialProperty.Tiling,
        ["_Noise"] = MaterialProperty.Noise,
        ["_Stripe"] = MaterialProperty.Stripe,
        ["_HueShift"] = MaterialProperty.HueShift,

        // Platform theme inputs: the top cover's texture tiling, its noise (scale, strength), its stripe strength and hue turn;
        // the blocks' noise strength and texture tiling.
        ["Vector2_3E4D0A49"] = MaterialProperty.Tiling,
        ["Vector2_D3739A12"] = MaterialProperty.Noise,
        ["Vector1_3C382B1E"] = MaterialProperty.Stripe,
        ["Vector1_ACE8DA5B"] = MaterialProperty.HueShift,
        ["Vector1_3964EB74"] = MaterialProperty.NoiseStrength,
        ["Vector2_B8774448"] = MaterialProperty.Tiling,
    };

    public static MaterialProperty Resolve(string name) => Aliases.GetValueOrDefault(name, MaterialProperty.None);
}
