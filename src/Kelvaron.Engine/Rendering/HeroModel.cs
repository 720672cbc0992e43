/*
 * Builds the hero's meshes from simple shapes, defines its animation clips and turns poses into
 * matrices. Create makes the meshes once, each modelled around its part's joint. CreateClips wraps
 * the pose methods Idle, Run, Release, Hit and Recover, which write local poses for a given time.
 * ComputePartMatrices combines such poses with the pivots and parents into world matrices, and
 * RightHand takes the weapon's place from the result. Meshes, pivots, parents, poses and matrices
 * are all indexed by HeroPart, so their orders must change together.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;

namespace Kelvaron.Engine.Rendering;

/// <summary>
/// The values are array indices. Body comes before the head and arms that hang on it, as
/// ComputePartMatrices needs, and each left limb is directly followed by its right one, so Create
/// can add 0 or 1 to reach either.
/// </summary>
public enum HeroPart
{
    Body,
    Head,
    ArmLeft,
    ArmRight,
    LegLeft,
    LegRight,
}

/// <summary>
/// The hero: a rounded character of separately posed parts. Each part has a mesh drawn with the skin material
/// (uvs into the skin texture) and a detail mesh in plain vertex colours (face, hands, shoes).
/// The root stands on y = 0 and faces +z.
/// </summary>
public sealed class HeroModel
{
    public const int PartCount = 6;

    /// <summary>Parent of each part, −1 for the root.</summary>
    public static ReadOnlySpan<int> Parents => [-1, 0, 0, 0, -1, -1];

    /// <summary>
    /// Joint positions in the parent's space, in HeroPart order, with left at negative x. The
    /// head's 0.56 counts from the body's 0.4, so it rests 0.96 above the root.
    /// </summary>
    private static readonly Vector3[] Pivots =
    [
        new(0, 0.4f, 0),          // body, at the hips
        new(0, 0.56f, 0),         // head, on the body
        new(-0.27f, 0.46f, 0),    // arms, at the shoulders on the body
        new(0.27f, 0.46f, 0),
        new(-0.12f, 0.42f, 0),    // legs, at the hips on the root
        new(0.12f, 0.42f, 0),
    ];

    /// <summary>Where a held weapon sits on the right arm, in the arm's space.</summary>
    public static readonly Vector3 HandOffset = new(0, -0.4f, 0.02f);

    private HeroModel(Mesh?[] skin, Mesh?[] detail)
    {
        SkinMeshes = skin;
        DetailMeshes = detail;
    }

    /// <summary>
    /// Indexed by HeroPart. The head's place is null, because Create gives the head a detail mesh
    /// alone.
    /// </summary>
    public IReadOnlyList<Mesh?> SkinMeshes { get; }

    /// <summary>
    /// Indexed by HeroPart. The body's place is null, because the body has a skin mesh alone.
    /// </summary>
    public IReadOnlyList<Mesh?> DetailMeshes { get; }

    public static Vector3 Pivot(HeroPart part) => Pivots[(int)part];

    public static HeroModel Create()
    {
        var skinColor = Color.FromHex("#FFD9B8");
        var cheek = Color.FromHex("#FF9EAA");
        var dark = Color.FromHex("#2E2A3A");
        var shoe = Color.FromHex("#FFFFFF");
        var sole = Color.FromHex("#5B6C8F");
        var skin = new Mesh?[PartCount];
        var detail = new Mesh?[PartCount];

        // One builder serves for all the meshes and is cleared before each further one, so that
        // shapes of one part do not end up in the next.
        var b = new MeshBuilder();
        b.With(Matrix4x4.CreateTranslation(0, 0.24f, 0), Color.White, x => Primitives.AddCapsule(x, 0.25f, 0.66f, 16, 10));
        skin[(int)HeroPart.Body] = b.Build("Hero_Body");

        b.Clear();
        // A big round head with the face on +z.
        b.With(Matrix4x4.CreateScale(1f, 0.94f, 1f) * Matrix4x4.CreateTranslation(0, 0.3f, 0), skinColor, x => Primitives.AddSphere(x, 0.34f, 18, 12));
        // Multiplying x by side mirrors the eyes and cheeks. The white glint's own offset is not
        // mirrored, so both glints lie towards +x of their eye. In row-vector form the scale
        // stands first, so it shapes the bead without moving its place.
        for (int side = -1; side <= 1; side += 2)
        {
            var eye = new Vector3(0.115f * side, 0.33f, 0.3f);
            b.With(Matrix4x4.CreateScale(0.055f, 0.075f, 0.04f) * Matrix4x4.CreateTranslation(eye), dark, x => Primitives.AddSphere(x, 1f, 10, 6));
            b.With(Matrix4x4.CreateScale(0.02f) * Matrix4x4.CreateTranslation(eye + new Vector3(0.015f, 0.025f, 0.035f)), Color.White,
                x => Primitives.AddSphere(x, 1f, 6, 4));
            b.With(Matrix4x4.CreateScale(0.06f, 0.035f, 0.02f) * Matrix4x4.CreateTranslation(new Vector3(0.18f * side, 0.23f, 0.275f)), cheek,
                x => Primitives.AddSphere(x, 1f, 8, 5));
        }
        // A small smile: a short arc of beads.
        for (int i = 0; i < 5; i++)
        {
            // Angles run from -0.56 to 0.56. The middle bead sits at y = 0.2 and the outer ones at
            // about 0.211, which turns the corners of the mouth up.
            float a = (i - 2) * 0.28f;
            var p = new Vector3(MathF.Sin(a) * 0.07f, 0.2f + (1f - MathF.Cos(a)) * 0.07f, 0.315f);
            b.With(Matrix4x4.CreateScale(0.02f, 0.016f, 0.015f) * Matrix4x4.CreateTranslation(p), dark, x => Primitives.AddSphere(x, 1f, 6, 4));
        }
        // A tuft of hair on top.
        b.With(Matrix4x4.CreateScale(0.9f, 0.45f, 0.9f) * Matrix4x4.CreateTranslation(0, 0.52f, -0.04f), Color.FromHex("#6B4A3A"),
            x => Primitives.AddSphere(x, 0.26f, 12, 6));
        detail[(int)HeroPart.Head] = b.Build("Hero_Head");

        // Side 0 is left and 1 is right. Limb shapes are placed below y = 0 because the origin is
        // the shoulder or hip, so rotating the part swings the limb from its joint.
        for (int side = 0; side < 2; side++)
        {
            b.Clear();
            b.With(Matrix4x4.CreateTranslation(0, -0.16f, 0), Color.White, x => Primitives.AddCapsule(x, 0.085f, 0.38f, 10, 6));
            skin[(int)HeroPart.ArmLeft + side] = b.Build(side == 0 ? "Hero_ArmLeft" : "Hero_ArmRight");
            b.Clear();
            b.With(Matrix4x4.CreateTranslation(HandOffset + new Vector3(0, 0.03f, 0)), skinColor, x => Primitives.AddSphere(x, 0.095f, 10, 6));
            detail[(int)HeroPart.ArmLeft + side] = b.Build(side == 0 ? "Hero_HandLeft" : "Hero_HandRight");

            b.Clear();
            b.With(Matrix4x4.CreateTranslation(0, -0.17f, 0), Color.White, x => Primitives.AddCapsule(x, 0.1f, 0.36f, 10, 6));
            skin[(int)HeroPart.LegLeft + side] = b.Build(side == 0 ? "Hero_LegLeft" : "Hero_LegRight");
            b.Clear();
            b.With(Matrix4x4.CreateTranslation(0, -0.36f, 0.04f), shoe, x => Primitives.AddRoundedBox(x, new Vector3(0.2f, 0.12f, 0.3f), 0.055f, 2));
            b.With(Matrix4x4.CreateTranslation(0, -0.41f, 0.04f), sole, x => Primitives.AddRoundedBox(x, new Vector3(0.21f, 0.035f, 0.31f), 0.015f, 1));
            detail[(int)HeroPart.LegLeft + side] = b.Build(side == 0 ? "Hero_ShoeLeft" : "Hero_ShoeRight");
        }
        return new HeroModel(skin, detail);
    }

    /// <summary>World matrices of all parts from their poses and the root's world matrix (row-vector form).</summary>
    public static void ComputePartMatrices(ReadOnlySpan<PartPose> poses, in Matrix4x4 root, Span<Matrix4x4> world)
    {
        // Works in one pass because a parent's matrix is written before its children read it. Both
        // spans need at least PartCount elements. Head and arms inherit the body's movement and
        // scale; the legs hang on the root and do not.
        for (int i = 0; i < PartCount; i++)
        {
            var pose = poses[i];
            var local = Affine.TRS(Pivots[i] + pose.Translation, pose.Rotation, pose.Scale);
            int parent = Parents[i];
            world[i] = parent < 0 ? local * root : local * world[parent];
        }
    }

    /// <summary>Where a weapon held in the right hand sits: the right arm's matrix moved to the hand.</summary>
    public static Matrix4x4 RightHand(ReadOnlySpan<Matrix4x4> partWorld) =>
        Matrix4x4.CreateTranslation(HandOffset) * partWorld[(int)HeroPart.ArmRight];

    /// <summary>
    /// The hero's clips, five per weapon (FaceMask 0, BoxingGloves 5, WaterGun 10, Disinfect 15): idle, run, release,
    /// then hit and recover (used at 3 and 4; the same clips fill the other weapons' reserved places).
    /// </summary>
    public static ClipSet CreateClips()
    {
        var clips = new List<AnimationClip>();
        // A clip's index is w * 5 plus its place in the group, so run for w = 2 is 11; adding or
        // reordering clips shifts these numbers. The lengths given here are repeated as divisors
        // in the pose methods and must be changed in both places. Hold is declared inside the
        // loop, so each group's lambdas keep their own value.
        for (int w = 0; w < 4; w++)
        {
            var hold = HoldFor(w);
            clips.Add(new ProceduralClip($"idle_{w}", 1.6f, true, (t, p) => Idle(t, p, hold)));
            clips.Add(new ProceduralClip($"run_{w}", 0.6f, true, (t, p) => Run(t, p, hold)));
            clips.Add(new ProceduralClip($"release_{w}", 0.5f, false, (t, p) => Release(t, p, hold)));
            clips.Add(new ProceduralClip("hit", 0.6f, false, Hit));
            clips.Add(new ProceduralClip("recover", 0.5f, false, Recover));
        }
        return new ClipSet("Hero", PartCount, clips);
    }

    /// <summary>How the arms hold each weapon: forward angles of the left and right arm (radians), and which arms strike on release.</summary>
    private readonly record struct Hold(float Left, float Right, bool BothStrike);

    /// <summary>
    /// Takes the group number 0 to 3, not the clip offset 0, 5, 10 or 15. Angles near -1.57 point
    /// the arm straight ahead and those near 0 let it hang.
    /// </summary>
    private static Hold HoldFor(int weapon) => weapon switch
    {
        0 => new Hold(-0.2f, -0.2f, true),
        1 => new Hold(-1.1f, -1.1f, true),
        2 => new Hold(-0.15f, -1.35f, false),
        _ => new Hold(-0.15f, -1.2f, false),
    };

    /// <summary>
    /// A negative angle swings a hanging limb forward to +z and tips an upright part backward. In
    /// products such as RotX * RotZ the right-hand rotation applies first, so arms are spread
    /// sideways and then swung.
    /// </summary>
    private static Quaternion RotX(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, a);

    private static Quaternion RotZ(float a) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a);

    /// <summary>
    /// Like the other pose methods, it writes only what it moves and relies on the rest pose that
    /// ClipPlayer.Sample puts in beforehand. The sine completes one turn in 1.6 seconds, so the
    /// loop closes without a jump.
    /// </summary>
    private static void Idle(float t, Span<PartPose> p, Hold hold)
    {
        float s = MathF.Sin(t / 1.6f * MathF.Tau);
        p[(int)HeroPart.Body].Translation = new Vector3(0, 0.015f * s, 0);
        p[(int)HeroPart.Body].Scale = new Vector3(1f + 0.012f * s, 1f - 0.012f * s, 1f + 0.012f * s);
        // Half the frequency gives half a wave per loop: the head tilts to one side, furthest at
        // 0.8 seconds, and is upright again at the end.
        p[(int)HeroPart.Head].Rotation = RotZ(0.04f * MathF.Sin(t / 1.6f * MathF.Tau * 0.5f));
        p[(int)HeroPart.ArmLeft].Rotation = RotX(hold.Left) * RotZ(-0.12f - 0.04f * s);
        p[(int)HeroPart.ArmRight].Rotation = RotX(hold.Right) * RotZ(0.12f + 0.04f * s);
    }

    private static void Run(float t, Span<PartPose> p, Hold hold)
    {
        float a = t / 0.6f * MathF.Tau;
        float swing = MathF.Sin(a);
        // The absolute cosine bounces twice per cycle, once per step, and is highest as the legs
        // pass each other. The legs get the same lift below because they do not follow the body.
        p[(int)HeroPart.Body].Translation = new Vector3(0, 0.05f * MathF.Abs(MathF.Cos(a)), 0);
        p[(int)HeroPart.Body].Rotation = RotX(0.14f) * RotZ(0.04f * swing);
        p[(int)HeroPart.LegLeft].Rotation = RotX(0.7f * swing);
        p[(int)HeroPart.LegRight].Rotation = RotX(-0.7f * swing);
        p[(int)HeroPart.LegLeft].Translation = new Vector3(0, 0.05f * MathF.Abs(MathF.Cos(a)), 0);
        p[(int)HeroPart.LegRight].Translation = new Vector3(0, 0.05f * MathF.Abs(MathF.Cos(a)), 0);
        float armSwing = 0.6f * swing;
        // An arm held further forward than 0.5 radians keeps its aim and sways by just 0.15.
        // Otherwise it swings freely against the leg on its side, ignoring the hold angle.
        p[(int)HeroPart.ArmLeft].Rotation = RotX(hold.Left < -0.5f ? hold.Left + 0.15f * swing : -armSwing) * RotZ(-0.15f);
        p[(int)HeroPart.ArmRight].Rotation = RotX(hold.Right < -0.5f ? hold.Right - 0.15f * swing : armSwing) * RotZ(0.15f);
        p[(int)HeroPart.Head].Rotation = RotX(-0.08f);
    }

    private static void Release(float t, Span<PartPose> p, Hold hold)
    {
        float k = t / 0.5f;
        // Rises to 1 over the first quarter, 0.125 seconds, and falls back to 0 over the rest; the
        // next line smooths both ramps. At t = 0.25 the ramp is 0.667 and the smoothed value about
        // 0.74.
        float strike = k < 0.25f ? k / 0.25f : MathF.Max(0f, 1f - (k - 0.25f) / 0.75f);
        strike = strike * strike * (3f - 2f * strike);
        p[(int)HeroPart.Body].Rotation = RotX(0.22f * strike);
        p[(int)HeroPart.Body].Translation = new Vector3(0, 0, 0.06f * strike);
        float reach = -1.55f;
        p[(int)HeroPart.ArmRight].Rotation = RotX(hold.Right + (reach - hold.Right) * strike) * RotZ(0.1f);
        // A two-armed strike moves the left arm to the same reach as the right. Otherwise it
        // swings 0.3 back as a counterweight, from -0.15 to 0.15.
        float left = hold.BothStrike ? hold.Left + (reach - hold.Left) * strike : hold.Left + 0.3f * strike;
        p[(int)HeroPart.ArmLeft].Rotation = RotX(left) * RotZ(-0.1f);
        p[(int)HeroPart.LegLeft].Rotation = RotX(-0.25f * strike);
        p[(int)HeroPart.LegRight].Rotation = RotX(0.3f * strike);
    }

    private static void Hit(float t, Span<PartPose> p)
    {
        float k = t / 0.6f;
        // The sine reaches full strength after a third of the clip, while the second factor fades
        // from 1 to 0.6. As the clip does not loop, its held last pose still leans back by 0.27
        // radians.
        float jolt = MathF.Sin(MathF.Min(k * 3f, 1f) * MathF.PI * 0.5f) * (1f - 0.4f * k);
        p[(int)HeroPart.Body].Rotation = RotX(-0.45f * jolt);
        p[(int)HeroPart.Head].Rotation = RotX(-0.3f * jolt);
        p[(int)HeroPart.ArmLeft].Rotation = RotZ(-1.2f * jolt);
        p[(int)HeroPart.ArmRight].Rotation = RotZ(1.2f * jolt);
        p[(int)HeroPart.LegLeft].Rotation = RotX(-0.35f * jolt);
        p[(int)HeroPart.LegRight].Rotation = RotX(0.2f * jolt);
    }

    private static void Recover(float t, Span<PartPose> p)
    {
        float k = t / 0.5f;
        float rest = 1f - k;
        float squash = MathF.Sin(k * MathF.PI) * 0.08f;
        // Squaring lets the body straighten ahead of the arms: halfway through, a quarter of its
        // lean is left but half of their spread. The squash is 0 at both ends, so the clip
        // finishes in the rest pose.
        p[(int)HeroPart.Body].Rotation = RotX(-0.3f * rest * rest);
        p[(int)HeroPart.Body].Scale = new Vector3(1f + squash, 1f - squash, 1f + squash);
        p[(int)HeroPart.ArmLeft].Rotation = RotZ(-0.6f * rest);
        p[(int)HeroPart.ArmRight].Rotation = RotZ(0.6f * rest);
    }
}
