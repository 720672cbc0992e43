using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Backend.Audio;

/// <summary>Chooses the program's audio backend.</summary>
internal static class AudioBackends
{
    public const string NoDeviceMessage = "audio: no sound device; running silent";

    /// <summary>The raylib device when one can exist and opens; otherwise the silent backend and one line in the log.
    /// Headless runs are silent by choice and say nothing.</summary>
    public static IAudioBackend Open(bool headless)
    {
        if (headless) return new SilentAudioBackend();
        IAudioBackend? device = null;
        try
        {
            if (AudioDeviceProbe.MayHaveDevice()) device = RaylibAudioBackend.TryOpen();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            device = null;
        }
        if (device is not null) return device;
        Log.Info(NoDeviceMessage);
        return new SilentAudioBackend();
    }
}
