/*
 * Lists the sounds to generate, pairing each file name with a sample rate and a render method. The
 * entries hold delegates, so building the list renders nothing; Program later runs them in
 * parallel and reports and stamps them in list order. Names must be unique, because each becomes a
 * file name and two equal ones would write to the same path.
 */
using Kelvaron.SoundGen.Effects;
using Kelvaron.SoundGen.Music;

namespace Kelvaron.SoundGen;

/// <summary>Every file the game loads from "Audio/".</summary>
public static class SoundBook
{
    public const int EffectRate = 44100;
    public const int MusicRate = 44100;

    /// <summary>
    /// Entries without a level peak at -3 dBFS, the highest ToWav accepts; a louder one, such as
    /// -2.0, makes it throw. IsLoop turns off the edge fade, so it suits only samples whose end
    /// already runs into their start.
    /// </summary>
    public static IReadOnlyList<SoundRecipe> All { get; } =
    [
        new("Sound_Click", EffectRate, UiSounds.Click),
        new("Sound_Coin", EffectRate, UiSounds.Coin),
        new("Sound_NewCoin", EffectRate, UiSounds.NewCoin),
        new("Sound_NewSkin", EffectRate, UiSounds.NewSkin),
        new("Sound_Unlocked", EffectRate, UiSounds.Unlocked),
        new("Sound_WaitTurntable", EffectRate, WheelSounds.WaitTurntable),
        new("Sound_TurntableStop", EffectRate, WheelSounds.TurntableStop),
        new("Sound_CheckPoint", EffectRate, ProgressSounds.CheckPoint),
        new("Sound_FinalPoint", EffectRate, ProgressSounds.FinalPoint),
        new("Sound_ClearDeck", EffectRate, ProgressSounds.ClearDeck),
        new("Sound_PowerMax", EffectRate, ProgressSounds.PowerMax),
        new("Sound_WaterShoot", EffectRate, WaterSounds.WaterShoot),
        new("Sound_WaterBoom", EffectRate, WaterSounds.WaterBoom),
        new("Sound_WaterBoomBig", EffectRate, WaterSounds.WaterBoomBig),
        new("Sound_DisinfectLoop", EffectRate, WaterSounds.DisinfectLoop, -5.0),
        new("Shoot_Mask", EffectRate, HitSounds.ShootMask),
        new("Shoot_Mask_MAX", EffectRate, HitSounds.ShootMaskMax),
        new("Shoot_Boxing", EffectRate, HitSounds.ShootBoxing),
        new("Fall", EffectRate, FallSounds.Fall, -6.0),
        new("Fall_Virus", EffectRate, FallSounds.FallVirus),
        new("Fall_Player", EffectRate, FallSounds.FallPlayer, -5.0),
        new("BGM_A", MusicRate, Tracks.SunnyHop, -3.0, IsLoop: true),
        new("BGM_B", MusicRate, Tracks.CloudStroll, -3.0, IsLoop: true),
        new("BGM_C", MusicRate, Tracks.SkyRush, -3.0, IsLoop: true),
    ];
}
