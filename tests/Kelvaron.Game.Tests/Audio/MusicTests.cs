/*
 * Tests the music half of AudioController through an AudioScope, which supplies the controller, a
 * backend that counts voices, the saved switches and a clock moved by Frame and Run. A typical
 * test starts a track or playlist, moves the clock, then reads BGMAudioSource, BGMVolume or the
 * voices found by name. Looping music appears under the voice name LoopSound and the other
 * playlist tracks under BGMSound. Several tests set TimeScale to 0, so a fade that used game time
 * would never move.
 */
using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Scenes;
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Audio;

/// <summary>
/// AudioScope.Saved is static, so the tests that change it share one xUnit collection, whose
/// classes do not run in parallel with each other.
/// </summary>
[Collection(SavedDataCollection.Name)]
public class MusicTests
{
    /// <summary>
    /// The lengths matter: the playlist times and the waits in the tests below are worked out from
    /// 1 s for BGM_A and 2 s for BGM_B.
    /// </summary>
    private static readonly (string, float)[] Tracks = [("BGM_A", 1f), ("BGM_B", 2f), ("Sound_Click", 1f)];

    [Fact]
    public void A_new_track_replaces_the_playing_one_at_once_and_a_missing_one_leaves_silence()
    {
        using var s = new AudioScope(Tracks);
        s.Controller.BGMPlay("BGM_A", 0.3f, 0f);
        s.Frame(0.05f);

        s.Controller.BGMPlay("BGM_B", 0.25f, 0f);
        s.Frame(0.05f);

        var voice = Assert.Single(s.Voices("LoopSound"));
        Assert.Same(voice, s.Controller.BGMAudioSource);
        Assert.Equal(("BGM_B", true, 0.25f, 1f), (voice.Clip!.Name, voice.Loop, voice.Volume, voice.Pitch));
        // The voice count covers the backend too, so a replaced track that lost its source but
        // kept its voice would fail here.
        Assert.Equal(1, s.Backend.VoiceCount);

        s.Controller.BGMPlay("BGM_Nothing", 0.3f, 0f);
        s.Frame(0.05f);
        Assert.Empty(s.Voices("LoopSound"));
        Assert.Equal(0f, s.Controller.BGMVolume);
    }

    /// <summary>
    /// One second into a two-second fade to 0.3 gives 0.15, and 2.5 s is past its end. With isMusic
    /// false the same fade must stay at 0 throughout, although BGMPlay was still given 0.3.
    /// </summary>
    [Theory]
    [InlineData(true, 0.15f, 0.3f)]
    [InlineData(false, 0f, 0f)]
    public void A_music_fade_in_runs_in_real_time_and_stays_silent_while_music_is_off(bool isMusic, float halfway, float after)
    {
        using var s = new AudioScope(Tracks);
        s.TimeScale = 0f;
        AudioScope.Saved.isMusic = isMusic;

        s.Controller.BGMPlay("BGM_A", 0.3f, 2f);
        Assert.Equal(0f, s.Controller.BGMVolume);
        s.Run(1f);
        Assert.Equal(halfway, s.Controller.BGMVolume, 0.02f);
        s.Run(1.5f);
        Assert.Equal(after, s.Controller.BGMVolume);
    }

    [Fact]
    public void Switching_music_off_during_a_fade_in_keeps_it_silent_after_the_fade()
    {
        using var s = new AudioScope(Tracks);
        s.Controller.BGMPlay("BGM_A", 0.3f, 2f);
        s.Run(1f);

        AudioScope.Saved.isMusic = false;
        s.Controller.BGMSetVolume(0f, 0f, 0f);
        // The clock reaches 2.5 s, past the end of the 2 s fade, so a fade that was still alive
        // would have raised the volume again.
        s.Run(1.5f);
        Assert.Equal(0f, s.Controller.BGMVolume);

        AudioScope.Saved.isMusic = true;
        s.Controller.BGMSetVolume(0.3f, 0f, 0f);
        Assert.Equal(0.3f, s.Controller.BGMVolume);
    }

    [Theory]
    [InlineData(true, 0.3f)]
    [InlineData(false, 0f)]
    public void The_music_switch_sets_the_volume_at_once_and_for_good_even_during_a_fade(bool isMusic, float volume)
    {
        using var s = new AudioScope(Tracks);
        // The fade aims at 0.27 rather than 0.3, so a leftover fade cannot pass for the value the
        // switch sets.
        s.Controller.BGMPlay("BGM_A", 0.27f, 2f);
        s.Run(0.5f);

        AudioScope.Saved.isMusic = isMusic;
        s.Controller.BGMSetVolume(volume, 0f, 0f);
        Assert.Equal(volume, s.Controller.BGMVolume);

        s.Run(2f);
        Assert.Equal(volume, s.Controller.BGMVolume);
    }

