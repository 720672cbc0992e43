using System.Collections;
using Kelvaron.Engine.Audio;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class AudioController
{
    /// <summary>The sound effects the game asks for by name.</summary>
    public static readonly string[] SoundNames =
    [
        "Sound_Click", "Sound_Coin", "Sound_NewCoin", "Sound_NewSkin", "Sound_Unlocked", "Sound_WaitTurntable",
        "Sound_TurntableStop", "Sound_CheckPoint", "Sound_FinalPoint", "Sound_ClearDeck", "Sound_PowerMax",
        "Sound_WaterShoot", "Sound_WaterBoom", "Sound_WaterBoomBig", "Sound_DisinfectLoop", "Shoot_Mask",
        "Shoot_Mask_MAX", "Shoot_Boxing", "Fall", "Fall_Virus", "Fall_Player",
    ];

    /// <summary>The music tracks.</summary>
    public static readonly string[] MusicNames = ["BGM_A", "BGM_B", "BGM_C"];

    /// <summary>The clip at "Audio/" + <paramref name="aduioname"/>, or null when there is no such audio clip.</summary>
    public AudioClip? GetResAudioClip(string aduioname) =>
        string.IsNullOrEmpty(aduioname) ? null : Resources.Load<AudioClip>(ResourcePath + aduioname);

    /// <summary>Resource clips only; asset-bundle clips are not supported and give null.</summary>
    public AudioClip? GetAudioClip(string aduioname, eResType type) =>
        type == eResType.CLIP ? GetResAudioClip(aduioname) : null;

    /// <summary>The asset-bundle loading step: it waits one frame and yields no clip.</summary>
    public IEnumerator GetAbAudioClip(string aduioname)
    {
        yield return null;
    }

    /// <summary>
    /// Loads the clips of <paramref name="audionames"/> now, so that their first play does not read the file in the
    /// middle of a frame. Returns how many were found.
    /// </summary>
    public int Preload(params string[] audionames)
    {
        int found = 0;
        foreach (var name in audionames)
            if (GetResAudioClip(name) is not null) found++;
        return found;
    }
}
