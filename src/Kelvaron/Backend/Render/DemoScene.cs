/*
 * Builds a fixed showcase scene and animates it without the game's world or entities. The
 * constructor creates the meshes, materials, clips and particle systems once; Update then advances
 * the clocks and refills the caller's render list with platforms, viruses, the hero, props and
 * particles. DrawHero also aims the water spray from the gun's current matrix, so it has to run
 * before the particles are simulated. Placement randomness comes from a fixed seed, which gives
 * the same layout on each run.
 */
using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Backend.Render;

/// <summary>
/// A still life of the game's look for judging the renderer: pastel platforms over the sky, rows of viruses of the four
/// kinds, the hero holding the water gun, coins, clouds, particles and shadows.
/// </summary>
internal sealed class DemoScene
{
    private const int Columns = 8;
    private const int Rows = 38;
    private const float VirusScale = 0.8f;

    private readonly Mesh[] _virusMeshes = new Mesh[4];
    private readonly Material _virusMaterial = new("Virus", ShaderKind.Lit);
    private readonly Material _heroSkin = new("Hero", ShaderKind.LitTextured);
    private readonly Material _plain = new("Plain", ShaderKind.Lit);
    private readonly Material _weapon = new("Weapon_WaterGun", ShaderKind.Lit);
    private readonly Material _cloud = new("Cloud", ShaderKind.Lit);
    private readonly Material[] _covers = new Material[TextureGenerators.ThemeCount];
    private readonly Material[] _cubes = new Material[TextureGenerators.ThemeCount];
    private readonly HeroModel _hero = HeroModel.Create();
    private readonly ClipPlayer _heroClips = new(HeroModel.CreateClips());
    /// <summary>
    /// Indexed row by row, as r * Columns + c, in step with _virusPlaces; DrawViruses recovers the
    /// row as i / Columns.
    /// </summary>
    private readonly ClipPlayer[] _virusClips = new ClipPlayer[Columns * Rows];
    private readonly Vector3[] _virusPlaces = new Vector3[Columns * Rows];
    private readonly Mesh _gun = WeaponMeshes.WaterGun();
    private readonly Mesh _coin = PropMeshes.Coin();
    private readonly Mesh[] _clouds = [PropMeshes.Cloud(1), PropMeshes.Cloud(2), PropMeshes.Cloud(3)];
    private readonly Mesh _cover = PropMeshes.PlatformCover(4.3f, 8f);
    private readonly Mesh _cube = PropMeshes.PlatformCube(4.3f, 8f, 3.2f);
    private readonly ParticleSystem _spray = new(160, 7);
    private readonly ParticleSystem _sparkles = new(120, 11);
    /// <summary>
    /// Scratch matrices that DrawHero rewrites each frame, kept as a field so that no array is
    /// allocated per frame.
    /// </summary>
    private readonly Matrix4x4[] _partWorld = new Matrix4x4[HeroModel.PartCount];
    private float _time;

