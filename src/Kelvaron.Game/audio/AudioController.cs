using System.Collections;
using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;

namespace Kelvaron.Game;

/// <summary>
/// Plays every sound of the game: sound effects, each in a voice object of its own under the controller that
/// goes away when its clip has ended, and one music track or playlist with fades. Per sound name it counts the
/// voices started and not yet finished; the count limits how many of one name sound at once and tells whether a
/// name is playing. The controller's object survives scene loads, so voices and music go on across them.
/// </summary>
public sealed partial class AudioController : Singleton_Normal<AudioController>
{
    /// <summary>A name whose count is above this is refused, so at most four voices of one name sound at once.</summary>
    public const int MaxAudioCount = 3;

    public const string ResourcePath = "Audio/";

    public enum eResType
    {
        AB = 0,
        CLIP = 1,
    }

    /// <summary>Per sound name: voices started and not yet finished. A name stays from its first request until its count falls to 0.</summary>
    public Dictionary<string, int> AudioDictionary = new(StringComparer.Ordinal);

    /// <summary>The current music voice.</summary>
    public AudioSource? BGMAudioSource;

    /// <summary>The voice of the most recently started sound effect.</summary>
    public AudioSource? LastAudioSource;

    /// <summary>The timeline of the playlist, while one runs.</summary>
    public Sequence? BGMSequence;

    // A name registered anew gets a new number; a voice from an earlier registration that ends later must not
    // release a count of the current one.
    private readonly Dictionary<string, int> _registration = new(StringComparer.Ordinal);
    private readonly HashSet<SceneObject> _stopping = [];
    private int _lastRegistration;

    /// <summary>The runner of the fades and the playlist; the game's default one unless a test gives its own.</summary>
    internal TweenRunner Tweener { get; set; } = Tweens.Default;

    protected override void Awake()
    {
        // The only listener is the audio system's own, so there is none to add to the object.
        if (!ResourceLoaders.Handles(typeof(AudioClip))) AudioResources.Register();
        // Emptied here rather than at the first frame: sounds asked for in the frame that created the controller
        // would otherwise lose their counts.
        AudioDictionary.Clear();
        SceneObject.DontDestroyOnLoad(SceneObject);
    }

    protected override void OnDestroy()
    {
        KillSequence();
        _bgmFade.Kill();
        _bgmStopFade.Kill();
        base.OnDestroy();
    }

    /// <summary>
    /// Starts one voice of <paramref name="audioname"/> at <paramref name="volume"/> (0 to 1) and pitch
    /// <paramref name="pith"/>; with <paramref name="fadeIn"/> &gt; 0 it starts silent and rises to the volume over
    /// that many seconds of real time. Nothing plays while sound is switched off or the name is at its limit.
    /// </summary>
    public void SoundPlay(string audioname, float volume, float pith, float fadeIn)
    {
        if (string.IsNullOrEmpty(audioname) || !SoundSwitchedOn) return;
        if (!AudioDictionary.TryGetValue(audioname, out int count))
        {
            AudioDictionary[audioname] = 0;
            _registration[audioname] = ++_lastRegistration;
        }
        else if (count > MaxAudioCount)
        {
            return;
        }

        // A missing clip leaves the name registered with its count.
        var clip = GetResAudioClip(audioname);
        if (clip is null) return;

        PlayClipEndLisenter(clip, audioname, pith);
        PlayClip(clip, volume, audioname, pith, fadeIn);
        AudioDictionary[audioname] = count + 1;
    }

    public bool isSoundPlaying(string audioname) => audioname is not null && AudioDictionary.ContainsKey(audioname);

