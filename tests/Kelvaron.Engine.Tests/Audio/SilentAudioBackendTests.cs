/*
 * Pins down the voice rules of the silent backend, which keeps time without producing sound. Play
 * returns a handle, Update moves the voices on, and the tests ask whether a handle is still alive
 * or playing and where it stands. They cover pitch, looping, pausing, reused slots, the limit per
 * clip, streams and unloading.
 */
using Kelvaron.Engine.Audio;

namespace Kelvaron.Engine.Tests.Audio;

public class SilentAudioBackendTests
{
    private const float Frame = 1f / 60;

    private static void Run(SilentAudioBackend b, double seconds)
    {
        // Steps whole frames, so the time run is rounded up: 0.22 s becomes 14 frames, about 0.233
        // s.
        for (double t = 0; t < seconds - 1e-9; t += Frame) b.Update(Frame);
    }

    [Theory]
    [InlineData(2.0f, 1.0f, 1.95, true)]
    [InlineData(2.0f, 1.0f, 2.05, false)]
    [InlineData(2.0f, 2.0f, 0.95, true)]   // pitch 2 plays twice as fast...
    [InlineData(2.0f, 2.0f, 1.05, false)]  // ...and is over in half the time
    [InlineData(2.0f, 0.5f, 3.9, true)]
    [InlineData(2.0f, 0.5f, 4.1, false)]
    [InlineData(1.0f, 45f, 0.22, true)]    // held to the top of the pitch range, not 45× faster
    [InlineData(1.0f, 45f, 0.27, false)]
    public void A_voice_lasts_its_length_divided_by_its_pitch(float length, float pitch, double after, bool playing)
    {
        // Rows come in pairs just before and just after the expected end. The pair at pitch 45
        // brackets 0.25 s for a 1 s clip, so it holds only for a top pitch of about 4.
        var b = new SilentAudioBackend();
        var v = b.Play(b.CreateClip("c", length), new VoiceSettings(Pitch: pitch));
        Run(b, after);
        Assert.Equal(playing, b.IsPlaying(v));
        Assert.Equal(playing, b.IsAlive(v));
    }

    [Fact]
    public void A_looping_voice_never_ends_and_its_time_wraps()
    {
        var b = new SilentAudioBackend();
        var v = b.Play(b.CreateClip("loop", 1.5f), new VoiceSettings(Loop: true));
        Run(b, 10.0);
        Assert.True(b.IsPlaying(v));
        // Six whole loops take 9 s, which leaves the voice 1 s into the seventh.
        Assert.InRange(b.GetTime(v), 1.0f - 0.05f, 1.0f + 0.05f); // 10 s into a 1.5 s loop
    }

    [Fact]
    public void Pause_holds_the_voice_still_and_resume_goes_on_from_there()
    {
        var b = new SilentAudioBackend();
        var v = b.Play(b.CreateClip("c", 1f), VoiceSettings.Default);
        Run(b, 0.5);
        b.Pause(v);
        Run(b, 5.0);
        Assert.False(b.IsPlaying(v));
        // A paused voice is not playing but still alive, so both questions are needed to tell
        // paused from finished.
        Assert.True(b.IsAlive(v));
        Assert.InRange(b.GetTime(v), 0.48f, 0.52f);

        b.Resume(v);
        // 0.5 s before the pause and 0.4 s after it make 0.9 s, still inside the clip; the next
        // 0.2 s pass its end.
        Run(b, 0.4);
        Assert.True(b.IsPlaying(v));
        Run(b, 0.2);
        Assert.False(b.IsAlive(v));
    }

    [Fact]
    public void A_stopped_voice_is_gone_and_its_old_handle_cannot_touch_the_voice_that_takes_its_place()
    {
        var b = new SilentAudioBackend();
        var clip = b.CreateClip("c", 1f);
        var first = b.Play(clip, VoiceSettings.Default);
        b.Stop(first);
        Assert.False(b.IsAlive(first));
        Assert.Equal(0f, b.GetTime(first));

        var second = b.Play(clip, VoiceSettings.Default);
        // The slot is the same, so the handle must differ in something else for the stale calls
        // below to miss the new voice.
        Assert.Equal(first.Slot, second.Slot);
        b.Stop(first);
        b.Pause(first);
        Assert.True(b.IsPlaying(second));
    }

    [Fact]
    public void Starts_beyond_the_per_clip_cap_take_over_the_oldest_voice_of_that_clip_only()
    {
        var b = new SilentAudioBackend();
        var clip = b.CreateClip("c", 5f);
        // Started before the others, it is the oldest voice of all; its survival shows that the
        // limit looks only at voices of the same clip.
        var other = b.Play(b.CreateClip("other", 5f), VoiceSettings.Default);
        var voices = Enumerable.Range(0, AudioLimits.MaxVoicesPerClip).Select(_ => b.Play(clip, VoiceSettings.Default)).ToList();
        var extra = b.Play(clip, VoiceSettings.Default);

        Assert.False(b.IsAlive(voices[0]));
        Assert.All(voices.Skip(1), v => Assert.True(b.IsPlaying(v)));
        Assert.True(b.IsPlaying(extra));
        Assert.True(b.IsPlaying(other));
        // The full set for the clip, with the extra voice in place of the oldest, plus the one for
        // the other clip.
        Assert.Equal(AudioLimits.MaxVoicesPerClip + 1, b.VoiceCount);
    }

    [Fact]
    public void A_stream_has_one_voice_so_starting_it_again_ends_the_previous_one()
    {
        var b = new SilentAudioBackend();
        var music = b.CreateClip("bgm", 40f, AudioClipKind.Stream);
        var first = b.Play(music, new VoiceSettings(Loop: true));
        // The second start replaces the looping first voice, which would otherwise never end by
        // itself.
        var second = b.Play(music, new VoiceSettings(Loop: true));
        Assert.False(b.IsAlive(first));
        Assert.True(b.IsPlaying(second));
    }

    [Fact]
    public void Unloading_a_clip_ends_its_voices_and_later_plays_do_nothing()
    {
        var b = new SilentAudioBackend();
        var clip = b.CreateClip("c", 5f);
        var v = b.Play(clip, VoiceSettings.Default);
        b.UnloadClip(clip);
        Assert.False(b.IsAlive(v));
        // Playing an unloaded clip, or one made by another backend, gives the empty handle instead
        // of throwing.
        Assert.True(b.Play(clip, VoiceSettings.Default).IsNone);
        Assert.True(new SilentAudioBackend().Play(b.CreateClip("mine", 1f), VoiceSettings.Default).IsNone); // not its clip
    }
}
