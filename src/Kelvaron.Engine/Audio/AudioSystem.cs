using Kelvaron.Engine.Platform;

namespace Kelvaron.Engine.Audio;

/// <summary>The audio of one program run: a backend, its listener, the live players, and the clips loaded by path.
/// Audio runs on real time — the game's time scale changes neither pitch nor pauses — so the frame loop calls
/// <see cref="Update"/> with the unscaled frame time.</summary>
public sealed class AudioSystem : IDisposable
{
    private static AudioSystem? _default;
    private readonly List<AudioPlayer> _players = [];
    private readonly Dictionary<string, AudioClip?> _clips = new(StringComparer.Ordinal);

    public AudioSystem(IAudioBackend backend)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        Listener = new AudioListener(this);
    }

    /// <summary>The system the game plays through. The program installs its own at start; until then a silent one.</summary>
    public static AudioSystem Default
    {
        get => _default ??= new AudioSystem(new SilentAudioBackend());
        set => _default = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IAudioBackend Backend { get; }

    public AudioListener Listener { get; }

    public IReadOnlyList<AudioPlayer> Players => _players;

    public AudioPlayer CreatePlayer()
    {
        var s = new AudioPlayer(this);
        _players.Add(s);
        return s;
    }

    /// <summary>Loads a .wav or .ogg file once per path; long clips are streamed. Null (logged once) when it cannot be read.</summary>
    public AudioClip? LoadClip(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        if (_clips.TryGetValue(full, out var cached)) return cached;
        AudioClip? clip = null;
        if (File.Exists(full))
        {
            var kind = AudioFileInfo.Read(full) is { } info && info.Length > AudioLimits.StreamThresholdSeconds
                ? AudioClipKind.Stream : AudioClipKind.Sound;
            clip = Backend.LoadClip(full, kind);
        }
        else
        {
            Log.Error($"audio: no file '{full}'");
        }
        _clips[full] = clip;
        return clip;
    }

    public void Update(float realDeltaTime) => Backend.Update(float.IsFinite(realDeltaTime) ? realDeltaTime : 0f);

    public void Dispose()
    {
        foreach (var s in _players.ToArray()) s.Dispose();
        foreach (var c in _clips.Values)
            if (c is not null) Backend.UnloadClip(c);
        _clips.Clear();
        Backend.Dispose();
        if (ReferenceEquals(_default, this)) _default = null;
    }

    internal void Remove(AudioPlayer player) => _players.Remove(player);
}
