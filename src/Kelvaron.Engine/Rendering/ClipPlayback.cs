namespace Kelvaron.Engine.Rendering;

/// <summary>
/// Per-entity state of the baked-animation player: the current clip of <see cref="Clips"/> and the time into it in
/// seconds. Game systems decide when the clip changes and how fast time runs; the renderer samples the pose from it.
/// Entities of one rig share their <see cref="ClipSet"/>.
/// </summary>
public struct ClipPlayback
{
    public float Time;
    public int ClipIndex;
    public ClipSet? Clips;

    public ClipPlayback(ClipSet? clips, int clipIndex = 0)
    {
        Clips = clips;
        ClipIndex = clipIndex;
        Time = 0f;
    }

    public readonly bool HasValidClip => Clips is not null && Clips.IsValid(ClipIndex);

    /// <summary>Length in seconds of the current clip, 0 when the index is out of range or there are no clips.</summary>
    public readonly float CurrentLength => HasValidClip ? Clips!.Clips[ClipIndex].Length : 0f;
}
