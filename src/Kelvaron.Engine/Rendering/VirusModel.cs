/*
 * Builds the virus mesh in code at three levels of detail and supplies the procedural clips that
 * move it. Create lays down a body sphere, places spikes around it, adds the face, then calls
 * itself for the next cheaper level, so one near call yields a chain of three meshes. FromTo turns
 * spikes and face features outward from the centre. Matrix products apply left to right: scale,
 * then rotation, then position. The clips keep no state; each computes the pose from the clip time
 * alone.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

public enum VirusKind
{
    Green,
    Red,
    Purple,
    Yellow,
}

/// <summary>The spiky virus ball with a face on its +z side, and its clips (idle, chase, knocked, getting up, shoot).</summary>
public static class VirusModel
{
    /// <summary>
    /// The whole ball is a single part, so the clips write only p[0]; a second part would need its
    /// own poses there.
    /// </summary>
    public const int PartCount = 1;

    /// <summary>Body radius without spikes.</summary>
    public const float Radius = 0.5f;

    public static Color BodyColor(VirusKind kind) => kind switch
    {
        VirusKind.Green => Color.FromHex("#6FD66B"),
        VirusKind.Red => Color.FromHex("#FF6B6B"),
        VirusKind.Purple => Color.FromHex("#B57BFF"),
        _ => Color.FromHex("#FFD34E"),
    };

    /// <summary>Levels of detail, from the far one (0) to the near one.</summary>
    public const int NearDetail = 2;

    /// <summary>
    /// A virus mesh at a level of detail (0 far … <see cref="NearDetail"/> near); each level carries the next cheaper
    /// one in <see cref="Mesh.FarMesh"/>.
    /// </summary>
    public static Mesh Create(VirusKind kind, int detail = NearDetail)
    {
        detail = Math.Clamp(detail, 0, NearDetail);
        bool detailed = detail == NearDetail;
        var body = BodyColor(kind);
        var spike = Color.Lerp(body, Color.White, 0.35f);
        var tip = Color.Lerp(body, Color.White, 0.7f);
        var b = new MeshBuilder { Color = body };
        int seg = detail switch { 2 => 12, 1 => 8, _ => 6 }, rings = detail switch { 2 => 8, 1 => 5, _ => 4 };
        Primitives.AddSphere(b, Radius, seg, rings);

        (int count, float length, float width) = kind switch
        {
            VirusKind.Green => (14, 0.2f, 0.11f),
            VirusKind.Red => (16, 0.26f, 0.09f),
            VirusKind.Purple => (10, 0.3f, 0.12f),
            _ => (20, 0.16f, 0.1f),
        };
        // count is an upper limit, since directions within about 52 degrees of +z are skipped to
        // leave room for the face.
        for (int i = 0; i < count; i++)
        {
            Vector3 dir = Fibonacci(i, count);
            // Keep the face clear of spikes.
            if (Vector3.Dot(dir, Vector3.UnitZ) > 0.62f) continue;
            var rot = FromTo(Vector3.UnitY, dir);
            // The base is sunk 0.04 into the body and the cone made 0.04 longer, so no gap shows
            // at the curved surface and the point still lands at Radius + length. For green that
            // is 0.46 + 0.24 = 0.7, where the near level puts its tip ball.
            var place = Affine.TR(dir * (Radius - 0.04f), rot);
            b.With(place, spike, x => Primitives.AddCone(x, width, length + 0.04f, detail + 3 + (detailed ? 1 : 0), shared: !detailed));
            if (detailed)
                b.With(Affine.TR(dir * (Radius + length), Quaternion.Identity), tip, x => Primitives.AddSphere(x, width * 0.55f, 5, 3));
        }

        AddFace(b, kind, detail);
        var mesh = b.Build($"Virus_{kind}_{detail}");
        if (detail > 0)
        {
            // The recursion ends at level 0, which gets no FarMesh. Level 2 hands over at 14 and
            // level 1 at 22; keep these rising, or the middle level loses its range.
            mesh.FarMesh = Create(kind, detail - 1);
            mesh.FarDistance = detail == NearDetail ? 14f : 22f;
        }
        return mesh;
    }

    private static void AddFace(MeshBuilder b, VirusKind kind, int detail)
    {
        bool detailed = detail == NearDetail;
        var white = Color.White;
        var dark = Color.FromHex("#2B2236");
        int s = detail == NearDetail ? 8 : 5, r = detail == NearDetail ? 5 : 3;
        float angry = kind == VirusKind.Red ? 1f : 0f;

        // A face feature: a flattened ball, or far away a flat spot on the surface for a fraction of the vertices.
        void Spot(Vector3 scale, Vector3 at, Quaternion rot, Color color, float layer)
        {
            if (detail > 0)
            {
                b.With(Matrix4x4.CreateScale(scale) * Affine.TR(at, rot), color, x => Primitives.AddSphere(x, 1f, s, r));
                return;
            }
            // Only the direction of the position is kept; the depth is replaced by a small lift
            // off the body. Each layer adds 0.006, so the pupil at 0.51 lies over the eye white at
            // 0.504 instead of sharing its surface.
            var onSurface = Vector3.Normalize(at) * (Radius + 0.004f + layer * 0.006f);
            // The quarter turn about x brings the disc's y axis to +z and its z extent to the
            // vertical, which is why scale.Y goes into the z slot.
            b.With(Matrix4x4.CreateScale(scale.X, 1f, scale.Y) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * Affine.TR(onSurface, rot), color,
                static x => Primitives.AddDisc(x, 1f, 6));
        }

        for (int side = -1; side <= 1; side += 2)
        {
            var eyeDir = Vector3.Normalize(new Vector3(0.19f * side, 0.14f, 0.45f));
            var eyeRot = FromTo(Vector3.UnitZ, eyeDir);
            var eyeAt = eyeDir * (Radius - 0.02f);
            Spot(new Vector3(0.12f, 0.14f, 0.06f), eyeAt, eyeRot, white, 0);
            // The white reaches about 0.48 + 0.06 = 0.54 from the centre and the pupil about 0.515
            // + 0.04 = 0.555, so the pupil stands out. A smaller push would bury it.
            Spot(new Vector3(0.065f, 0.08f, 0.04f), eyeAt + eyeDir * 0.035f + new Vector3(0.01f * side, -0.01f, 0), eyeRot, dark, 1);
            if (detailed)
            {
                // The x offset is not multiplied by side, so the highlight falls on the same side
                // of both eyes, as from one light.
                b.With(Matrix4x4.CreateScale(0.022f) * Affine.TR(eyeAt + eyeDir * 0.07f + new Vector3(0.025f, 0.03f, 0), eyeRot), white,
                    x => Primitives.AddSphere(x, 1f, 5, 3));
                // Brows: flat for most, slanted inwards for the red shooter.
                var browRot = eyeRot * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * (0.15f + 0.45f * angry));
                // browRot rolls the brow by 0.15 rad, or 0.6 for red, before turning it to the eye
                // direction; side flips the sign so the two brows mirror each other.
                b.With(Matrix4x4.CreateScale(0.11f, 0.025f, 0.03f) * Affine.TR(eyeAt + new Vector3(0, 0.16f, 0) + eyeDir * 0.02f, browRot), dark,
                    x => Primitives.AddSphere(x, 1f, 6, 3));
            }
        }
        // The mouth: a dark oval, flatter and wider for the grumpy kinds.
        var mouthDir = Vector3.Normalize(new Vector3(0, -0.16f, 0.45f));
        var mouthRot = FromTo(Vector3.UnitZ, mouthDir);
        var mouthScale = kind switch
        {
            VirusKind.Red => new Vector3(0.13f, 0.045f, 0.05f),
            VirusKind.Purple => new Vector3(0.09f, 0.08f, 0.05f),
            _ => new Vector3(0.12f, 0.07f, 0.05f),
        };
        Spot(mouthScale, mouthDir * (Radius - 0.015f), mouthRot, dark, 0);
        // The tongue reaches about 0.52 + 0.03 = 0.55 against 0.535 for the mouth, so it shows in
        // front. Red's thin mouth goes without one.
        if (detailed && kind != VirusKind.Red)
        {
            var tongue = Color.FromHex("#FF7A9C");
            b.With(Matrix4x4.CreateScale(mouthScale.X * 0.55f, mouthScale.Y * 0.45f, 0.03f) * Affine.TR(mouthDir * (Radius + 0.02f) + new Vector3(0, -0.02f, 0), mouthRot),
                tongue, x => Primitives.AddSphere(x, 1f, 6, 3));
        }
    }

    /// <summary>Idle, chase, knocked, getting up, shoot.</summary>
    public static ClipSet CreateClips() => new("Virus", PartCount,
    [
        new ProceduralClip("idle", 1.6f, true, static (t, p) =>
        {
            // One full sine over the clip length, so the loop closes without a jump. If 1.6
            // changes, change it here and in the clip's duration together.
            float s = MathF.Sin(t / 1.6f * MathF.Tau);
            p[0].Scale = new Vector3(1f + 0.03f * s, 1f - 0.04f * s, 1f + 0.03f * s);
            p[0].Translation = new Vector3(0, 0.02f * s, 0);
        }),
        new ProceduralClip("chase", 0.5f, true, static (t, p) =>
        {
            float phase = t / 0.5f;
            float hop = MathF.Abs(MathF.Sin(phase * MathF.PI));
            // Despite its name, this is 0 on the ground and 1 in the air. It rises fast: a hop of
            // 0.5 already gives 0.94, so the flattened shape (1.08 wide, 0.88 high) shows only
            // around the landing.
            float squash = 1f - MathF.Pow(1f - hop, 4f);
            p[0].Translation = new Vector3(0, 0.22f * hop, 0);
            p[0].Scale = new Vector3(1.08f - 0.1f * squash, 0.88f + 0.16f * squash, 1.08f - 0.1f * squash);
            p[0].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f * squash);
        }),
        new ProceduralClip("knocked", 0.8f, true, static (t, p) =>
        {
            float a = t / 0.8f * MathF.Tau;
            // The right-hand rotation applies first: a constant lean of -0.4 about x, then the
            // rocking about z.
            p[0].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f * MathF.Sin(a)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f);
            p[0].Scale = new Vector3(1.05f, 0.95f, 1.05f);
        }),
        new ProceduralClip("getup", 0.6f, false, static (t, p) =>
        {
            float k = t / 0.6f;
            // One and a half swings that fade to zero, so the clip ends at normal scale. The lean
            // below starts at the -0.4 of the knocked clip and also ends at zero.
            float wobble = MathF.Sin(k * MathF.PI * 3f) * (1f - k);
            p[0].Scale = new Vector3(1f + 0.12f * wobble, 1f - 0.15f * wobble, 1f + 0.12f * wobble);
            p[0].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.4f * (1f - k));
        }),
        new ProceduralClip("shoot", 0.5f, false, static (t, p) =>
        {
            float k = t / 0.5f;
            // Charging takes the first 40 percent (0.2 s) and drops to zero as the kick starts at
            // full strength. The kick decays to about 0.002 by the end, so the pose is practically
            // at rest.
            float charge = k < 0.4f ? k / 0.4f : 0f;
            float kick = k >= 0.4f ? MathF.Exp(-(k - 0.4f) * 10f) : 0f;
            p[0].Scale = new Vector3(1f + 0.12f * charge - 0.08f * kick, 1f - 0.1f * charge + 0.12f * kick, 1f + 0.12f * charge);
            p[0].Translation = new Vector3(0, 0, -0.15f * kick);
        }),
    ]);

    internal static Vector3 Fibonacci(int i, int n)
    {
        // The half step keeps points off the poles and spaces them evenly in height: for n = 14, y
        // runs from 0.93 down to -0.93. Turning by the golden angle each time keeps neighbours
        // from lining up.
        float y = 1f - 2f * (i + 0.5f) / n;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - y * y));
        float phi = i * 2.39996323f;
        return new Vector3(MathF.Cos(phi) * r, y, MathF.Sin(phi) * r);
    }

    internal static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        from = Vector3.Normalize(from);
        to = Vector3.Normalize(to);
        float d = Vector3.Dot(from, to);
        if (d > 0.99999f) return Quaternion.Identity;
        // For opposite directions the cross product vanishes and gives no axis, so a half turn
        // about some perpendicular is used. The helper axis switches to y when from lies close to
        // x.
        if (d < -0.99999f)
        {
            var axis = Vector3.Cross(MathF.Abs(from.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY, from);
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(from, to);
        // The cross product with 1 + cosine is the half-angle quaternion before normalizing, so no
        // trigonometry is needed. From +y to +x it gives (0, 0, -1, 1), a quarter turn about -z.
        return Quaternion.Normalize(new Quaternion(c, 1f + d));
    }
}
