/*
 * Bridges rewarded, banner and interstitial requests to named methods of the Android activity
 * found in Awake. For a rewarded ad, ShowRewardAd parks the caller's callback in _RewardR and the
 * activity later answers through onRewarded, onRewardAdClosed or onRewardAdFailedToShow. Whichever
 * comes first takes the callback out of the field, so one request gets one answer. isLoadRewardAd,
 * set by the load callbacks, decides whether an ad may be shown.
 */
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>
/// Huawei ads and leaderboards through the game's Android activity. Without an activity every call does nothing.
/// The on… methods are the entry points the Android side calls back.
/// </summary>
public sealed partial class HuaWeiAds : Singleton_Persistent<HuaWeiAds>
{
    public IAndroidActivity? currentActivity;
    public AdServerManager.CustomFunction_Rewarded? _RewardR;
    public bool _isRADFinsh;
    public bool isLoadRewardAd;

    // Its own creation step: it is registered only by the lazy lookup of the singleton base.
    protected override void Awake()
    {
        try
        {
            currentActivity = AndroidBridge.CurrentActivity();
        }
        catch (Exception e)
        {
            Log.Error($"HuaWeiAds: the Android activity could not be reached ({e.Message})");
            // A failed lookup ends up the same as having no activity: later calls return early
            // instead of throwing.
            currentActivity = null;
        }
        if (currentActivity is null) Log.Info("No currentActivity!");
    }

    public void ShowToast(string s) => CallActivity("showToast", s);

    public void loadRewardAd() => CallActivity("loadRewardAd");

    public void ShowRewardAd(AdServerManager.CustomFunction_Rewarded? cr)
    {
        if (currentActivity is null) return;
        if (isLoadRewardAd)
        {
            _isRADFinsh = false;
            _RewardR = cr;
            CallActivity("rewardAdShow");
            return;
        }
        // Nothing is loaded, so a load is requested for a later try while the caller hears false
        // at once.
        loadRewardAd();
        cr?.Invoke(false);
        Log.Error("HuaWeiAds: no rewarded ad is loaded");
        ShowToast("播放失败，广告加载失败，稍后请重试");
    }

    public void showBannerAd() => CallActivity("showBannerAd");

    public void loadInterstitialAd() => CallActivity("loadInterstitialAd");

    public void showInterstitialAd() => CallActivity("showInterstitialAd");

    public void onRewardedLoaded() => isLoadRewardAd = true;

    public void onRewardAdFailedToLoad() => isLoadRewardAd = false;

    public void onRewardAdOpened()
    {
    }

    public void onRewarded()
    {
        loadRewardAd();
        _isRADFinsh = true;
        // Cleared before the call, so a close event that follows finds null and cannot answer
        // false after true, and a callback that requests another ad keeps its new _RewardR.
        var callback = _RewardR;
        _RewardR = null;
        callback?.Invoke(true);
    }

    public void onRewardAdClosed() => EndWithoutReward();

    public void onRewardAdFailedToShow() => EndWithoutReward();

    private void EndWithoutReward()
    {
        loadRewardAd();
        var callback = _RewardR;
        _RewardR = null;
        callback?.Invoke(false);
    }

    /// <summary>
    /// Exceptions from the activity stop here and are logged with the method name, so callers carry
    /// on as if the call had returned.
    /// </summary>
    private void CallActivity(string method, params object[] args)
    {
        if (currentActivity is null) return;
        try
        {
            currentActivity.Call(method, args);
        }
        catch (Exception e)
        {
            Log.Error($"HuaWeiAds: {method} failed ({e.Message})");
        }
    }
}
