using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Audio.Synthesis;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;
using Kelvaron.Engine.Tweening;
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Audio;

/// <summary>
/// A fresh audio controller on the silent backend, in its own scene runtime whose content folder holds silent
/// clips of the given lengths (or the real content folder when none are given), with a default saved record and
/// a tween runner of its own. Frames run in the order of the game's frame loop.
/// </summary>
internal sealed class AudioScope : IDisposable
{
    private const int SampleRate = 8000;

    private readonly AudioSystem _previousAudio;
    private readonly SavedDataScope _data;
    private readonly string? _folder;

    public AudioScope(params (string Name, float Seconds)[] clips)
    {
        string? content = null;
        if (clips.Length > 0)
        {
            _folder = Path.Combine(Path.GetTempPath(), "kelvaron-audio-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(Path.Combine(_folder, "Audio"));
            Directory.CreateDirectory(Path.Combine(_folder, "Scenes"));
            File.WriteAllText(Path.Combine(_folder, "Scenes", "Main.json"), """[ { "name": "Root" } ]""");
            foreach (var (name, seconds) in clips)
                WavWriter.Write(Path.Combine(_folder, "Audio", name + ".wav"), new float[(int)(seconds * SampleRate)], SampleRate);
            content = _folder;
        }
        else
        {
            content = ContentRoot.Path;
        }

        Log.Sink = (_, line) => LogLines.Add(line);
        _previousAudio = AudioSystem.Default;
        Backend = new SilentAudioBackend();
        System = new AudioSystem(Backend);
        AudioSystem.Default = System;
        _data = new SavedDataScope();
        GameDataManager.gameParam = new _gameData();

        // The registration is class-wide; one left by an earlier runtime must not be found here.
        AudioController.DestorySelf();
        Scenes = SceneRuntime.StartNew(content);
        Controller = AudioController.Instance!;
        Controller.Tweener = Tweens;
    }

    public SilentAudioBackend Backend { get; }

    public AudioSystem System { get; }

    public SceneRuntime Scenes { get; }

    public TweenRunner Tweens { get; } = new();

    public AudioController Controller { get; }

    public List<string> LogLines { get; } = [];

    public static _gameData Saved => GameDataManager.gameParam;

    public float TimeScale
    {
        set => Scenes.Clock.TimeScale = value;
    }

    /// <summary>One frame of <paramref name="realSeconds"/>: scripts and coroutines, tweens, late scripts, audio, end of frame.</summary>
    public void Frame(float realSeconds)
    {
        Scenes.BeginFrame(realSeconds);
        Scenes.RunFixedSteps();
        Scenes.Update();
        Tweens.Update(Scenes.Clock.DeltaTime, realSeconds);
        Scenes.LateUpdate();
        System.Update(realSeconds);
        Scenes.EndOfFrame();
    }

    public void Run(float realSeconds, float frame = 0.05f)
    {
        int frames = (int)MathF.Round(realSeconds / frame);
        for (int i = 0; i < frames; i++) Frame(frame);
    }

    /// <summary>The live voice objects under the controller with this name.</summary>
    public List<AudioSource> Voices(string name)
    {
        var found = new List<AudioSource>();
        var root = Controller.Transform;
        for (int i = 0; i < root.ChildCount; i++)
        {
            var child = root.GetChild(i).SceneObject;
            if (child.Name == name && !child.IsDestroyed && child.GetComponent<AudioSource>() is { } source) found.Add(source);
        }
        return found;
    }

    public void Dispose()
    {
        Scenes.Quit();
        AudioController.DestorySelf();
        AudioSystem.Default = _previousAudio;
        System.Dispose();
        _data.Dispose();
        Log.Sink = Log.GlobalSink;
        if (_folder is null) return;
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
