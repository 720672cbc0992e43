/*
 * Checks that a clip loaded by its resource path comes from the authored Audio folder when a file
 * is there and from .generated otherwise. It writes WAV files into a temporary content folder and
 * swaps the process-wide default audio system, which Dispose puts back.
 */
using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Audio.Synthesis;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Engine.Tests.Audio;

[Collection(AudioDefaultCollection.Name)]
public sealed class AudioResourcesTests : IDisposable
{
    private readonly string _content = Directory.CreateTempSubdirectory("kelvaron-content-").FullName;
    private readonly AudioSystem _previous = AudioSystem.Default;

    public void Dispose()
    {
        AudioSystem.Default = _previous;
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void An_audio_path_finds_the_authored_file_first_and_else_the_generated_one()
    {
        // The lengths tell the files apart: 4410 samples at 44100 Hz last 0.1 s and 22050 last 0.5
        // s, so Fall at 0.5 s proves the authored file won.
        WavWriter.Write(Path.Combine(_content, ".generated", "Audio", "Sound_Click.wav"), new float[4410], 44100);
        WavWriter.Write(Path.Combine(_content, ".generated", "Audio", "Fall.wav"), new float[4410], 44100);
        WavWriter.Write(Path.Combine(_content, "Audio", "Fall.wav"), new float[22050], 44100);
        AudioSystem.Default = new AudioSystem(new SilentAudioBackend());
        AudioResources.Register();
        var resources = new SceneRuntime(_content).Resources;

        var click = resources.Load<AudioClip>("Audio/Sound_Click");
        Assert.NotNull(click);
        Assert.Equal(0.1f, click.Length, 4);
        Assert.Same(AudioSystem.Default.Backend, click.Owner);
        Assert.Equal(0.5f, resources.Load<AudioClip>("Audio/Fall")!.Length, 4);
    }
}
