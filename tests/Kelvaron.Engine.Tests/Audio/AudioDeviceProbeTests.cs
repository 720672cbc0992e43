/*
 * Checks the Linux audio device probe against made-up machines, so the outcome does not depend on
 * the one running the tests. Each row describes the paths that exist and the environment variables
 * that are set, both as semicolon-separated lists, and the answer expected from them.
 */
using Kelvaron.Engine.Audio;

namespace Kelvaron.Engine.Tests.Audio;

public class AudioDeviceProbeTests
{
    [Theory]
    [InlineData("", "", false)]                                                     // a bare container
    [InlineData("/dev/snd", "", false)]                                             // the folder without devices
    [InlineData("/dev/snd;/dev/snd/controlC0", "", true)]
    [InlineData("/run/user/1000/pulse/native", "", true)]                           // found through the uid
    [InlineData("/tmp/rt/pipewire-0", "XDG_RUNTIME_DIR=/tmp/rt", true)]
    [InlineData("/tmp/rt/pulse/native", "XDG_RUNTIME_DIR=/tmp/rt", true)]
    [InlineData("/run/user/1000/pulse/native", "XDG_RUNTIME_DIR=/tmp/rt", false)]  // the runtime dir named wins
    [InlineData("/tmp/rt/my-pw", "XDG_RUNTIME_DIR=/tmp/rt;PIPEWIRE_REMOTE=my-pw", true)]
    [InlineData("", "PULSE_SERVER=tcp:host:4713", true)]
    [InlineData("/var/run/pulse/native", "", true)]                                // a system-wide server
    public void A_device_is_tried_only_where_alsa_or_a_sound_server_is_present(string paths, string env, bool expected)
    {
        var present = paths.Split(';', StringSplitOptions.RemoveEmptyEntries).ToHashSet();
        // Splitting at the first '=' only keeps any later one in the value. An unset variable is
        // looked up as null.
        var vars = env.Split(';', StringSplitOptions.RemoveEmptyEntries).Select(e => e.Split('=', 2)).ToDictionary(p => p[0], p => p[1]);
        // One set answers both path checks, so rows cannot tell files from folders; "1000" is the
        // uid behind the /run/user/1000 rows.
        bool found = AudioDeviceProbe.LinuxMayHaveDevice(
            name => vars.GetValueOrDefault(name), present.Contains, present.Contains, "1000");
        Assert.Equal(expected, found);
    }
}
