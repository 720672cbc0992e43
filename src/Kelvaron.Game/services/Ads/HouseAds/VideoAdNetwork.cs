namespace Kelvaron.Game;

public enum ShowResult
{
    Failed,
    Skipped,
    Finished,
}

public sealed class ShowOptions
{
    public string? gamerSid { get; init; }

    public Action<ShowResult>? resultCallback { get; init; }
}

/// <summary>
/// The video ad network as its wrapper uses it, served by the house-ads server. Every placement keeps itself
/// loaded: when it has no ad, asking whether it is ready is also a new load request.
/// </summary>
public sealed class VideoAdNetwork
{
    /// <summary>The placement shown when none is named; an interstitial.</summary>
    public const string DefaultPlacement = "video";

    public const string RewardedPlacement = "rewardedVideo";

    private static VideoAdNetwork? s_default;

    private readonly HouseAdsServer _server;
    private readonly HashSet<string> _filled = new(StringComparer.Ordinal);

    public VideoAdNetwork(HouseAdsServer server)
    {
        _server = server;
    }

    public static VideoAdNetwork Default
    {
        get => s_default ??= new VideoAdNetwork(HouseAdsServer.Default);
        set => s_default = value;
    }

    public string? GameId { get; private set; }

    public bool TestMode { get; private set; }

    public bool isInitialized => GameId is not null;

    public bool debugMode { get; set; }

    public string version => HouseAdsServer.Version;

    public bool isSupported => true;

    public void Initialize(string gameId, bool testMode)
    {
        if (string.IsNullOrWhiteSpace(gameId) || isInitialized) return;
        GameId = gameId.Trim();
        TestMode = testMode;
    }

    public bool IsReady() => IsReady(DefaultPlacement);

    public bool IsReady(string? placementId)
    {
        string placement = placementId ?? DefaultPlacement;
        if (!isInitialized || !_server.Available || _server.IsShowing) return false;
        if (!_filled.Contains(placement) && _server.TryFill()) _filled.Add(placement);
        return _filled.Contains(placement);
    }

    public void Show() => Show(DefaultPlacement, null);

    public void Show(string? placementId, ShowOptions? options)
    {
        string placement = placementId ?? DefaultPlacement;
        if (!IsReady(placement))
        {
            options?.resultCallback?.Invoke(ShowResult.Failed);
            return;
        }
        var kind = placement == RewardedPlacement ? AdCardKind.Rewarded : AdCardKind.Interstitial;
        // A card that cannot be shown has already reported its failure through the callback.
        if (_server.Show(kind, placement, outcome => options?.resultCallback?.Invoke(ResultOf(outcome)))) _filled.Remove(placement);
    }

    private static ShowResult ResultOf(AdCardOutcome outcome) => outcome switch
    {
        AdCardOutcome.Completed => ShowResult.Finished,
        AdCardOutcome.Closed => ShowResult.Skipped,
        _ => ShowResult.Failed,
    };
}
