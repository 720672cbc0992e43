namespace Kelvaron.Engine.Audio;

/// <summary>The one ear of the game: a master volume over every player, and a pause that holds every player
/// still without touching the pauses the players made themselves.</summary>
public sealed class AudioListener
{
    private readonly AudioSystem _system;
    private bool _paused;

    internal AudioListener(AudioSystem system) => _system = system;

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _system.Backend.MasterVolume;
        set => _system.Backend.MasterVolume = AudioLimits.Volume(value);
    }

    public bool Paused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var s in _system.Players) s.ListenerPaused(value);
        }
    }
}
