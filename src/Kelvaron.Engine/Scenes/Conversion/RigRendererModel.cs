using System.Numerics;
using Kelvaron.Engine.Mathematics;
using Kelvaron.Engine.Rendering;

namespace Kelvaron.Engine.Scenes.Conversion;

/// <summary>Places every part of a rig from its poses and the root's world matrix (row-vector form).</summary>
public delegate void RigPartMatrices(ReadOnlySpan<PartPose> poses, in Matrix4x4 root, Span<Matrix4x4> world);

/// <summary>
/// One animated rig: its parts' meshes, how the parts hang together and its clips. Each rig is built on first use
/// and kept, so all entities of a rig draw the same meshes and play the same <see cref="ClipSet"/>.
/// </summary>
public sealed class RigRendererModel
{
    private static readonly object Gate = new();
    private static readonly Dictionary<string, RigRendererModel> Models = new(StringComparer.Ordinal);
    private static ClipSet? virusClips;

    private readonly Mesh?[] skinMeshes;
    private readonly Mesh?[] detailMeshes;
    private readonly RigPartMatrices partMatrices;

    public RigRendererModel(string name, ClipSet clips, Mesh?[] skinMeshes, Mesh?[] detailMeshes, RigPartMatrices partMatrices)
    {
        ArgumentNullException.ThrowIfNull(clips);
        if (skinMeshes.Length != clips.PartCount || detailMeshes.Length != clips.PartCount)
        {
            throw new ArgumentException($"rig '{name}' needs one skin and one detail slot for each of its {clips.PartCount} parts");
        }

        Name = name;
        Clips = clips;
        this.skinMeshes = skinMeshes;
        this.detailMeshes = detailMeshes;
        this.partMatrices = partMatrices;
    }

    /// <summary>The rigs content can name.</summary>
    public static IReadOnlyList<string> Names { get; } = ["Hero", "Virus_Green", "Virus_Red", "Virus_Purple", "Virus_Yellow"];

    /// <summary>The most parts any named rig has: enough room for a pose buffer shared by all of them.</summary>
    public const int MaxPartCount = HeroModel.PartCount;

    public string Name { get; }

    public ClipSet Clips { get; }

    public int PartCount => Clips.PartCount;

    /// <summary>Each part's mesh drawn with the rig's main material; null where a part has none.</summary>
    public IReadOnlyList<Mesh?> SkinMeshes => skinMeshes;

    /// <summary>Each part's mesh drawn with the detail material; null where a part has none.</summary>
    public IReadOnlyList<Mesh?> DetailMeshes => detailMeshes;

    /// <summary>The rig called <paramref name="name"/> (one of <see cref="Names"/>); null for any other name.</summary>
    public static RigRendererModel? Get(string? name)
    {
        if (name is null)
        {
            return null;
        }

        lock (Gate)
        {
            if (Models.TryGetValue(name, out var model))
            {
                return model;
            }

            model = Create(name);
            if (model is not null)
            {
                Models.Add(name, model);
            }

            return model;
        }
    }

    public void ComputePartMatrices(ReadOnlySpan<PartPose> poses, in Matrix4x4 root, Span<Matrix4x4> world)
    {
        if (poses.Length < PartCount || world.Length < PartCount)
        {
            throw new ArgumentException($"rig '{Name}' needs room for {PartCount} parts");
        }

        partMatrices(poses, root, world);
    }

    /// <summary>
    /// Samples the pose that <paramref name="playback"/> asks for and adds every part to <paramref name="list"/>.
    /// Playback without clips, or with clips of another rig shape, draws the rest pose. The buffers are the caller's,
    /// so drawing allocates nothing.
    /// </summary>
    public void Draw(
        RenderList list,
        in Matrix4x4 root,
        in ClipPlayback playback,
        Material material,
        Material detailMaterial,
        Color color,
        Span<PartPose> poses,
        Span<Matrix4x4> world)
    {
        var clips = playback.Clips is { } own && own.PartCount == PartCount ? own : Clips;
        var clipIndex = ReferenceEquals(clips, playback.Clips) ? playback.ClipIndex : -1;
        ClipPlayer.Sample(clips, clipIndex, playback.Time, poses);
        ComputePartMatrices(poses, root, world);
        for (var i = 0; i < skinMeshes.Length; i++)
        {
            if (skinMeshes[i] is { } skin)
            {
                list.Draw(skin, material, world[i], color);
            }

            if (detailMeshes[i] is { } detail)
            {
                list.Draw(detail, detailMaterial, world[i], color);
            }
        }
    }

    private static RigRendererModel? Create(string name)
    {
        if (name == "Hero")
        {
            var hero = HeroModel.Create();
            return new RigRendererModel(name, HeroModel.CreateClips(), [.. hero.SkinMeshes], [.. hero.DetailMeshes], HeroModel.ComputePartMatrices);
        }

        VirusKind? kind = name switch
        {
            "Virus_Green" => VirusKind.Green,
            "Virus_Red" => VirusKind.Red,
            "Virus_Purple" => VirusKind.Purple,
            "Virus_Yellow" => VirusKind.Yellow,
            _ => null,
        };
        if (kind is not { } virus)
        {
            return null;
        }

        // The kinds differ only in their meshes, so they share one clip set; the body is the mesh that plain
        // renderers of the same name draw.
        virusClips ??= VirusModel.CreateClips();
        var body = RenderAssets.GetMesh(name, Vector3.One) ?? VirusModel.Create(virus);
        return new RigRendererModel(name, virusClips, [body], [null], VirusPart);
    }

    private static void VirusPart(ReadOnlySpan<PartPose> poses, in Matrix4x4 root, Span<Matrix4x4> world)
    {
        var pose = poses[0];
        world[0] = Affine.TRS(pose.Translation, pose.Rotation, pose.Scale) * root;
    }
}
