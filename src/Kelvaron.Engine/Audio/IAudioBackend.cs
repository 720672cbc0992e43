namespace Kelvaron.Engine.Audio;

/// <summary>What the engine needs from a sound device. All calls come from the main thread.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound really reaches a device; false for a backend that only keeps time.</summary>
    bool HasDevice { get; }

    /// <summary>0 to 1, applied on top of every voice's own volume.</summary>
    float MasterVolume { get; set; }

    /// <summary>Loads a .wav or .ogg file; null (and one logged error) when the file cannot be read.</summary>
    AudioClip? LoadClip(string path, AudioClipKind kind);

    /// <summary>Stops the clip's voices and frees it; later plays of the clip do nothing.</summary>
    void UnloadClip(AudioClip clip);

    /// <summary>Starts a voice. A stream clip has one voice at a time, so a new start ends the previous one.
    /// Returns <see cref="VoiceHandle.None"/> for a clip this backend cannot play.</summary>
    VoiceHandle Play(AudioClip clip, in VoiceSettings settings);

    void Stop(VoiceHandle voice);

    void Pause(VoiceHandle voice);

    void Resume(VoiceHandle voice);

    /// <summary>True while the voice sounds: started, not ended, not stopped, not paused.</summary>
    bool IsPlaying(VoiceHandle voice);

    /// <summary>True while the voice exists (playing or paused).</summary>
    bool IsAlive(VoiceHandle voice);

    /// <summary>Seconds into the clip (at the clip's own rate); 0 for a voice that no longer exists.</summary>
    float GetTime(VoiceHandle voice);

    void SetVolume(VoiceHandle voice, float volume);

    void SetPitch(VoiceHandle voice, float pitch);

    void SetPan(VoiceHandle voice, float pan);

    /// <summary>Called once per frame with the real (unscaled) frame time: ends finished voices, feeds streams.</summary>
    void Update(float realDeltaTime);
}