    [Fact]
    public void A_volume_change_waits_its_delay_then_fades_in_real_time()
    {
        using var s = new AudioScope(Tracks);
        s.TimeScale = 0f;
        s.Controller.BGMPlay("BGM_A", 0.3f, 0f);

        // The arguments are target, fade time and delay. At 0.45 s the delay still holds 0.3; at
        // 1.0 s the fade is half done, giving 0.2; at 1.6 s it is past its end at 1.5 s and rests
        // on 0.1.
        s.Controller.BGMSetVolume(0.1f, 1f, 0.5f);
        s.Run(0.45f);
        Assert.Equal(0.3f, s.Controller.BGMVolume);
        s.Run(0.55f);
        Assert.Equal(0.2f, s.Controller.BGMVolume, 0.02f);
        s.Run(0.6f);
        Assert.Equal(0.1f, s.Controller.BGMVolume);
    }

    [Fact]
    public void Stopping_with_a_fade_lowers_the_music_in_real_time_then_removes_its_voice()
    {
        using var s = new AudioScope(Tracks);
        s.TimeScale = 0f;
        s.Controller.BGMPlay("BGM_A", 0.3f, 0f);

        s.Controller.BGMStop(1f);
        s.Run(0.5f);
        Assert.Equal(0.15f, s.Controller.BGMVolume, 0.02f);
        // The total is 1.1 s, just past the 1 s fade. Reaching zero volume is not enough: the
        // source and its backend voice must be gone as well.
        s.Run(0.6f);

        Assert.Null(s.Controller.BGMAudioSource);
        Assert.Empty(s.Voices("LoopSound"));
        Assert.Equal(0, s.Backend.VoiceCount);
    }

    [Fact]
    public void A_track_started_during_a_fade_out_is_left_alone_by_that_fade()
    {
        using var s = new AudioScope(Tracks);
        s.Controller.BGMPlay("BGM_A", 0.3f, 0f);
        s.Controller.BGMStop(1f);
        s.Run(0.5f);

        // BGM_B starts halfway through the fade of BGM_A. The further 1 s passes the moment when
        // that fade would have ended, so a fade acting on whatever music is current would lower or
        // remove BGM_B.
        s.Controller.BGMPlay("BGM_B", 0.3f, 0f);
        s.Run(1f);

        var voice = Assert.Single(s.Voices("LoopSound"));
        Assert.Equal(("BGM_B", 0.3f), (voice.Clip!.Name, voice.Volume));
        Assert.True(voice.IsPlaying);
    }

    [Fact]
    public void Without_music_the_music_operations_do_nothing()
    {
        using var s = new AudioScope(Tracks);

        s.Controller.BGMVolume = 0.5f;
        s.Controller.BGMSetVolume(0.5f, 0f, 0f);
        s.Controller.BGMStop(1f);
        s.Controller.BGMPause();
        s.Controller.BGMReplay();
        s.Run(1.5f);

        Assert.Equal(0f, s.Controller.BGMVolume);
        Assert.Null(s.Controller.BGMAudioSource);
        // No child object may appear, which shows that setting a volume or replaying does not
        // create a music source as a side effect.
        Assert.Equal(0, s.Controller.Transform.ChildCount);
    }

    /// <summary>
    /// Each row holds the loop argument, the start delay and the expected state at absolute times.
    /// In the last row the 1 s delay shifts everything: silence until 1, A from 1 to 2, B from 2.5
    /// to 4.5, A again at 5. The samples at 1.4 and 3.9 s fall in the gaps, where the ended track
    /// is still the current source.
    /// </summary>
    public static TheoryData<int, float, (float At, string Clip, string Voice)[]> Playlists => new()
    {
        // A 1 s, B 2 s, 0.5 s gaps, the missing track skipped: A at 0, B at 1.5, A again at 4.0.
        { -1, 0f, [(0.1f, "BGM_A", "BGMSound"), (1.4f, "BGM_A", "BGMSound"), (1.6f, "BGM_B", "BGMSound"), (3.9f, "BGM_B", "BGMSound"), (4.1f, "BGM_A", "BGMSound")] },
        // The second name is B (the missing one is the third), so Loop = 2 makes B loop, and the list ends with it.
        { 2, 0f, [(0.1f, "BGM_A", "BGMSound"), (1.6f, "BGM_B", "LoopSound"), (4.1f, "BGM_B", "LoopSound"), (9f, "BGM_B", "LoopSound")] },
        { -1, 1f, [(0.9f, "", ""), (1.1f, "BGM_A", "BGMSound"), (2.4f, "BGM_A", "BGMSound"), (2.6f, "BGM_B", "BGMSound"), (5.1f, "BGM_A", "BGMSound")] },
    };

