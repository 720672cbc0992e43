namespace Kelvaron.Game;

/// <summary>One ad network as the dispatcher sees it.</summary>
internal interface IAdNetwork
{
    void Start();

    bool InterstitialReady { get; }

    void ShowInterstitial();

    bool RewardedReady { get; }

    void ShowRewarded(AdServerManager.CustomFunction_Rewarded? cr);
}
