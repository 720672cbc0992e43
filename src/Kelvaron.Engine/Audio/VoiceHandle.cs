namespace Kelvaron.Engine.Audio;

/// <summary>One started playback of a clip. A handle outlives its voice: once the voice has ended or was stopped,
/// every operation on the handle does nothing and it reads as not playing.</summary>
public readonly record struct VoiceHandle(int Slot, int Generation)
{
    public static readonly VoiceHandle None = default;

    public bool IsNone => Generation == 0;
}

/// <summary>How a voice starts.</summary>
/// <param name="Volume">0 to 1, before the master volume.</param>
/// <param name="Pitch">Playback rate: 2 plays an octave higher and ends in half the time.</param>
/// <param name="Pan">−1 full left, 0 centre, 1 full right.</param>
public readonly record struct VoiceSettings(float Volume = 1f, float Pitch = 1f, bool Loop = false, float Pan = 0f)
{
    public static VoiceSettings Default => new(1f, 1f, false, 0f);
}