    [Theory]
    [MemberData(nameof(Playlists))]
    public void A_playlist_plays_its_tracks_in_turn_one_voice_at_a_time(int loop, float delay, (float At, string Clip, string Voice)[] expected)
    {
        using var s = new AudioScope(Tracks);
        s.Controller.BGMPlay(["BGM_A", "BGM_B", "BGM_Nothing"], 0.3f, 0f, loop, 0.5f, delay);

        float now = 0f;
        foreach (var (at, clip, voiceName) in expected)
        {
            // Times in the rows are absolute while Run takes a duration, so the difference is
            // passed: from 1.4 to 1.6 is a run of 0.2 s.
            s.Run(at - now);
            now = at;
            var music = s.Controller.BGMAudioSource;
            var voices = Music(s);
            if (clip.Length == 0)
            {
                Assert.Null(music);
                Assert.Empty(voices);
                continue;
            }
            Assert.NotNull(music);
            Assert.Same(music, Assert.Single(voices));
            Assert.Equal((clip, voiceName, voiceName == "LoopSound"), (music.Clip!.Name, music.Name, music.Loop));
            // Playing is checked for looping tracks alone, because a one-shot track keeps its
            // source during the gap after its clip has ended.
            if (music.Loop) Assert.True(music.IsPlaying, $"{clip} at {at} s");
        }
    }

    /// <summary>
    /// Missing names do not count as tracks, so two unknown names behave like an empty list. BGM_A
    /// is playing beforehand and must be gone in every row, even when nothing replaces it.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "")]
    [InlineData(new[] { "BGM_Nothing", "BGM_Nothing_2" }, "")]
    [InlineData(new[] { "BGM_B" }, "BGM_B")]
    public void A_playlist_of_fewer_than_two_tracks_plays_at_most_one_looping_track(string[] names, string looping)
    {
        using var s = new AudioScope(Tracks);
        s.Controller.BGMPlay("BGM_A", 0.3f, 0f);

        s.Controller.BGMPlay(names, 0.3f, 0f, -1, 0.5f, 0f);
        // Three seconds outlast the 2 s of BGM_B, so a voice that is still playing must have
        // looped.
        s.Run(3f);

        Assert.Null(s.Controller.BGMSequence);
        Assert.Empty(s.Voices("BGMSound"));
        var voices = s.Voices("LoopSound");
        Assert.Equal(looping, string.Join(",", voices.Select(v => v.Clip!.Name)));
        Assert.All(voices, v => Assert.True(v.Loop && v.IsPlaying));
    }

    [Fact]
    public void Pausing_the_music_holds_its_playlist_and_replay_resumes_both()
    {
        using var s = new AudioScope(Tracks);
        s.Controller.BGMPlay(["BGM_A", "BGM_B"], 0.3f, 0f, -1, 0f, 0f);
        s.Run(0.5f);

        s.Controller.BGMPause();
        // Unpaused, BGM_A would end at 1 s and give way to BGM_B. Three seconds of waiting must
        // use up none of its remaining 0.5 s, which is why 0.6 s after the replay is enough to
        // reach BGM_B.
        s.Run(3f);
        Assert.True(s.Controller.BGMAudioSource!.IsPaused);
        Assert.Equal("BGM_A", s.Controller.BGMAudioSource.Clip!.Name);

        s.Controller.BGMReplay();
        Assert.True(s.Controller.BGMAudioSource.IsPlaying);
        s.Run(0.6f);
        Assert.Equal("BGM_B", s.Controller.BGMAudioSource!.Clip!.Name);
    }

    [Fact]
    public void Tracks_a_playlist_starts_while_music_is_off_stay_silent()
    {
        using var s = new AudioScope(Tracks);
        s.Controller.BGMPlay(["BGM_A", "BGM_B"], 0.3f, 0f, -1, 0f, 0f);
        s.Run(0.5f);
        Assert.Equal(0.3f, s.Controller.BGMVolume);

        AudioScope.Saved.isMusic = false;
        s.Controller.BGMSetVolume(0f, 0f, 0f);
        // At 1.5 s the playlist has moved on to BGM_B, started at 1 s after the switch went off.
        // Its new source must not bring back the 0.3 given to BGMPlay.
        s.Run(1f);

        Assert.Equal("BGM_B", s.Controller.BGMAudioSource!.Clip!.Name);
        Assert.Equal(0f, s.Controller.BGMVolume);
    }

    [Fact]
    public void Music_and_sounds_go_on_across_a_scene_load()
    {
        using var s = new AudioScope(Tracks);
        s.Controller.BGMPlay("BGM_A", 0.3f, 0f);
        s.Controller.SoundPlay("Sound_Click", 0.6f, 1f, 0f);
        s.Frame(0.05f);

        Assert.True(SceneManager.LoadScene("Main"));
        // Only 0.25 s have passed in total, well inside the 1 s click, so a click that has stopped
        // was cut by the load and did not simply end.
        s.Run(0.2f);

        Assert.Equal("Main", SceneManager.GetActiveScene().Name);
        Assert.Same(s.Controller, AudioController.Instance);
        Assert.True(s.Controller.BGMAudioSource!.IsPlaying);
        Assert.True(Assert.Single(s.Voices("Sound_Click")).IsPlaying);
    }

    private static List<AudioSource> Music(AudioScope s) => [.. s.Voices("BGMSound"), .. s.Voices("LoopSound")];
}
