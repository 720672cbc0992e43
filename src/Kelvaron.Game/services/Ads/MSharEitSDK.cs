namespace Kelvaron.Game;

/// <summary>The SHAREit wrapper of another store edition; only its rewarded request answers (with no reward).</summary>
public sealed class MSharEitSDK : Singleton_Persistent<MSharEitSDK>
{
    public const string ENV_STORE_KEY = "shareitEnv";
    public const string TAG = "MSharEitSDK";
    public const string SUB_PORTAL = "ShowArmsPortal";
    public const string ShowADScene = "Main";

    public static string INTERSTITIAL_UNIT_ID => ServiceSettings.Current.ads.sharEit.interstitialUnitId;

    public static string REWARD_UNIT_ID => ServiceSettings.Current.ads.sharEit.rewardUnitId;

    public static string BANNER_UNIT_ID => ServiceSettings.Current.ads.sharEit.bannerUnitId;

    /// <summary>
    /// The network's game secret, from the environment variable the settings name; empty when unset. It is kept
    /// out of the content files and must never be logged.
    /// </summary>
    public static string GAME_SECRET
    {
        get
        {
            string variable = ServiceSettings.Current.ads.sharEit.gameSecretEnvironmentVariable;
            return string.IsNullOrWhiteSpace(variable) ? "" : Environment.GetEnvironmentVariable(variable) ?? "";
        }
    }

    public void AwakeSharEitSDK()
    {
    }

    public new void Init()
    {
    }

    public void ShowNormalAd(string showType)
    {
    }

    public void ShowRewardAd(AdServerManager.CustomFunction_Rewarded? cr) => cr?.Invoke(false);

    public void ShowBannerAd()
    {
    }

    public void HiddenBannerAd()
    {
    }

    public void showRewardedBadgeView()
    {
    }

    public void GameLevelStart(string level)
    {
    }

    public void GameLevelEnd(string level)
    {
    }

    public void onUploadData()
    {
    }

    public void LoginIn()
    {
    }

    public void LoginOut()
    {
    }
}
