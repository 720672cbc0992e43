/*
 * Adapts VungleNetwork to the dispatcher's IAdNetwork for one interstitial and one rewarded
 * placement. Init picks the ids, subscribes to the network's events and starts it; the initialised
 * event then loads both placements. A rewarded request keeps its callback in _RewardR until
 * OnAdFinished answers it. Checking readiness never loads anything here, so the finish handler
 * must request the next ad itself.
 */
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>The Vungle wrapper: one interstitial and one rewarded placement, each reloaded after it has played.</summary>
public sealed class VungleAD : Singleton_Persistent<VungleAD>, IAdNetwork
{
    public static string normalID = "";
    public static string rewardadID = "";

    public string appID = "";
    /// <summary>
    /// Set by the network's initialised event, not by Init; the load methods refuse to run until
    /// then.
    /// </summary>
    public bool adInited;
    public AdServerManager.CustomFunction_Rewarded? _RewardR;

    internal Func<string> language = MUtils.getSysLanguage;

    private VungleNetwork? _network;
    private bool _subscribed;

    internal VungleNetwork Network
    {
        get => _network ??= VungleNetwork.Default;
        set => _network = value;
    }

    /// <summary>
    /// May run again: ids are read anew, but handlers are attached once, since a second set would
    /// log and handle events twice, and the network ignores a second start.
    /// </summary>
    public new void Init()
    {
        var ids = ServiceSettings.Current.ads.vungle;
        var set = language() == "CN" ? ids.CN : ids.defaultSet;
        appID = set.appID;
        normalID = set.normalID;
        rewardadID = set.rewardadID;
        Log.Info("VungleAD...");

        var network = Network;
        // Must come before network.init, which raises onInitializeEvent inside the call; a later
        // subscription would miss it, and neither placement would get its first load.
        if (!_subscribed)
        {
            _subscribed = true;
            network.onAdStartEvent += placement => Log.Info($"VungleAD: ad started ({placement})");
            network.onAdFinishedEvent += OnAdFinished;
            network.adPlayableEvent += (playable, placement) => Log.Info($"VungleAD: {placement} playable: {playable}");
            network.onInitializeEvent += OnInitialized;
        }
        network.init(appID);
    }

    public bool GetNormalAdReady() => Network.isAdvertAvailable(normalID);

    public bool GetRewardAdReady() => Network.isAdvertAvailable(rewardadID);

    public void PlayNormalAd()
    {
        if (GetNormalAdReady())
        {
            Network.playAd(normalID);
            return;
        }
        Log.Info("普通广告未加载成功!");
        LoadNormalAd();
    }

    public void PlayRewardAd(AdServerManager.CustomFunction_Rewarded? cr)
    {
        // Stored before playAd, because a card that fails to appear raises the finished event
        // within that call.
        _RewardR = cr;
        if (GetRewardAdReady())
        {
            Network.playAd(rewardadID);
            return;
        }
        // Not ready: the caller gets false immediately, then a load is requested for a later
        // attempt.
        cr?.Invoke(false);
        _RewardR = null;
        Log.Info("激励广告未加载成功!");
        LoadRewardAd();
    }

    public void LoadNormalAd()
    {
        if (adInited) Network.loadAd(normalID);
        else Log.Error("VungleAD: the network is not initialised, cannot load the interstitial");
    }

    public void LoadRewardAd()
    {
        if (adInited) Network.loadAd(rewardadID);
        else Log.Error("VungleAD: the network is not initialised, cannot load the rewarded ad");
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) Network.onPause();
        else Network.onResume();
    }

    private void OnInitialized()
    {
        // Has to precede the two loads, which check this flag.
        adInited = true;
        Log.Info("VungleAD初始化成功");
        LoadNormalAd();
        LoadRewardAd();
    }

    private void OnAdFinished(string placement, AdFinishedEventArgs args)
    {
        Log.Info($"VungleAD: ad finished ({placement}), completed view: {args.IsCompletedView}");
        if (placement == rewardadID)
        {
            // Taken out before the call so a new request made inside the callback survives. Only a
            // view to the end gives true; a skipped or failed card gives false.
            var callback = _RewardR;
            _RewardR = null;
            callback?.Invoke(args.IsCompletedView);
            // A shown ad was used up when play began, so the placement stays unavailable until a
            // load request is filled.
            LoadRewardAd();
        }
        else if (placement == normalID)
        {
            LoadNormalAd();
        }
    }

    void IAdNetwork.Start() => Init();

    bool IAdNetwork.InterstitialReady => GetNormalAdReady();

    void IAdNetwork.ShowInterstitial() => PlayNormalAd();

    bool IAdNetwork.RewardedReady => GetRewardAdReady();

    void IAdNetwork.ShowRewarded(AdServerManager.CustomFunction_Rewarded? cr) => PlayRewardAd(cr);
}
