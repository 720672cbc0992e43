using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>
/// Every ad of the game goes through here: interstitials at fixed moments, thinned out per ad type by a period
/// rule, and rewarded ads whose callback learns whether the ad was watched to the end. Two networks are tried in
/// order, Vungle first, then the video network.
/// </summary>
public sealed class AdServerManager
{
    public enum AdsType
    {
        Level = 0,
        Lose = 1,
        Must = 2,
        Other = 3,
    }

    public delegate void CustomFunction_Rewarded(bool isFin);

    /// <summary>No interstitial other than <see cref="AdsType.Must"/> shows before this level.</summary>
    public const int FirstLevelWithAds = 4;

    public const float PauseCoverDelay = 0.15f;

    public static int ProbabilityBase = 100;

    private static AdServerManager? _instance;

    private readonly Func<IAdNetwork> _first;
    private readonly Func<IAdNetwork> _second;
    private readonly Func<int, int, int> _randomRange;
    private readonly Func<int> _currentLevel;
    private readonly Action<float, Action> _delay;
    private bool _isWorking;

    public AdLevel curAdLevel = AdLevel.max;

    public readonly Dictionary<AdsType, int> NormalAdsProbabilityParam = new()
    {
        [AdsType.Level] = 3,
        [AdsType.Lose] = 1,
        [AdsType.Must] = 0,
        [AdsType.Other] = 3,
    };

    public Dictionary<AdsType, int[]> NormalAdsIndexData = new();

    private AdServerManager()
        : this(() => VungleAD.Instance, () => MVideoAD.Instance, RandomSource.Range, SavedLevel, DelayedCall)
    {
    }

    internal AdServerManager(Func<IAdNetwork> first, Func<IAdNetwork> second, Func<int, int, int> randomRange, Func<int> currentLevel, Action<float, Action> delay)
    {
        _first = first;
        _second = second;
        _randomRange = randomRange;
        _currentLevel = currentLevel;
        _delay = delay;
    }

    public static AdServerManager Instance => _instance ??= new AdServerManager();

    /// <summary>Set by the program for <c>--no-ads</c>: <see cref="init"/> then leaves the dispatcher off for the run.</summary>
    public static bool AdsDisabledByOption { get; set; }

    public bool IsWorking
    {
        get => _isWorking;
        set => _isWorking = value;
    }

    public void init()
    {
        if (IsWorking) return;
        if (AdsDisabledByOption)
        {
            Log.Info("ads: turned off for this run; rewards are granted without an ad");
            return;
        }

        NormalAdsProbabilityParam[AdsType.Level] = 2;
        NormalAdsProbabilityParam[AdsType.Lose] = 1;
        NormalAdsProbabilityParam[AdsType.Must] = 0;
        NormalAdsProbabilityParam[AdsType.Other] = 3;

        _first().Start();
        IsWorking = true;
        _second().Start();
        IsWorking = true;

        NormalAdsIndexData = new Dictionary<AdsType, int[]>
        {
            [AdsType.Level] = [_randomRange(0, NormalAdsProbabilityParam[AdsType.Level]), 0],
            [AdsType.Lose] = [_randomRange(0, NormalAdsProbabilityParam[AdsType.Lose]), 0],
            [AdsType.Must] = [0, 0],
            [AdsType.Other] = [_randomRange(0, NormalAdsProbabilityParam[AdsType.Other]), 0],
        };
    }

    /// <param name="showType">A label of the moment ("game_pause"); the dispatcher does not use it.</param>
    public void ShowAd_Normal(AdsType adsType, string? showType, bool isPause)
    {
        if (adsType != AdsType.Must && _currentLevel() < FirstLevelWithAds) return;
        // Before init there are no counters, and no ads either.
        if (!NormalAdsIndexData.TryGetValue(adsType, out var d) || !NormalAdsProbabilityParam.TryGetValue(adsType, out int p)) return;

        int was = d[0];
        d[0] -= 1;
        if (d[1] < p)
        {
            d[1] += 1;
        }
        else
        {
            d[0] = adsType == AdsType.Must ? _randomRange(0, p) : _randomRange(1, p);
            d[1] = 0;
        }

        if (was != 0 || !IsWorking) return;

        var first = _first();
        var second = _second();
        if (first.InterstitialReady) first.ShowInterstitial();
        else if (second.InterstitialReady) second.ShowInterstitial();
        else return;

        PauseBehindAd(isPause);
    }

    public void ShowAd_Reward(CustomFunction_Rewarded? _cr, bool isPause)
    {
        if (!IsWorking)
        {
            _cr?.Invoke(true);
            return;
        }

        var first = _first();
        var second = _second();
        if (first.RewardedReady) first.ShowRewarded(_cr);
        else if (second.RewardedReady) second.ShowRewarded(_cr);
        else return;

        PauseBehindAd(isPause);
    }

    public void ShowAd_Banner()
    {
    }

    public void HideAd_Banner()
    {
    }

    private void PauseBehindAd(bool isPause)
    {
        if (!isPause || AdGameHooks.PauseGame is not { } pause || !pause()) return;
        _delay(PauseCoverDelay, () => AdGameHooks.ShowContinueCover?.Invoke());
    }

    private static int SavedLevel() => GameDataManager.IsLoaded ? GameDataManager.gameParam.curLevel : 0;

    private static void DelayedCall(float seconds, Action action) =>
        MUtils.Instance.DoBeforeTime(MUtils.DefTag, seconds, (_, _) => action(), false, false, 0f, false);
}
