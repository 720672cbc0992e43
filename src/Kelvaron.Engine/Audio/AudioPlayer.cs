namespace Kelvaron.Engine.Audio;

/// <summary>A player of one clip at a time, made by <see cref="AudioSystem.CreatePlayer"/> (scene objects use the
/// <see cref="AudioSource"/> component, which owns one). Its settings apply
/// at once to the voice that is sounding.</summary>
public sealed class AudioPlayer : IDisposable
{
    private readonly AudioSystem _system;
    private AudioClip? _clip;
    private VoiceHandle _voice;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _pan;
    private bool _mute;
    private bool _paused;

    internal AudioPlayer(AudioSystem system) => _system = system;

    /// <summary>Changing the clip stops what is playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(value, _clip)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = AudioLimits.Volume(value);
            ApplyVolume();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = AudioLimits.Pitch(value);
            if (!_voice.IsNone) Backend.SetPitch(_voice, _pitch);
        }
    }

    /// <summary>−1 full left, 0 centre, 1 full right.</summary>
    public float PanStereo
    {
        get => _pan;
        set
        {
            _pan = AudioLimits.Pan(value);
            if (!_voice.IsNone) Backend.SetPan(_voice, _pan);
        }
    }

    /// <summary>Read when playback starts.</summary>
    public bool Loop { get; set; }

    /// <summary>Silences the player without losing its volume.</summary>
    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            ApplyVolume();
        }
    }

    /// <summary>True while the clip sounds; false once it has ended, was stopped, or is paused.</summary>
    public bool IsPlaying => !_voice.IsNone && !_paused && Backend.IsAlive(_voice) && !_system.Listener.Paused;

    public bool IsPaused => _paused && Backend.IsAlive(_voice);

    /// <summary>Seconds into the clip; 0 when nothing plays.</summary>
    public float Time => _voice.IsNone ? 0f : Backend.GetTime(_voice);

    public bool IsDisposed { get; private set; }

    /// <summary>Starts the clip from its beginning, ending what this player played before.</summary>
    public void Play()
    {
        if (IsDisposed) return;
        Stop();
        if (_clip is null || !_clip.IsLoaded || !ReferenceEquals(_clip.Owner, Backend)) return;
        _voice = Backend.Play(_clip, new VoiceSettings(EffectiveVolume, _pitch, Loop, _pan));
        if (_system.Listener.Paused) Backend.Pause(_voice);
    }

    public void Stop()
    {
        if (!_voice.IsNone) Backend.Stop(_voice);
        _voice = VoiceHandle.None;
        _paused = false;
    }

    public void Pause()
    {
        if (_voice.IsNone || !Backend.IsAlive(_voice)) return;
        _paused = true;
        Backend.Pause(_voice);
    }

    public void UnPause()
    {
        if (!_paused) return;
        _paused = false;
        if (!_system.Listener.Paused) Backend.Resume(_voice);
    }

    public void Dispose()
    {
        if (IsDisposed) return;
        Stop();
        IsDisposed = true;
        _system.Remove(this);
    }

    internal void ListenerPaused(bool paused)
    {
        if (_voice.IsNone || _paused) return;
        if (paused) Backend.Pause(_voice);
        else Backend.Resume(_voice);
    }

    private void ApplyVolume()
    {
        if (!_voice.IsNone) Backend.SetVolume(_voice, EffectiveVolume);
    }

    private float EffectiveVolume => _mute ? 0f : _volume;

    private IAudioBackend Backend => _system.Backend;
}