    public DemoScene(bool postProcessing)
    {
        Camera.Position = new Vector3(0, 7.5f, 8.8f);
        Camera.Rotation = Rotations.FromEuler(32f, 180f, 0f);
        Camera.FieldOfView = 55f;
        Camera.PostProcessing = postProcessing;
        Camera.Background = Color.FromHex("#6EC3FF");
        Camera.BackgroundBottom = Color.FromHex("#D9F1FF");

        for (int k = 0; k < 4; k++) _virusMeshes[k] = VirusModel.Create((VirusKind)k);
        _heroSkin.SetTexture("_Albedo", TextureGenerators.Skin(1));
        _weapon.SetFloat("_Power", 0.6f);
        _cloud.Tint = new Color(1f, 1f, 1f);

        for (int t = 0; t < TextureGenerators.ThemeCount; t++)
        {
            _covers[t] = new Material($"MapCover_{t}", ShaderKind.LitTextured);
            _cubes[t] = new Material($"MapCube_{t}", ShaderKind.LitTextured);
            _covers[t].SetTexture("Texture2D_MAIN", TextureGenerators.PlatformCover(t));
            _cubes[t].SetTexture("Texture2D_MAIN", TextureGenerators.PlatformCube(t));
        }
        // These calls have to follow the loop above, which creates the materials they write to.
        ApplyTheme(0, 0.09f, 0f, -0.15f, 0.1f, new Vector2(0.1f, 0.1f));
        ApplyTheme(1, 0.09f, 0f, 0f, 0.36f, new Vector2(0.1f, 0.1f));
        ApplyTheme(2, 0.09f, 0.8f, -0.83f, 0.04f, new Vector2(0.07f, 0.1f));

        var clips = VirusModel.CreateClips();
        // Each virus takes three numbers from this sequence: x jitter, z jitter and clip time.
        // Adding or removing a draw shifts the values of every virus after it.
        uint seed = 12345;
        for (int r = 0; r < Rows; r++)
        {
            for (int c = 0; c < Columns; c++)
            {
                int i = r * Columns + c;
                float jitterX = (Next(ref seed) - 0.5f) * 0.3f, jitterZ = (Next(ref seed) - 0.5f) * 0.3f;
                // Columns are centred on x = 0: column 0 gives (0 - 3.5) * 1.05 = -3.675 and
                // column 7 gives 3.675. Rows run away from z = -3.5, so row 37 lies at -49.75.
                // Jitter moves each place by at most 0.15 on either axis.
                _virusPlaces[i] = new Vector3((c - (Columns - 1) * 0.5f) * 1.05f + jitterX, 0, -3.5f - r * 1.25f + jitterZ);
                var player = new ClipPlayer(clips);
                // Every third row, starting with row 0, plays clip 0; the others play clip 1.
                player.Play(r % 3 == 0 ? 0 : 1);
                // A start time between 0 and 2 keeps viruses that share a clip from moving in
                // step.
                player.Time = Next(ref seed) * 2f;
                _virusClips[i] = player;
            }
        }
        _heroClips.Play(10);

        _spray.Name = "WaterSpraySplash";
        _spray.StartColor = Color.FromHex("#BFEAFF");
        _spray.StartSize = new FloatRange(0.12f, 0.28f);
        _spray.StartSpeed = new FloatRange(6f, 9f);
        _spray.StartLifetime = new FloatRange(0.35f, 0.6f);
        _spray.ConeAngle = 9f;
        _spray.EmissionRate = 160f;
        _spray.GravityModifier = 0.6f;
        _spray.SizeOverLifeEnd = 2f;
        _spray.ColorOverLifeEnd = new Color(1f, 1f, 1f, 0f);
        _spray.Play();

        _sparkles.Name = "Sparkles";
        _sparkles.Shape = EmitterShape.Sphere;
        _sparkles.ShapeRadius = 0.3f;
        _sparkles.StartColor = Color.FromHex("#FFE27A");
        _sparkles.StartSize = new FloatRange(0.15f, 0.35f);
        _sparkles.StartSpeed = new FloatRange(2f, 4f);
        _sparkles.StartLifetime = new FloatRange(0.5f, 0.9f);
        _sparkles.EmissionRate = 0f;
        // With the emission rate at zero, this burst is the only source of sparkles.
        _sparkles.Bursts = [new ParticleBurst(0f, 40)];
        _sparkles.Duration = 1.2f;
        _sparkles.GravityModifier = 0.4f;
        _sparkles.Additive = true;
        _sparkles.Position = new Vector3(-3.5f, 1.2f, -6f);
        _sparkles.Play();
    }

    public Camera Camera { get; } = new();

    public DirectionalLight Light { get; } = new()
    {
        Direction = new Vector3(-0.4f, -1f, -0.55f),
        Color = new Color(1f, 0.96f, 0.88f),
        Ambient = new Color(0.56f, 0.62f, 0.75f),
    };

