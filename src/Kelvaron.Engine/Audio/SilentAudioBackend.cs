/*
 * Keeps playback state and timing without producing sound. Clips sit in a list, voices in a
 * VoiceTable; Play registers a voice there and returns a handle, and later calls resolve that
 * handle with Find, so one whose voice has gone is ignored. Playback time moves only through
 * Update, which also ends voices that reach their clip's length.
 */
using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Audio;

/// <summary>A backend without a device that keeps time like one: a voice lasts its clip's length ÷ pitch of real
/// time, a looping voice never ends, a paused one stands still. Used headless, in tests and where no sound device exists.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>
    /// Indexed by clip handle. AddClip only appends and unloading leaves a null hole, so a handle
    /// is never passed on to another clip.
    /// </summary>
    private readonly List<AudioClip?> _clips = [];
    private readonly VoiceTable _voices = new();
    private float _master = 1f;

    public bool HasDevice => false;

    public float MasterVolume
    {
        get => _master;
        set => _master = AudioLimits.Volume(value);
    }

    /// <summary>Voices alive now, playing or paused.</summary>
    public int VoiceCount => _voices.AliveCount;

    public AudioClip? LoadClip(string path, AudioClipKind kind)
    {
        var info = AudioFileInfo.Read(path);
        if (info is null)
        {
            Log.Error($"audio: cannot read '{path}' as a .wav or .ogg file");
            return null;
        }
        return AddClip(System.IO.Path.GetFileNameWithoutExtension(path), path, info.Value.Length, kind);
    }

    /// <summary>A clip with no file behind it, for tests and for tools that only need timing.</summary>
    public AudioClip CreateClip(string name, float length, AudioClipKind kind = AudioClipKind.Sound) =>
        AddClip(name, "", length, kind);

    public void UnloadClip(AudioClip clip)
    {
        if (!Owns(clip)) return;
        // Ending voices inside the walk is fine: End only marks the slot dead and free, and moves
        // no other entry.
        _voices.ForEachOfClip(clip.Handle, _voices.End);
        _clips[clip.Handle] = null;
        clip.MarkUnloaded(this);
    }

    public VoiceHandle Play(AudioClip clip, in VoiceSettings settings)
    {
        if (!Owns(clip)) return VoiceHandle.None;
        // With a cap of 1, playing a stream again ends its current voice and starts over from time
        // 0.
        int cap = clip.Kind == AudioClipKind.Stream ? 1 : AudioLimits.MaxVoicesPerClip;
        var handle = _voices.Start(clip, AudioLimits.Clamp(settings), cap, out _);
        // A one-shot clip with no length ends here instead of at the next Update, so the returned
        // handle already reads as not alive.
        if (clip.Length <= 0 && !settings.Loop) _voices.End(handle.Slot);
        return handle;
    }

    public void Stop(VoiceHandle voice)
    {
        int s = _voices.Find(voice);
        if (s >= 0) _voices.End(s);
    }

    public void Pause(VoiceHandle voice)
    {
        int s = _voices.Find(voice);
        if (s >= 0) _voices[s].Paused = true;
    }

    public void Resume(VoiceHandle voice)
    {
        int s = _voices.Find(voice);
        if (s >= 0) _voices[s].Paused = false;
    }

    public bool IsPlaying(VoiceHandle voice)
    {
        int s = _voices.Find(voice);
        return s >= 0 && !_voices[s].Paused;
    }

    public bool IsAlive(VoiceHandle voice) => _voices.Find(voice) >= 0;

    public float GetTime(VoiceHandle voice)
    {
        int s = _voices.Find(voice);
        return s >= 0 ? (float)_voices[s].Time : 0f;
    }

    public void SetVolume(VoiceHandle voice, float volume) { }

    public void SetPitch(VoiceHandle voice, float pitch)
    {
        int s = _voices.Find(voice);
        // Affects only time still to come: with 1 s of a clip left, an effective pitch of 2 ends
        // it after 0.5 s more.
        if (s >= 0) _voices[s].Pitch = AudioLimits.Pitch(pitch);
    }

    public void SetPan(VoiceHandle voice, float pan) { }

    public void Update(float realDeltaTime) => _voices.Advance(realDeltaTime, endAtLength: true);

    public void Dispose()
    {
        foreach (var clip in _clips)
            if (clip is not null) UnloadClip(clip);
    }

    /// <summary>
    /// The unsigned cast also rejects negative handles before the list is indexed.
    /// </summary>
    private bool Owns(AudioClip clip) =>
        ReferenceEquals(clip.Owner, this) && clip.IsLoaded && (uint)clip.Handle < (uint)_clips.Count && ReferenceEquals(_clips[clip.Handle], clip);

    private AudioClip AddClip(string name, string path, float length, AudioClipKind kind)
    {
        var clip = new AudioClip(name, path, length, kind, _clips.Count, this);
        _clips.Add(clip);
        return clip;
    }
}
