using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>The ads, sounds and random draws the store and the skin offer use; tests put their own in.</summary>
internal static class SkinServices
{
    public static Action<AdServerManager.CustomFunction_Rewarded> RewardedAd { get; set; } = DefaultRewardedAd;

    public static Action<string> MustInterstitial { get; set; } = DefaultInterstitial;

    /// <summary>A uniform integer in [min, max), the upper bound excluded.</summary>
    public static Func<int, int, int> RandomRange { get; set; } = RandomSource.Range;

    public static void Reset()
    {
        RewardedAd = DefaultRewardedAd;
        MustInterstitial = DefaultInterstitial;
        RandomRange = RandomSource.Range;
    }

    /// <summary>Plays <paramref name="sound"/> unless sound is off.</summary>
    public static void PlaySound(string sound, float volume, float pitch)
    {
        if (GameDataManager.IsLoaded && GameDataManager.gameParam.isSound)
        {
            AudioController.Instance?.SoundPlay(sound, volume, pitch, 0f);
        }
    }

    private static void DefaultRewardedAd(AdServerManager.CustomFunction_Rewarded done) => AdServerManager.Instance.ShowAd_Reward(done, false);

    private static void DefaultInterstitial(string label) => AdServerManager.Instance.ShowAd_Normal(AdServerManager.AdsType.Must, label, false);
}
