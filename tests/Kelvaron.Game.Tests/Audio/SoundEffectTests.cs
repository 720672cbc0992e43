/*
 * Tests the sound-effect half of AudioController, which keeps two things in step: a count per name
 * in AudioDictionary and the voices that really sound. Tests call SoundPlay, SoundStop or a pause
 * method, move the scope's clock, and compare both sides. The two can differ on purpose: a name
 * may be registered with a count of 0, or have more voices than its count after a stop.
 * isSoundPlaying follows the registration and not the voices.
 */
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Audio;

[Collection(SavedDataCollection.Name)]
public class SoundEffectTests
{
    [Fact]
    public void Five_plays_of_one_name_start_four_voices_even_in_the_controllers_first_frame_and_the_name_plays_again_once_they_end()
    {
        using var s = new AudioScope(("Sound_Click", 1f));

        // All five calls come before any frame has run, so the limit of four cannot depend on an
        // update between plays. The sixth call, after a frame, is refused as well.
        for (int i = 0; i < 5; i++) s.Controller.SoundPlay("Sound_Click", 0.6f, 1f, 0f);
        s.Frame(0.05f);
        s.Controller.SoundPlay("Sound_Click", 0.6f, 1f, 0f);

        Assert.Equal(4, s.Voices("Sound_Click").Count);
        Assert.Equal(4, s.Backend.VoiceCount);
        Assert.Equal(4, s.Controller.AudioDictionary["Sound_Click"]);

        // With the earlier frame this makes 1.1 s, just past the 1 s clip. The count must be
        // released along with the voices, or the name would stay blocked at four.
        s.Run(1.05f);
        Assert.False(s.Controller.isSoundPlaying("Sound_Click"));
        Assert.Empty(s.Voices("Sound_Click"));
        Assert.Equal(0, s.Backend.VoiceCount);

        s.Controller.SoundPlay("Sound_Click", 0.6f, 1f, 0f);
        Assert.Single(s.Voices("Sound_Click"));
        Assert.Equal(1, s.Controller.AudioDictionary["Sound_Click"]);
    }

    /// <summary>
    /// The real duration is the clip length divided by the pitch: 2 / 0.8 = 2.5 s and 2 / 2 = 1 s.
    /// Time scale plays no part, not even at 0. The test looks 0.1 s before and 0.1 s after that
    /// moment.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2f)]
    [InlineData(0.5f, 1f, 2f)] // 1.0 s of game time
    [InlineData(0f, 1f, 2f)]
    [InlineData(1f, 0.8f, 2.5f)]
    [InlineData(1f, 2f, 1f)]
    public void A_voice_and_its_count_last_as_long_as_the_clip_sounds(float timeScale, float pitch, float realSeconds)
    {
        using var s = new AudioScope(("Fall", 2f));
        s.TimeScale = timeScale;

        s.Controller.SoundPlay("Fall", 0.75f, pitch, 0f);
        s.Run(realSeconds - 0.1f);

        var voice = Assert.Single(s.Voices("Fall"));
        Assert.True(voice.IsPlaying);
        Assert.Equal(pitch, voice.Pitch);
        Assert.True(s.Controller.isSoundPlaying("Fall"));

        s.Run(0.2f);
        Assert.Empty(s.Voices("Fall"));
        Assert.False(s.Controller.isSoundPlaying("Fall"));
    }

    /// <summary>
    /// Two voices need two stops to silence one of them: the first stop takes the count from 2 to 1
    /// and touches no voice, the second drops the registration and ends one voice, with or without
    /// a fade.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    public void Stopping_a_name_with_two_voices_first_lowers_its_count_then_stops_one_voice(float fadeOut)
    {
        using var s = new AudioScope(("Sound_DisinfectLoop", 5f));
        s.TimeScale = 0f;
        s.Controller.SoundPlay("Sound_DisinfectLoop", 0.8f, 1f, 0f);
        s.Controller.SoundPlay("Sound_DisinfectLoop", 0.8f, 1f, 0f);

        s.Controller.SoundStop("Sound_DisinfectLoop", fadeOut);
        s.Frame(0.05f);
        Assert.Equal(1, s.Controller.AudioDictionary["Sound_DisinfectLoop"]);
        Assert.Equal(2, s.Voices("Sound_DisinfectLoop").Count);

        s.Controller.SoundStop("Sound_DisinfectLoop", fadeOut);
        Assert.False(s.Controller.isSoundPlaying("Sound_DisinfectLoop"));
        if (fadeOut > 0f)
        {
            s.Run(fadeOut / 2);
            // Sorting makes the check independent of which voice was chosen. Halfway through the
            // fade one has fallen from 0.8 to 0.4 while the other keeps its full volume.
            var volumes = s.Voices("Sound_DisinfectLoop").Select(v => v.Volume).Order().ToArray();
            Assert.Equal(2, volumes.Length);
            Assert.Equal(0.4f, volumes[0], 0.03f);
            Assert.Equal(0.8f, volumes[1]);
            s.Run(fadeOut / 2 + 0.05f);
        }
        else
        {
            s.Frame(0.05f);
        }

        var left = Assert.Single(s.Voices("Sound_DisinfectLoop"));
        Assert.True(left.IsPlaying);
        Assert.Equal(0.8f, left.Volume);
    }

