namespace Kelvaron.Engine.Audio;

/// <summary>The ranges every backend holds voices to, so that a stray value (NaN, a pitch of 45, a negative volume)
/// neither reaches the device nor changes how long a voice lasts differently on one backend than on another.</summary>
public static class AudioLimits
{
    public const float MinPitch = 0.05f;
    public const float MaxPitch = 4f;

    /// <summary>Voices of one clip that sound at once; a further start takes over the oldest.</summary>
    public const int MaxVoicesPerClip = 8;

    /// <summary>Clips longer than this are streamed from the file instead of decoded into memory.</summary>
    public const float StreamThresholdSeconds = 10f;

    public static float Volume(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    public static float Pitch(float p) => float.IsNaN(p) ? 1f : Math.Clamp(p, MinPitch, MaxPitch);

    public static float Pan(float p) => float.IsNaN(p) ? 0f : Math.Clamp(p, -1f, 1f);

    public static VoiceSettings Clamp(in VoiceSettings s) => new(Volume(s.Volume), Pitch(s.Pitch), s.Loop, Pan(s.Pan));
}
