/*
 * Adapts VideoAdNetwork to the dispatcher's IAdNetwork, with explicit interface members forwarding
 * to the public methods. Init must supply a game id before anything can be ready. A rewarded
 * request stores its callback in _RewardR, shows the ad and is answered by HandleShowResult when
 * the card ends; if the ad is not ready, it is answered with false on the spot. Loading needs no
 * separate call, because asking for readiness also requests an ad.
 */
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>The video ad network's wrapper: the default placement as interstitial, "rewardedVideo" as rewarded ad.</summary>
public sealed class MVideoAD : Singleton_Persistent<MVideoAD>, IAdNetwork
{
    public const string myPlacementId = VideoAdNetwork.RewardedPlacement;

    public AdServerManager.CustomFunction_Rewarded? _RewardR;

    private VideoAdNetwork? _network;

    /// <summary>The network's game id, 7 digits; a setting of the build.</summary>
    public static string AdsGameId => ServiceSettings.Current.ads.video.gameId;

    /// <summary>
    /// Resolved on first read, so a network assigned before that is used in place of the shared
    /// default.
    /// </summary>
    internal VideoAdNetwork Network
    {
        get => _network ??= VideoAdNetwork.Default;
        set => _network = value;
    }

    public bool IsInitialized => Network.isInitialized;

    public string Version => Network.version;

    /// <summary>
    /// A blank id leaves the network uninitialised. Once it has an id, further calls change
    /// nothing: the network keeps the first id and test mode.
    /// </summary>
    public void Init(string? gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId))
        {
            Log.Info("Please provide a game id");
            return;
        }
        Log.Info($"Initializing ads for game id {gameId}...");
        Network.Initialize(gameId, testMode);
    }

    /// <summary>
    /// Not a pure query: an empty placement makes one load request per call. With a fill rate of
    /// 0.5 each such call has an even chance; once filled, the placement stays ready until shown,
    /// though it reads as not ready while a card is on screen.
    /// </summary>
    public bool DefaultAdPlacementReady() => Network.IsReady();

    /// <summary>Always asks about "rewardedVideo", whatever placement is named.</summary>
    public bool RewardedAdPlacementReady(string? customRewardedPlacementId) => Network.IsReady(myPlacementId);

    /// <summary>
    /// Checks readiness again after the dispatcher did; a filled placement is remembered, so this
    /// draws no second load request. No result callback is passed, so the end of an interstitial
    /// goes unreported.
    /// </summary>
    public void ShowNormalAd()
    {
        if (!IsInitialized)
        {
            Log.Info("Ads hasn't been initialized yet. Cannot show ad");
        }
        else if (!DefaultAdPlacementReady())
        {
            Log.Info("Ads not ready for default placement. Please wait a few seconds and try again");
        }
        else
        {
            Log.Info("显示插页广告");
            Network.Show();
        }
    }

    public void ShowRewardAd(AdServerManager.CustomFunction_Rewarded? cr)
    {
        // Stored before Show because a card that cannot be put on screen reports Failed during
        // that call, and HandleShowResult needs the callback by then.
        _RewardR = cr;
        if (IsInitialized && Network.IsReady(myPlacementId))
        {
            Network.Show(myPlacementId, new ShowOptions { gamerSid = "example_player_id", resultCallback = HandleShowResult });
            return;
        }
        Log.Info(IsInitialized
            ? $"Ads not ready for placement '{myPlacementId}'. Please wait a few seconds and try again"
            : "Ads hasn't been initialized yet. Cannot show ad");
        cr?.Invoke(false);
        _RewardR = null;
    }

    /// <summary>
    /// A null id means the default placement. Only "rewardedVideo" gives a rewarded card; another
    /// id is shown as an interstitial.
    /// </summary>
    public void ShowAd(string? placementId)
    {
        if (!IsInitialized)
        {
            Log.Info("Ads hasn't been initialized yet. Cannot show ad");
            return;
        }
        if (!Network.IsReady(placementId))
        {
            Log.Info(placementId is null
                ? "Ads not ready for default placement. Please wait a few seconds and try again"
                : $"Ads not ready for placement '{placementId}'. Please wait a few seconds and try again");
            return;
        }
        Log.Info(placementId is null ? "Showing ad for default placement" : $"Showing ad for placement '{placementId}'");
        Network.Show(placementId, new ShowOptions { gamerSid = "example_player_id", resultCallback = HandleShowResult });
    }

    public void SetDebugMode(bool value)
    {
        Network.debugMode = value;
        Log.Info("Debug mode: " + Network.debugMode);
    }

    public bool IsEnabledAndSupported(out string message)
    {
        message = "";
        return true;
    }

    private void HandleShowResult(ShowResult result)
    {
        // The field is emptied first, so a callback that starts another rewarded ad does not have
        // its new callback wiped. Finished yields true; Skipped and Failed yield false.
        var callback = _RewardR;
        _RewardR = null;
        callback?.Invoke(result == ShowResult.Finished);
    }

    void IAdNetwork.Start() => Init(AdsGameId, false);

    bool IAdNetwork.InterstitialReady => DefaultAdPlacementReady();

    void IAdNetwork.ShowInterstitial() => ShowNormalAd();

    bool IAdNetwork.RewardedReady => RewardedAdPlacementReady(myPlacementId);

    void IAdNetwork.ShowRewarded(AdServerManager.CustomFunction_Rewarded? cr) => ShowRewardAd(cr);
}
