/*
 * Assembles the weapon meshes from simple primitives, each method filling its own MeshBuilder and
 * returning a newly built mesh. Every piece is placed by a matrix whose factors apply left to
 * right, so shapes are scaled or turned about their own centre before being moved. Pieces overlap
 * slightly to hide the joints; resizing one usually means moving its neighbours. The single glove
 * and the pair share one private method, so a change there alters both.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>
/// The four weapons. Held weapons have their grip at the origin and point along +z;
/// the mask is centred on the origin facing +z.
/// </summary>
public static class WeaponMeshes
{
    public static Mesh FaceMask()
    {
        var cloth = Color.FromHex("#8FD3FF");
        var band = Color.FromHex("#FFFFFF");
        var b = new MeshBuilder();
        // The depth of 0.2 shrinks to 0.09, which puts the front at z = 0.045. The pleats below
        // are centred at 0.05 and so stand just proud of the cloth.
        b.With(Matrix4x4.CreateScale(1f, 0.72f, 0.45f), cloth, x => Primitives.AddRoundedBox(x, new Vector3(0.5f, 0.4f, 0.2f), 0.09f, 3));
        for (int i = -1; i <= 1; i++)
            b.With(Matrix4x4.CreateTranslation(0, i * 0.075f, 0.05f), Color.Lerp(cloth, band, 0.5f),
                x => Primitives.AddBox(x, new Vector3(0.44f, 0.018f, 0.012f)));
        for (int side = -1; side <= 1; side += 2)
            b.With(Matrix4x4.CreateScale(1f, 1f, 0.35f) * Matrix4x4.CreateTranslation(0.27f * side, 0, -0.02f), band,
                x => Primitives.AddCylinder(x, 0.035f, 0.22f, 8));
        return b.Build("Weapon_FaceMask");
    }

    /// <summary>One boxing glove, the cuff at the origin and the fist toward +z.</summary>
    public static Mesh BoxingGlove()
    {
        var b = new MeshBuilder();
        AddGlove(b);
        return b.Build("Weapon_BoxingGlove");
    }

    /// <summary>A pair of gloves side by side, as a pickup.</summary>
    public static Mesh BoxingGloves()
    {
        var b = new MeshBuilder();
        b.With(Matrix4x4.CreateTranslation(-0.17f, 0, 0), Color.White, AddGlove);
        // Mirroring comes before the move; the other way round this glove would land on the first
        // one. The thumbs, at x = 0.11 in AddGlove, end up facing each other at -0.06 and 0.06.
        b.With(Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0.17f, 0, 0), Color.White, AddGlove);
        return b.Build("Weapon_BoxingGloves");
    }

    /// <summary>
    /// Also passed as a callback by the pair, where its placements are relative to the outer
    /// transform. Each piece sets its own colour, so the white given there does not show.
    /// </summary>
    private static void AddGlove(MeshBuilder b)
    {
        var red = Color.FromHex("#FF4D5E");
        var cuff = Color.FromHex("#FFFFFF");
        b.With(Matrix4x4.CreateScale(1f, 0.95f, 1.15f) * Matrix4x4.CreateTranslation(0, 0, 0.16f), red, x => Primitives.AddSphere(x, 0.15f, 14, 10));
        b.With(Matrix4x4.CreateScale(0.7f, 0.8f, 0.9f) * Matrix4x4.CreateTranslation(0.11f, 0.03f, 0.12f), red, x => Primitives.AddSphere(x, 0.09f, 10, 6));
        b.With(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0, 0.01f), cuff, x => Primitives.AddCylinder(x, 0.1f, 0.1f, 14));
    }

    public static Mesh WaterGun()
    {
        var body = Color.FromHex("#3FA9F5");
        var tank = Color.FromHex("#FFD24D");
        var grip = Color.FromHex("#FF7A59");
        var b = new MeshBuilder();
        b.With(Matrix4x4.CreateTranslation(0, 0.08f, 0.12f), body, x => Primitives.AddRoundedBox(x, new Vector3(0.12f, 0.13f, 0.42f), 0.05f, 2));
        // The quarter turn lays the upright cylinder along z. It spans 0.31 to 0.45 and the body
        // ends at 0.33, so the two overlap by 0.02.
        b.With(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.09f, 0.38f), grip, x => Primitives.AddCylinder(x, 0.035f, 0.14f, 10));
        b.With(Matrix4x4.CreateTranslation(0, 0.2f, 0.06f), tank, x => Primitives.AddSphere(x, 0.085f, 12, 8));
        b.With(Matrix4x4.CreateRotationX(-0.25f) * Matrix4x4.CreateTranslation(0, -0.02f, -0.02f), grip,
            x => Primitives.AddRoundedBox(x, new Vector3(0.09f, 0.18f, 0.09f), 0.035f, 2));
        return b.Build("Weapon_WaterGun");
    }

    public static Mesh DisinfectSprayer()
    {
        var can = Color.FromHex("#7BE0A0");
        var cap = Color.FromHex("#FFFFFF");
        var label = Color.FromHex("#2D9CDB");
        var b = new MeshBuilder();
        b.With(Matrix4x4.CreateTranslation(0, 0.05f, 0), can, x => Primitives.AddCylinder(x, 0.085f, 0.3f, 14));
        // The radius is 0.003 larger than the can's, so the label does not flicker against it. Its
        // ends are left open because the can fills them.
        b.With(Matrix4x4.CreateTranslation(0, 0.05f, 0), label, x => Primitives.AddCylinder(x, 0.088f, 0.1f, 14, caps: false));
        b.With(Matrix4x4.CreateTranslation(0, 0.22f, 0), cap, x => Primitives.AddSphere(x, 0.07f, 12, 6));
        b.With(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.25f, 0.09f), cap, x => Primitives.AddCylinder(x, 0.025f, 0.14f, 8));
        // The ring starts at z = 0.155, just inside the tube's end at 0.16, and is wider, forming
        // the nozzle's rim.
        b.With(Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0, 0.25f, 0.17f), label, x => Primitives.AddCylinder(x, 0.035f, 0.03f, 8));
        return b.Build("Weapon_DisinfectSprayer");
    }
}
