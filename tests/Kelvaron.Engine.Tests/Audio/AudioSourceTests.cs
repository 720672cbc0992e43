/*
 * Tests the AudioSource component inside a running scene: how its sound follows the life and the
 * active state of its scene object. The constructor installs an audio system over a silent backend
 * as the process-wide default, and Dispose restores the earlier one, so the class belongs to the
 * collection that does not run in parallel.
 */
using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Audio;

[Collection(AudioDefaultCollection.Name)]
public sealed class AudioSourceTests : IDisposable
{
    private readonly AudioSystem _previous = AudioSystem.Default;
    private readonly SilentAudioBackend _backend = new();
    private readonly SceneRuntime _runtime = SceneRuntime.StartNew(Path.GetTempPath());

    public AudioSourceTests() => AudioSystem.Default = new AudioSystem(_backend);

    public void Dispose() => AudioSystem.Default = _previous;

    [Fact]
    public void The_component_plays_through_the_default_system_and_destroying_its_object_silences_it()
    {
        var voice = new SceneObject("Sound_Coin").AddComponent<AudioSource>();
        voice.Clip = _backend.CreateClip("Sound_Coin", 5f);
        voice.Pitch = 1.2f;
        voice.Play();
        Assert.True(voice.IsPlaying);
        Assert.Single(AudioSystem.Default.Players);

        SceneObject.Destroy(voice.SceneObject);
        // The checks for silence come only after the end of the frame has been run, following the
        // request to destroy the object.
        _runtime.EndOfFrame();
        Assert.False(voice.IsPlaying);
        Assert.Equal(0, _backend.VoiceCount);
        Assert.Empty(AudioSystem.Default.Players);
    }

    [Fact]
    public void Switching_the_object_off_stops_the_sound_and_play_on_awake_starts_it_when_switched_on()
    {
        var obj = new SceneObject("LoopSound");
        // Switched off before the component is added, so that assigning the clip does not start it
        // and SetActive(true) is what does.
        obj.SetActive(false);
        var music = obj.AddComponent<AudioSource>();
        music.Clip = _backend.CreateClip("BGM_A", 32f, AudioClipKind.Stream);
        music.Loop = true;
        Assert.False(music.IsPlaying);

        obj.SetActive(true);
        Assert.True(music.IsPlaying);
        obj.SetActive(false);
        Assert.False(music.IsPlaying);

        var quiet = new SceneObject("SoundClip").AddComponent<AudioSource>();
        // With PlayOnAwake off, switching the component off and on again must not start the clip.
        quiet.PlayOnAwake = false;
        quiet.Clip = _backend.CreateClip("c", 1f);
        quiet.Enabled = false;
        quiet.Enabled = true;
        Assert.False(quiet.IsPlaying);
    }
}
