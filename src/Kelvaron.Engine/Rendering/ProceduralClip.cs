namespace Kelvaron.Engine.Rendering;

public delegate void ClipSampler(float time, Span<PartPose> poses);

/// <summary>A clip whose poses come from a function of time.</summary>
public sealed class ProceduralClip(string name, float length, bool loops, ClipSampler sampler) : AnimationClip(name, length, loops)
{
    public override void Sample(float time, Span<PartPose> poses) => sampler(time, poses);
}
