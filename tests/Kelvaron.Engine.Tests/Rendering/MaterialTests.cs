/*
 * Checks how a Material routes named shader properties: known names land in typed properties such
 * as MainTexture, Power, Tiling and Noise, and unknown ones are kept under their own name. Setters
 * refuse non-finite numbers, leave the old value in place and log once per name. Accepted changes
 * move Version, which tells a backend to send its inputs again, so a refused value must leave
 * Version alone.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Three different names share one slot, so a texture set under one of them can be read back as
    /// "_Albedo".
    /// </summary>
    [Theory]
    [InlineData("_Albedo")]
    [InlineData("Texture2D_MAIN")]
    [InlineData("_MainTex")]
    public void Content_texture_names_reach_the_main_texture(string name)
    {
        var m = new Material("m", ShaderKind.LitTextured);
        var t = Texture.Solid("t", Color.White);
        m.SetTexture(name, t);
        Assert.Same(t, m.MainTexture);
        Assert.Same(t, m.GetTexture("_Albedo"));
        // A recognised name must not also be stored as a custom texture, or the same input would
        // exist twice.
        Assert.Empty(m.CustomTextures);
    }

    [Fact]
    public void Power_drives_the_glow()
    {
        var m = new Material("weapon", ShaderKind.Lit);
        m.SetFloat("_Power", 0.75f);
        Assert.Equal(0.75f, m.Power);
        Assert.Equal(0.75f, m.GetFloat("_Power"));
    }

    [Fact]
    public void Theme_properties_land_on_tiling_noise_stripe_and_hue()
    {
        var cover = new Material("MapCover", ShaderKind.LitTextured);
        cover.SetVector("Vector2_3E4D0A49", new Vector4(0.09f, 0.09f, 0, 0));
        cover.SetVector("Vector2_D3739A12", new Vector4(0.6f, 0.01f, 0, 0));
        cover.SetFloat("Vector1_3C382B1E", 0.8f);
        cover.SetFloat("Vector1_ACE8DA5B", -0.83f);
        Assert.Equal(new Vector4(0.09f, 0.09f, 0, 0), cover.Tiling);
        // Noise has two components, so only X and Y of the incoming vector are kept, whereas
        // Tiling above takes all four.
        Assert.Equal(new Vector2(0.6f, 0.01f), cover.Noise);
        Assert.Equal(0.8f, cover.Stripe);
        Assert.Equal(-0.83f, cover.HueShift);

        var cube = new Material("MapCube", ShaderKind.LitTextured);
        // This name writes only the Y part of Noise, while Vector2_D3739A12 above sets both parts.
        cube.SetFloat("Vector1_3964EB74", 0.36f);
        cube.SetVector("Vector2_B8774448", new Vector4(0.07f, 0.1f, 0, 0));
        Assert.Equal(0.36f, cube.Noise.Y);
        Assert.Equal(new Vector2(0.07f, 0.1f), new Vector2(cube.Tiling.X, cube.Tiling.Y));
        Assert.Empty(cover.CustomVectors);
        Assert.Empty(cube.CustomVectors);
    }

    [Fact]
    public void Unknown_names_are_kept_for_a_uniform_of_that_name()
    {
        var m = new Material("m", ShaderKind.Lit);
        m.SetFloat("_Wobble", 2f);
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        Assert.Equal(2f, m.GetFloat("_Wobble"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
    }

    [Fact]
    public void Values_that_are_not_finite_are_refused_and_reported_once_per_name()
    {
        var lines = new List<string>();
        var m = new Material("bad-values", ShaderKind.Lit);
        m.SetFloat("_Power", 0.5f);
        var old = Log.Sink;
        // The sink is static, so tests running at the same time may log through it from other
        // threads. The lock guards the list, and the filter on the material's name keeps foreign
        // lines out of the count.
        Log.Sink = (_, text) => { lock (lines) if (text.Contains("bad-values")) lines.Add(text); };
        try
        {
            m.SetFloat("_Power", float.NaN);
            m.SetFloat("_Power", float.PositiveInfinity);
            m.SetVector("Vector2_3E4D0A49", new Vector4(float.NaN, 1, 0, 0));
            m.SetColor("_Color", new Color(float.NegativeInfinity, 0, 0));
        }
        finally
        {
            // Restored even when a setter throws, since later tests would otherwise keep logging
            // into this list.
            Log.Sink = old;
        }
        Assert.Equal(0.5f, m.Power);
        // Neither tiling nor tint was set successfully, so these are the values a new material
        // starts with.
        Assert.Equal(new Vector4(1, 1, 0, 0), m.Tiling);
        Assert.Equal(Color.White, m.Tint);
        // Four writes are refused, but both bad "_Power" values share one report: one line each
        // for "_Power", the vector and "_Color" makes 3.
        Assert.Equal(3, lines.Count);
    }

    [Fact]
    public void A_missing_texture_is_allowed()
    {
        var m = new Material("m", ShaderKind.LitTextured);
        m.SetTexture("_Albedo", Texture.Solid("t", Color.Black));
        m.SetTexture("_Albedo", null);
        Assert.Null(m.MainTexture);
    }

    /// <summary>
    /// Each label must match a case in the switch below. A new label without its own case would
    /// fall into the default arm and test SetTexture again.
    /// </summary>
    public static TheoryData<string> Changes => new("Power property", "Tint property", "MainTexture property", "SetFloat", "SetVector", "SetColor", "SetTexture");

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_kind_of_change_moves_the_version_so_the_backend_resends_inputs(string change)
    {
        var m = new Material("m", ShaderKind.LitTextured);
        int before = m.Version;
        switch (change)
        {
            case "Power property": m.Power = 1f; break;
            case "Tint property": m.Tint = Color.Black; break;
            case "MainTexture property": m.MainTexture = Texture.Solid("t", Color.White); break;
            case "SetFloat": m.SetFloat("_Power", 1f); break;
            case "SetVector": m.SetVector("_Custom", Vector4.One); break;
            case "SetColor": m.SetColor("_GlowColor", Color.Black); break;
            // The material has not been given a texture, yet passing null is still expected to
            // move the version.
            default: m.SetTexture("_Albedo", null); break;
        }
        Assert.NotEqual(before, m.Version);
        int after = m.Version;
        // Power was changed in some cases and not in others; either way a refused write must not
        // cause a resend.
        m.SetFloat("_Power", float.NaN);
        Assert.Equal(after, m.Version);
    }
}
