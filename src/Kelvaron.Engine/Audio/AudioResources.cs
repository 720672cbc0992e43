using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Audio;

/// <summary>Makes audio files resources: after <see cref="Register"/>, <c>Resources.Load&lt;AudioClip&gt;("Audio/Sound_Click")</c>
/// finds content/Audio/Sound_Click.wav (or .ogg), else the generated content/.generated/Audio/Sound_Click.wav, and loads it
/// through <see cref="AudioSystem.Default"/>. Call it once at start, after the program has installed its audio system.</summary>
public static class AudioResources
{
    public static void Register() =>
        ResourceLoaders.Register<AudioClip>([".wav", ".ogg"], static f => AudioSystem.Default.LoadClip(f.FilePath));
}
