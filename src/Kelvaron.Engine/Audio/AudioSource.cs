using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Audio;

/// <summary>The scene component that plays sound, through an <see cref="AudioPlayer"/> of <see cref="AudioSystem.Default"/>.
/// It lives with its object: switching the component or its object off stops the sound, and destroying it frees the
/// player. With <see cref="PlayOnAwake"/> the clip starts whenever the component is switched on.</summary>
public sealed class AudioSource : SceneScript
{
    private AudioPlayer? _player;

    /// <summary>The player behind the component, made on first use.</summary>
    public AudioPlayer Player => _player ??= AudioSystem.Default.CreatePlayer();

    public AudioClip? Clip
    {
        get => _player?.Clip;
        set => Player.Clip = value;
    }

    public float Volume
    {
        get => _player?.Volume ?? 1f;
        set => Player.Volume = value;
    }

    public float Pitch
    {
        get => _player?.Pitch ?? 1f;
        set => Player.Pitch = value;
    }

    public float PanStereo
    {
        get => _player?.PanStereo ?? 0f;
        set => Player.PanStereo = value;
    }

    public bool Loop
    {
        get => _player?.Loop ?? false;
        set => Player.Loop = value;
    }

    public bool Mute
    {
        get => _player?.Mute ?? false;
        set => Player.Mute = value;
    }

    public bool PlayOnAwake { get; set; } = true;

    public bool IsPlaying => _player is { IsPlaying: true };

    public bool IsPaused => _player is { IsPaused: true };

    public float Time => _player?.Time ?? 0f;

    public void Play()
    {
        if (!IsDestroyed) Player.Play();
    }

    public void Stop() => _player?.Stop();

    public void Pause() => _player?.Pause();

    public void UnPause() => _player?.UnPause();

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null) Play();
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        _player?.Dispose();
        _player = null;
    }
}
