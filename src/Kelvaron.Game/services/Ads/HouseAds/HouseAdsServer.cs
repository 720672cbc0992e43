using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>
/// The local ad server behind both ad networks: whether ads are available at all, the share of load requests
/// that get an ad, and the one card that can be on screen at a time.
/// </summary>
public sealed class HouseAdsServer
{
    private static HouseAdsServer? s_default;

    private readonly HouseAdsSettings _settings;
    private readonly Func<float> _random01;
    private readonly IAdCardPresenter _presenter;

    public HouseAdsServer(HouseAdsSettings settings, Func<float> random01, IAdCardPresenter presenter)
    {
        _settings = settings;
        _random01 = random01;
        _presenter = presenter;
    }

    /// <summary>The server of the running program, built from the settings on first use.</summary>
    public static HouseAdsServer Default
    {
        get => s_default ??= new HouseAdsServer(ServiceSettings.Current.ads.houseAds, () => RandomSource.Value, AdCardHost.Presenter);
        set => s_default = value;
    }

    public const string Version = "1.0.0";

    public bool Available => _settings.available;

    public AdCard? Current { get; private set; }

    public bool IsShowing => Current is { IsOver: false };

    /// <summary>One load request: true when it gets an ad.</summary>
    public bool TryFill()
    {
        if (!Available) return false;
        float rate = Math.Clamp(_settings.fillRate, 0f, 1f);
        if (rate >= 1f) return true;
        return rate > 0f && _random01() < rate;
    }

    /// <summary>Shows a card, or returns false while another is on screen.</summary>
    public bool Show(AdCardKind kind, string placement, Action<AdCardOutcome> ended)
    {
        if (IsShowing) return false;
        float seconds = kind == AdCardKind.Rewarded ? _settings.rewardedSeconds : _settings.interstitialSeconds;
        var card = new AdCard(kind, placement, seconds, ended);
        Current = card;
        try
        {
            _presenter.Present(card);
        }
        catch (Exception e)
        {
            // A card that never got on screen must not hold the network as "showing" for the rest of the run.
            Log.Error($"house ads: the card could not be shown ({e.Message})");
            card.Abort();
            return false;
        }
        return true;
    }
}