    /// <summary>
    /// Refills the list from scratch. The camera and light are assigned after Clear, and the spray
    /// is simulated after DrawHero has moved it, so it is advanced from this frame's muzzle
    /// position and not the previous one.
    /// </summary>
    public void Update(float dt, RenderList list)
    {
        _time += dt;
        list.Clear();
        list.Camera = Camera;
        list.Light = Light;

        DrawPlatforms(list);
        DrawViruses(list, dt);
        DrawHero(list, dt);
        DrawProps(list);

        _spray.Simulate(dt);
        _sparkles.Simulate(dt);
        list.AddParticles(_spray);
        list.AddParticles(_sparkles);
    }

    /// <summary>
    /// Writes one theme's inputs to its cover and cube materials; t must be a valid theme index. A
    /// tiling given as a single number is used for both axes of the cover, while the cube takes
    /// separate X and Y values.
    /// </summary>
    private void ApplyTheme(int t, float coverTiling, float stripe, float hue, float cubeNoise, Vector2 cubeTiling)
    {
        _covers[t].SetVector("Vector2_3E4D0A49", new Vector4(coverTiling, coverTiling, 0, 0));
        _covers[t].SetVector("Vector2_D3739A12", new Vector4(0.6f, 0.01f, 0, 0));
        _covers[t].SetFloat("Vector1_3C382B1E", stripe);
        _covers[t].SetFloat("Vector1_ACE8DA5B", hue);
        _cubes[t].SetFloat("Vector1_3964EB74", cubeNoise);
        _cubes[t].SetVector("Vector2_B8774448", new Vector4(cubeTiling.X, cubeTiling.Y, 0, 0));
    }

    private void DrawPlatforms(RenderList list)
    {
        // Two lanes of tiles per level with gaps between them; the levels go through the three themes.
        for (int row = 0; row < 8; row++)
        {
            // Integer division splits the eight rows into runs. With three themes, rows 0 to 2
            // give 0, rows 3 to 5 give 1 (5 * 3 / 8 = 1), and rows 6 and 7 give 2.
            int theme = Math.Min(row * TextureGenerators.ThemeCount / 8, TextureGenerators.ThemeCount - 1);
            // A step of 8.2 against the length of 8 given to the tile meshes leaves the 0.2 gap;
            // lanes 4.5 apart with tiles 4.3 wide leave the same gap sideways.
            float z = 3f - row * 8.2f;
            for (int lane = -1; lane <= 1; lane += 2)
            {
                list.Draw(_cover, _covers[theme], Matrix4x4.CreateTranslation(lane * 2.25f, 0, z));
                list.Draw(_cube, _cubes[theme], Matrix4x4.CreateTranslation(lane * 2.25f, -0.3f, z));
            }
        }
    }

