namespace Kelvaron.Engine.Audio;

/// <summary>How a clip's samples reach the device.</summary>
public enum AudioClipKind
{
    /// <summary>Decoded into memory once; any number of voices share the samples.</summary>
    Sound,

    /// <summary>Read from the file while it plays (long music); one voice at a time.</summary>
    Stream,
}

/// <summary>A loaded clip. Only the backend that loaded it can play it.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, float length, AudioClipKind kind, int handle, IAudioBackend owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!(length >= 0) || !float.IsFinite(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is a finite number of seconds");
        Name = name;
        Path = path;
        Length = length;
        Kind = kind;
        Handle = handle;
        Owner = owner;
    }

    /// <summary>The file name without folder and extension ("Sound_Click").</summary>
    public string Name { get; }

    public string Path { get; }

    /// <summary>Seconds at pitch 1.</summary>
    public float Length { get; }

    public AudioClipKind Kind { get; }

    /// <summary>The backend's own index of the clip.</summary>
    public int Handle { get; }

    public IAudioBackend Owner { get; }

    public bool IsLoaded { get; private set; } = true;

    /// <summary>Called by the owning backend when it frees the clip.</summary>
    public void MarkUnloaded(IAudioBackend by)
    {
        if (ReferenceEquals(by, Owner)) IsLoaded = false;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s, {Kind})";
}
