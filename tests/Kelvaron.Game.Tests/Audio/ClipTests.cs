/*
 * Checks how AudioController resolves clip names, first for the names the controller itself
 * declares and then for one clip of known length, where the lookup routes are compared with each
 * other.
 */
using Kelvaron.Game.Tests.Data;

namespace Kelvaron.Game.Tests.Audio;

[Collection(SavedDataCollection.Name)]
public class ClipTests
{
    [Fact]
    public void Every_sound_and_track_the_game_asks_for_is_in_the_generated_bank()
    {
        using var s = new AudioScope();

        // The pattern rejects a null clip as well as one of zero length, so an absent name and an
        // empty sound both land in this list.
        var missing = AudioController.SoundNames.Concat(AudioController.MusicNames)
            .Where(name => s.Controller.GetResAudioClip(name) is not { Length: > 0f })
            .ToArray();

        Assert.Empty(missing);
        Assert.Equal(AudioController.MusicNames.Length, s.Controller.Preload(AudioController.MusicNames));
    }

    [Fact]
    public void Clips_come_from_resources_only()
    {
        using var s = new AudioScope(("Sound_Coin", 1f));

        var clip = s.Controller.GetAudioClip("Sound_Coin", AudioController.eResType.CLIP);
        Assert.Equal(("Sound_Coin", 1f), (clip?.Name, clip?.Length ?? 0f));
        Assert.Same(clip, s.Controller.GetResAudioClip("Sound_Coin"));
        Assert.Null(s.Controller.GetAudioClip("Sound_Coin", AudioController.eResType.AB));
        Assert.Null(s.Controller.GetResAudioClip("Sound_Nothing"));
        Assert.Null(s.Controller.GetResAudioClip("../Audio/Sound_Coin"));
        // Preload returns how many names it found, so one known and one unknown name give 1.
        Assert.Equal(1, s.Controller.Preload("Sound_Coin", "Sound_Nothing"));

        var step = s.Controller.GetAbAudioClip("Sound_Coin");
        Assert.True(step.MoveNext());
        Assert.Null(step.Current);
        Assert.False(step.MoveNext());
    }
}