    private void DrawViruses(RenderList list, float dt)
    {
        // One stack buffer serves all viruses: Sample overwrites it for each, and only part 0 is
        // read because a virus is drawn as a single mesh.
        Span<PartPose> pose = stackalloc PartPose[VirusModel.PartCount];
        var facing = Rotations.LookRotation(Vector3.UnitZ);
        for (int i = 0; i < _virusClips.Length; i++)
        {
            var player = _virusClips[i];
            player.Advance(dt);
            player.Sample(pose);
            var p = _virusPlaces[i];
            // The turn depends on the index and not on time, so each virus keeps its own fixed
            // heading within 0.35 radians of the common one.
            var rot = facing * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(i * 1.7f) * 0.35f);
            // The pose's offset is scaled along with its size, so a bounce stays in proportion to
            // the smaller body.
            var local = Affine.TRS(pose[0].Translation * VirusScale, pose[0].Rotation, pose[0].Scale * VirusScale);
            // Matrices apply from left to right: the animated pose first, then the turn and the
            // place in the world. The lift puts the body's centre a scaled radius plus a small
            // margin above the floor at y = 0.
            var world = local * Affine.TR(p + new Vector3(0, (VirusModel.Radius + 0.08f) * VirusScale, 0), rot);
            // The kind changes by row: virus 42 is in row 5, and 5 % 4 picks mesh 1.
            list.Draw(_virusMeshes[(i / Columns) % 4], _virusMaterial, world);
            // The caster's position includes the animated height, while the last argument, the
            // floor height, stays 0, so the renderer can tell how far the virus is off the ground.
            list.AddShadow(p + new Vector3(0, pose[0].Translation.Y * VirusScale, 0), 0.55f * VirusScale, 0f);
        }
    }

    private void DrawHero(RenderList list, float dt)
    {
        _heroClips.Advance(dt);
        Span<PartPose> pose = stackalloc PartPose[HeroModel.PartCount];
        _heroClips.Sample(pose);
        // Faces the hero around 180 degrees and swings 12 degrees to either side over time.
        var root = Affine.TRS(new Vector3(0.3f, 0, 1.2f), Rotations.FromEuler(0, 180f + 12f * MathF.Sin(_time * 0.7f), 0), new Vector3(1.25f));
        HeroModel.ComputePartMatrices(pose, root, _partWorld);
        for (int i = 0; i < HeroModel.PartCount; i++)
        {
            if (_hero.SkinMeshes[i] is { } skin) list.Draw(skin, _heroSkin, _partWorld[i]);
            if (_hero.DetailMeshes[i] is { } detail) list.Draw(detail, _plain, _partWorld[i]);
        }
        // The gun points along the arm's forward; the arm hangs along −y, so turn the grip to lie in the hand.
        var hand = HeroModel.RightHand(_partWorld);
        // The quarter turn is applied in the gun's own space before the hand's matrix. It takes
        // the gun's +Z to -Y, the direction in which the arm hangs.
        var gun = Matrix4x4.CreateRotationX(MathF.PI / 2f) * hand;
        list.Draw(_gun, _weapon, gun);
        list.AddShadow(root.Translation, 0.6f, 0f);

        var muzzle = Vector3.Transform(new Vector3(0, 0.09f, 0.45f), gun);
        // TransformNormal leaves out the translation, which a direction must not pick up, and
        // Normalize removes any scale carried in the matrix.
        var aim = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, gun));
        _spray.Position = muzzle;
        _spray.Rotation = Rotations.LookRotation(aim);
    }

    private void DrawProps(RenderList list)
    {
        for (int i = 0; i < 5; i++)
        {
            // Five coins from x = -3.6 to -0.8 bob by 0.1 around a height of 0.75; adding i to the
            // phase makes the motion run along the row as a wave.
            var at = new Vector3(-3.6f + i * 0.7f, 0.75f + 0.1f * MathF.Sin(_time * 3f + i), -1.5f);
            // Spin comes before translation, so each coin turns about its own axis and does not
            // circle the origin.
            var world = Matrix4x4.CreateRotationY(_time * 2.5f + i * 0.5f) * Matrix4x4.CreateTranslation(at);
            list.Draw(_coin, _plain, world);
            list.AddShadow(at, 0.25f, 0f);
        }
        // X, Y and Z hold a cloud's position and W its uniform scale. Five clouds share three
        // meshes, so cloud 3 uses mesh 0 again.
        ReadOnlySpan<Vector4> clouds = [new(-11f, -6f, -14f, 2.4f), new(10f, -7f, -24f, 3f), new(-9f, -9f, -40f, 3.6f), new(12f, -4f, 1f, 1.8f), new(0f, -12f, -30f, 4f)];
        for (int i = 0; i < clouds.Length; i++)
        {
            var c = clouds[i];
            var world = Matrix4x4.CreateScale(c.W) * Matrix4x4.CreateTranslation(c.X + MathF.Sin(_time * 0.2f + i) * 0.5f, c.Y, c.Z);
            list.Draw(_clouds[i % _clouds.Length], _cloud, world);
        }
    }

    /// <summary>
    /// Xorshift generator returning a value from 0 up to but not including 1. The state must not be
    /// zero, since shifts and xors would keep it at zero.
    /// </summary>
    private static float Next(ref uint s)
    {
        uint t = s;
        s ^= s << 13;
        s ^= s >> 17;
        s ^= s << 5;
        // Uses the state from before this step. Its upper 24 bits fit a float exactly, and
        // dividing by 2^24 keeps the result below 1. Seed 12345 gives 48 / 16777216, nearly 0, so
        // the first virus gets an x jitter of almost -0.15.
        return (t >> 8) * (1f / 16777216f);
    }
}