    [Fact]
    public void A_voice_from_an_earlier_registration_ending_does_not_release_the_current_one()
    {
        using var s = new AudioScope(("Sound_DisinfectLoop", 2f));
        s.Controller.SoundPlay("Sound_DisinfectLoop", 0.25f, 1f, 0f);
        s.Controller.SoundPlay("Sound_DisinfectLoop", 0.25f, 1f, 0f);
        s.Controller.SoundStop("Sound_DisinfectLoop", 0f);
        s.Controller.SoundStop("Sound_DisinfectLoop", 0f);
        // Both stops have cleared the registration, yet one early voice goes on sounding and would
        // end at 2 s.
        s.Run(1f);

        s.Controller.SoundPlay("Sound_DisinfectLoop", 0.25f, 1f, 0f);
        s.Run(1.1f); // the first two voices' clip length has passed

        // At 2.1 s the count must still be 1. If an ending voice lowered the count by name alone,
        // it would take away the registration made at 1 s.
        Assert.Equal(1, s.Controller.AudioDictionary["Sound_DisinfectLoop"]);
        // The later voice began at 1 s and lasts 2 s, so it ends at 3 s and the clock now stands
        // at 3.1 s.
        s.Run(1f);
        Assert.False(s.Controller.isSoundPlaying("Sound_DisinfectLoop"));
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_keeps_its_name_registered_until_stopped()
    {
        using var s = new AudioScope(("Sound_Click", 1f));

        // Stopping a name that was never played must pass quietly and leave no registration
        // behind.
        s.Controller.SoundStop("Sound_Click", 0f);
        s.Controller.SoundPlay("Sound_Nothing", 1f, 1f, 0f);
        s.Controller.SoundPlay("Sound_Nothing", 1f, 1f, 0f);
        s.Run(3f);

        // A count of 0 under an existing key still makes isSoundPlaying true, so callers cannot
        // read that result as proof of an audible voice.
        Assert.Equal(0, s.Controller.AudioDictionary["Sound_Nothing"]);
        Assert.True(s.Controller.isSoundPlaying("Sound_Nothing"));
        Assert.Equal(0, s.Controller.Transform.ChildCount);
        Assert.Equal(0, s.Backend.VoiceCount);

        s.Controller.SoundStop("Sound_Nothing", 0f);
        Assert.False(s.Controller.isSoundPlaying("Sound_Nothing"));
    }

    [Fact]
    public void With_sound_switched_off_nothing_plays_or_registers()
    {
        using var s = new AudioScope(("Sound_Coin", 1f));
        AudioScope.Saved.isSound = false;

        s.Controller.SoundPlay("Sound_Coin", 0.9f, 1f, 0f);
        s.Frame(0.05f);

        Assert.False(s.Controller.isSoundPlaying("Sound_Coin"));
        Assert.Empty(s.Voices("Sound_Coin"));
        Assert.Equal(0, s.Backend.VoiceCount);
    }

    [Fact]
    public void A_fade_in_rises_over_real_time_while_the_game_is_stopped()
    {
        using var s = new AudioScope(("Sound_WaitTurntable", 5f));
        s.TimeScale = 0f;

        s.Controller.SoundPlay("Sound_WaitTurntable", 0.8f, 1f, 1f);
        var voice = Assert.Single(s.Voices("Sound_WaitTurntable"));
        Assert.Equal(0f, voice.Volume);
        Assert.True(voice.IsPlaying);

        s.Run(0.5f);
        Assert.Equal(0.4f, voice.Volume, 0.03f);
        // The clock passes the 1 s fade by 0.1 s, after which the volume must equal the target
        // exactly, with no tolerance.
        s.Run(0.6f);
        Assert.Equal(0.8f, voice.Volume);
    }

    [Fact]
    public void Pausing_holds_the_latest_voice_or_every_source()
    {
        using var s = new AudioScope(("Sound_Click", 5f), ("Sound_Coin", 5f), ("BGM_A", 5f));
        s.Controller.BGMPlay("BGM_A", 0.3f, 0f);
        s.Controller.SoundPlay("Sound_Click", 1f, 1f, 0f);
        s.Controller.SoundPlay("Sound_Coin", 1f, 1f, 0f);

        // Sound_Coin was started last, so it is the voice that gets held, while Sound_Click plays
        // on. The order of the two SoundPlay calls above decides this result.
        s.Controller.SoundPause("Sound_Click");
        Assert.True(s.Voices("Sound_Coin")[0].IsPaused);
        Assert.True(s.Voices("Sound_Click")[0].IsPlaying);

        s.Controller.SoundAllPause();
        Assert.True(s.Voices("Sound_Click")[0].IsPaused);
        Assert.True(s.Controller.BGMAudioSource!.IsPaused);
    }
}
