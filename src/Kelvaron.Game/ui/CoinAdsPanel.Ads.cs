namespace Kelvaron.Game;

/// <summary>
/// How the reward panels (coin gift, achievements, level skip) ask for a rewarded ad. The dispatcher answers
/// through the callback, at once when ads are off; tests put a stand-in here to answer yes, no or not at all.
/// </summary>
internal static class RewardPanelAds
{
    internal static Action<AdServerManager.CustomFunction_Rewarded> RequestRewarded { get; set; } = DefaultRequest;

    internal static void Reset() => RequestRewarded = DefaultRequest;

    private static void DefaultRequest(AdServerManager.CustomFunction_Rewarded onDone) => AdServerManager.Instance.ShowAd_Reward(onDone, false);
}
