namespace Kelvaron.Game;

/// <summary>Flags of a finished Vungle ad.</summary>
public readonly record struct AdFinishedEventArgs(bool WasCallToActionClicked, bool IsCompletedView);

/// <summary>
/// The Vungle network as its wrapper uses it, served by the house-ads server: placements are loaded one ad at a
/// time, a played ad is used up, and whether a placement is rewarded is the network's own configuration.
/// </summary>
public sealed class VungleNetwork
{
    private static VungleNetwork? s_default;

    private readonly HouseAdsServer _server;
    private readonly Func<string, bool> _isRewarded;
    private readonly HashSet<string> _loaded = new(StringComparer.Ordinal);
    private string? _appId;

    public VungleNetwork(HouseAdsServer server, Func<string, bool> isRewardedPlacement)
    {
        _server = server;
        _isRewarded = isRewardedPlacement;
    }

    public static VungleNetwork Default
    {
        get => s_default ??= new VungleNetwork(HouseAdsServer.Default, IsRewardedInSettings);
        set => s_default = value;
    }

    public event Action<string>? onAdStartEvent;

    public event Action<string, AdFinishedEventArgs>? onAdFinishedEvent;

    public event Action<bool, string>? adPlayableEvent;

    public event Action? onInitializeEvent;

    public bool IsInitialized => _appId is not null;

    public bool IsPaused { get; private set; }

    /// <summary>Starts the network for an app; a blank id starts nothing.</summary>
    public void init(string appId)
    {
        if (string.IsNullOrWhiteSpace(appId) || IsInitialized) return;
        _appId = appId;
        onInitializeEvent?.Invoke();
    }

    public bool isAdvertAvailable(string placementId) =>
        IsInitialized && _server.Available && !_server.IsShowing && _loaded.Contains(placementId);

    public void loadAd(string placementId)
    {
        if (!IsInitialized || string.IsNullOrEmpty(placementId) || _loaded.Contains(placementId)) return;
        if (!_server.TryFill()) return;
        _loaded.Add(placementId);
        adPlayableEvent?.Invoke(true, placementId);
    }

    public void playAd(string placementId)
    {
        if (!isAdvertAvailable(placementId)) return;
        var kind = _isRewarded(placementId) ? AdCardKind.Rewarded : AdCardKind.Interstitial;
        if (!_server.Show(kind, placementId, outcome => Finished(placementId, outcome))) return;
        _loaded.Remove(placementId);
        adPlayableEvent?.Invoke(false, placementId);
        onAdStartEvent?.Invoke(placementId);
    }

    public void onPause() => IsPaused = true;

    public void onResume() => IsPaused = false;

    private void Finished(string placementId, AdCardOutcome outcome) =>
        onAdFinishedEvent?.Invoke(placementId, new AdFinishedEventArgs(false, outcome == AdCardOutcome.Completed));

    private static bool IsRewardedInSettings(string placementId)
    {
        var vungle = ServiceSettings.Current.ads.vungle;
        return placementId == vungle.defaultSet.rewardadID || placementId == vungle.CN.rewardadID;
    }
}
