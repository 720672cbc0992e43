/*
 * Drives AudioPlayer through an AudioSystem on the silent backend, so playing time passes only
 * when Run calls Update and no sound device is needed. Each test gets its own backend and system,
 * since xUnit builds a new instance of the class per test. Player makes a stopped player with a
 * clip, and the tests then check its state, its time and the backend's voice count.
 */
using Kelvaron.Engine.Audio;

namespace Kelvaron.Engine.Tests.Audio;

public class AudioPlayerTests
{
    private readonly SilentAudioBackend _backend = new();
    private readonly AudioSystem _audio;

    public AudioPlayerTests() => _audio = new AudioSystem(_backend);

    private void Run(double seconds)
    {
        // The small slack absorbs rounding in the repeated sum; without it a total just short of
        // the target would add one more step.
        for (double t = 0; t < seconds - 1e-9; t += 0.02) _audio.Update(0.02f);
    }

    private AudioPlayer Player(float length, bool loop = false, float pitch = 1f)
    {
        var s = _audio.CreatePlayer();
        s.Clip = _backend.CreateClip("clip", length);
        s.Loop = loop;
        s.Pitch = pitch;
        return s;
    }

    [Fact]
    public void Plays_for_the_clip_length_and_reports_its_time()
    {
        var s = Player(1f);
        Assert.False(s.IsPlaying);
        s.Play();
        Run(0.6);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.58f, 0.62f);
        // Now 1.1 s have passed on a 1 s clip, so it has ended, and its time reads 0 rather than
        // the clip length.
        Run(0.5);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Time);
    }

    [Fact]
    public void Pause_and_unpause_keep_the_place_and_play_restarts_from_the_top()
    {
        var s = Player(1f);
        s.Play();
        Run(0.3);
        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        // Two seconds would outlast the clip if the pause did not hold its place at 0.3 s.
        Run(2);
        s.UnPause();
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.28f, 0.32f);

        s.Play();
        Assert.Equal(0f, s.Time);
        s.Stop();
        Assert.False(s.IsPlaying);
        Assert.False(s.IsPaused);
    }

    [Fact]
    public void Changing_the_clip_stops_the_old_one_and_muting_keeps_the_volume()
    {
        var s = Player(5f);
        s.Volume = 0.4f;
        s.Play();
        s.Mute = true;
        Assert.Equal(0.4f, s.Volume);
        Assert.True(s.IsPlaying);
        // Assigning a new clip must also free the old voice, which the backend's count of 0 shows.
        s.Clip = _backend.CreateClip("next", 5f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, _backend.VoiceCount);
    }

    [Fact]
    public void The_listener_pause_holds_every_player_and_gives_back_only_those_it_paused()
    {
        var a = Player(5f);
        var b = Player(5f);
        a.Play();
        b.Play();
        b.Pause();
        // Set before the first update, so a is still at 0 after a second of held time.
        _audio.Listener.Paused = true;
        Run(1);
        Assert.False(a.IsPlaying);
        Assert.Equal(0f, a.Time);

        var late = Player(5f);
        // Starting under a listener pause is remembered: the player is silent now and sounds once
        // the pause is lifted.
        late.Play();
        Assert.False(late.IsPlaying);

        _audio.Listener.Paused = false;
        Assert.True(a.IsPlaying);
        Assert.True(late.IsPlaying);
        // b was paused by its own call, so lifting the listener pause must not resume it.
        Assert.False(b.IsPlaying);
        Assert.True(b.IsPaused);
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(0.3f, 0.3f)]
    public void Volume_stays_between_silence_and_full(float set, float expected)
    {
        var s = Player(1f);
        s.Volume = set;
        Assert.Equal(expected, s.Volume);
        _audio.Listener.Volume = set;
        Assert.Equal(expected, _audio.Listener.Volume);
    }

    [Fact]
    public void A_disposed_player_leaves_the_system_and_stops_sounding()
    {
        var s = Player(5f, loop: true);
        s.Play();
        s.Dispose();
        Assert.DoesNotContain(s, _audio.Players);
        Assert.Equal(0, _backend.VoiceCount);
        // Play on a disposed player has to do nothing rather than start a new voice.
        s.Play();
        Assert.Equal(0, _backend.VoiceCount);
    }
}