    /// <summary>
    /// Releases one count of <paramref name="audioname"/>. When none is left the name goes and one of its voices
    /// stops, fading over <paramref name="fadeOut"/> seconds of real time when that is above 0; the other voices of
    /// the name play on to their end.
    /// </summary>
    public void SoundStop(string audioname, float fadeOut)
    {
        if (audioname is null || !AudioDictionary.TryGetValue(audioname, out int count)) return;
        count--;
        if (count > 0)
        {
            AudioDictionary[audioname] = count;
            return;
        }
        AudioDictionary.Remove(audioname);

        var voice = FirstVoice(audioname);
        if (voice is null) return;
        _stopping.Add(voice);
        var source = voice.GetComponent<AudioSource>();
        if (fadeOut > 0f && source is not null)
        {
            Fade(source, 0f, fadeOut).OnComplete(() => DestroyVoice(voice));
            return;
        }
        DestroyVoice(voice);
    }

    /// <summary>Pauses the most recently started sound effect, whatever the name.</summary>
    public void SoundPause(string audioname)
    {
        if (!LastAudioSource.IsNullOrDestroyed()) LastAudioSource.Pause();
    }

    public void SoundAllPause()
    {
        foreach (var source in SceneObject.FindObjectsOfType<AudioSource>()) source.Pause();
    }

    private static bool SoundSwitchedOn => !GameDataManager.IsLoaded || GameDataManager.gameParam.isSound;

    private static bool MusicSwitchedOn => !GameDataManager.IsLoaded || GameDataManager.gameParam.isMusic;

    /// <summary>
    /// Seconds a voice of <paramref name="clip"/> sounds: the clip's length at its pitch. Voices play on real time,
    /// whatever the game's time scale, so the waits that follow them are real time too.
    /// </summary>
    private static float VoiceSeconds(AudioClip clip, float pitch) => clip.Length / AudioLimits.Pitch(pitch);

    private void PlayClipEndLisenter(AudioClip clip, string audioname, float pitch) =>
        StartCoroutine(ReleaseAfter(VoiceSeconds(clip, pitch), audioname, _registration[audioname]));

    private IEnumerator ReleaseAfter(float seconds, string audioname, int registration)
    {
        yield return new WaitForSecondsRealtime(seconds);
        if (!AudioDictionary.TryGetValue(audioname, out int count)) yield break;
        if (!_registration.TryGetValue(audioname, out int current) || current != registration) yield break;
        if (--count <= 0) AudioDictionary.Remove(audioname);
        else AudioDictionary[audioname] = count;
    }

    private AudioSource? PlayClip(AudioClip? clip, float volume, string? name, float pitch, float fadeIn)
    {
        if (clip is null) return null;
        var source = CreateVoice(name ?? "SoundClip", clip, loop: false, pitch);
        StartCoroutine(DestroyAfter(VoiceSeconds(clip, pitch), source.SceneObject));
        if (fadeIn <= 0f)
        {
            source.Volume = volume;
        }
        else
        {
            source.Volume = 0f;
            Fade(source, volume, fadeIn);
        }
        source.Play();
        LastAudioSource = source;
        return source;
    }

    private IEnumerator DestroyAfter(float seconds, SceneObject voice)
    {
        yield return new WaitForSecondsRealtime(seconds);
        DestroyVoice(voice);
    }

    private AudioSource CreateVoice(string name, AudioClip clip, bool loop, float pitch)
    {
        var voice = new SceneObject(name);
        voice.Transform.SetParent(Transform, worldPositionStays: false);
        var source = voice.AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Loop = loop;
        source.Pitch = pitch;
        source.Clip = clip;
        return source;
    }

    private SceneObject? FirstVoice(string name)
    {
        var root = Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).SceneObject;
            if (child.Name == name && !child.IsDestroyed && !_stopping.Contains(child)) return child;
        }
        return null;
    }

    private void DestroyVoice(SceneObject voice)
    {
        _stopping.Remove(voice);
        if (voice.IsDestroyed) return;
        voice.GetComponent<AudioSource>()?.Stop();
        SceneObject.Destroy(voice);
    }

    /// <summary>Moves one voice's volume in real time; the voice going away first ends nothing but the fade.</summary>
    private Tween Fade(AudioSource source, float to, float seconds) =>
        Tweener.To(() => source.Volume, v =>
            {
                if (!source.IsNullOrDestroyed()) source.Volume = v;
            }, to, seconds)
            .SetEase(Ease.Linear)
            .SetUpdate(true);
}
