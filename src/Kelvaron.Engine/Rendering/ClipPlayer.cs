using System.Numerics;

namespace Kelvaron.Engine.Rendering;

/// <summary>The local pose of one part of a rig, relative to its rest place on its parent.</summary>
public struct PartPose
{
    public Vector3 Translation;
    public Quaternion Rotation;
    public Vector3 Scale;

    public static PartPose Identity => new() { Rotation = Quaternion.Identity, Scale = Vector3.One };
}

/// <summary>A procedural animation clip: writes every part's pose at a time in [0, <see cref="Length"/>].</summary>
public abstract class AnimationClip(string name, float length, bool loops)
{
    public string Name { get; } = name;

    public float Length { get; } = MathF.Max(length, 1e-3f);

    /// <summary>Looping clips repeat past their length; others hold their last pose.</summary>
    public bool Loops { get; } = loops;

    public abstract void Sample(float time, Span<PartPose> poses);
}

/// <summary>Clips of one rig, by index.</summary>
public sealed class ClipSet(string name, int partCount, IReadOnlyList<AnimationClip> clips)
{
    public string Name { get; } = name;

    public int PartCount { get; } = partCount;

    public IReadOnlyList<AnimationClip> Clips { get; } = clips;

    public int Count => Clips.Count;

    public bool IsValid(int index) => (uint)index < (uint)Clips.Count;
}

/// <summary>
/// Playback state of a clip set: a time in seconds and a clip index. Game systems decide when clips change;
/// this advances time and samples the pose.
/// </summary>
public sealed class ClipPlayer(ClipSet clips)
{
    public ClipSet Clips { get; } = clips;

    public int ClipIndex { get; set; }

    public float Time { get; set; }

    public bool HasValidClip => Clips.IsValid(ClipIndex);

    /// <summary>Length of the current clip, 0 when the index is out of range.</summary>
    public float CurrentLength => HasValidClip ? Clips.Clips[ClipIndex].Length : 0f;

    /// <summary>Starts <paramref name="index"/> from time 0.</summary>
    public void Play(int index)
    {
        ClipIndex = index;
        Time = 0f;
    }

    /// <summary>Moves time on; an out-of-range clip index is never advanced.</summary>
    public void Advance(float dt)
    {
        if (HasValidClip && float.IsFinite(dt)) Time += dt;
    }

    /// <summary>
    /// Writes the pose of every part at the current time; looping clips wrap, others hold their end.
    /// An out-of-range clip index gives the rest pose.
    /// </summary>
    public void Sample(Span<PartPose> poses) => Sample(Clips, ClipIndex, Time, poses);

    /// <summary>The same sampling for playback state kept elsewhere (an entity's component, for one).</summary>
    public static void Sample(ClipSet clips, int clipIndex, float time, Span<PartPose> poses)
    {
        if (poses.Length < clips.PartCount) throw new ArgumentException($"need room for {clips.PartCount} part poses");
        for (int i = 0; i < clips.PartCount; i++) poses[i] = PartPose.Identity;
        if (!clips.IsValid(clipIndex) || !float.IsFinite(time)) return;
        var clip = clips.Clips[clipIndex];
        float t = clip.Loops ? time % clip.Length : Math.Clamp(time, 0f, clip.Length);
        if (t < 0f) t += clip.Length;
        clip.Sample(t, poses);
    }
}
