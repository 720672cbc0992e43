namespace Kelvaron.Engine.Audio;

/// <summary>Decides, before anything opens a device, whether this machine can have sound at all. On Linux a device
/// library that finds neither ALSA devices nor a sound server writes many error lines before it gives up, so with
/// neither present it is better not to ask.</summary>
public static class AudioDeviceProbe
{
    public static bool MayHaveDevice() =>
        !OperatingSystem.IsLinux() || LinuxMayHaveDevice(Environment.GetEnvironmentVariable, File.Exists, Directory.Exists, GetUid());

    /// <summary>True when an ALSA device node, a PulseAudio server or a PipeWire socket is there.</summary>
    public static bool LinuxMayHaveDevice(Func<string, string?> env, Func<string, bool> fileExists, Func<string, bool> dirExists, string? uid)
    {
        if (!string.IsNullOrEmpty(env("PULSE_SERVER"))) return true;
        if (dirExists("/dev/snd") && (fileExists("/dev/snd/controlC0") || fileExists("/dev/snd/pcmC0D0p"))) return true;

        string? runtime = env("XDG_RUNTIME_DIR");
        if (string.IsNullOrEmpty(runtime) && !string.IsNullOrEmpty(uid)) runtime = "/run/user/" + uid;
        if (!string.IsNullOrEmpty(runtime))
        {
            if (fileExists(Path.Combine(runtime, "pulse", "native"))) return true;
            string pipewire = env("PIPEWIRE_REMOTE") is { Length: > 0 } name && !Path.IsPathRooted(name) ? name : "pipewire-0";
            if (fileExists(Path.Combine(runtime, pipewire))) return true;
        }
        return fileExists("/run/pulse/native") || fileExists("/var/run/pulse/native");
    }

    private static string? GetUid()
    {
        try
        {
            // /proc/self is a link to the process's own folder, whose owner is our real uid.
            var status = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("Uid:", StringComparison.Ordinal));
            return status?.Split('\t', StringSplitOptions.RemoveEmptyEntries).ElementAtOrDefault(1)?.Trim();
        }
        catch (IOException)
        {
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return null;
        }
    }
}
