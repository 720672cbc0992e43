using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

/// <summary>
/// Identifiers and switches of the outside services, read from the "settings" resource (content/settings.json).
/// Secrets are not part of it: the file only names the environment variable that holds one.
/// </summary>
public sealed class ServiceSettings
{
    public const string ResourcePath = "settings";

    private static readonly JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private static ServiceSettings? s_current;

    public AdSettings ads { get; init; } = new();

    public LeaderboardSettings leaderboards { get; init; } = new();

    public StoreSettings store { get; init; } = new();

    /// <summary>The settings in use: loaded from the content folder on first use unless set.</summary>
    public static ServiceSettings Current
    {
        get => s_current ??= LoadFromContent();
        set => s_current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Forgets the settings in use, so the next read loads them again.</summary>
    public static void Reset() => s_current = null;

    /// <summary>The settings in <paramref name="json"/>; a missing member keeps its empty default.</summary>
    public static ServiceSettings Parse(string json) =>
        JsonSerializer.Deserialize<ServiceSettings>(json, JsonOptions) ?? throw new JsonException("the settings are null");

    /// <summary>
    /// The settings of the content folder. A missing or broken file is logged and gives empty settings: no ads are
    /// available and the services have no identifiers.
    /// </summary>
    public static ServiceSettings LoadFromContent()
    {
        var text = Resources.Load<TextAsset>(ResourcePath);
        if (text is null)
        {
            Log.Error("settings: content/settings.json is missing; the outside services run without identifiers");
            return Empty();
        }
        try
        {
            return Parse(text.Text);
        }
        catch (JsonException e)
        {
            Log.Error($"settings: content/settings.json does not parse ({e.Message}); the outside services run without identifiers");
            return Empty();
        }
    }

    private static ServiceSettings Empty() => new() { ads = new AdSettings { houseAds = new HouseAdsSettings { available = false } } };
}

public sealed class AdSettings
{
    public HouseAdsSettings houseAds { get; init; } = new();

    public VungleSettings vungle { get; init; } = new();

    public VideoAdSettings video { get; init; } = new();

    public SharEitSettings sharEit { get; init; } = new();
}

/// <summary>The local house-ads network that serves both ad networks on the desktop.</summary>
public sealed class HouseAdsSettings
{
    public bool available { get; init; } = true;

    /// <summary>Share of load requests that get an ad, 0 to 1.</summary>
    public float fillRate { get; init; } = 1f;

    public float interstitialSeconds { get; init; } = 3f;

    public float rewardedSeconds { get; init; } = 5f;
}

public sealed class VungleSettings
{
    [JsonPropertyName("default")]
    public VungleIds defaultSet { get; init; } = new();

    /// <summary>The set used when the device language is "CN".</summary>
    public VungleIds CN { get; init; } = new();
}

public sealed class VungleIds
{
    public string appID { get; init; } = "";

    public string normalID { get; init; } = "";

    public string rewardadID { get; init; } = "";
}

public sealed class VideoAdSettings
{
    public string gameId { get; init; } = "";
}

public sealed class SharEitSettings
{
    public string interstitialUnitId { get; init; } = "";

    public string rewardUnitId { get; init; } = "";

    public string bannerUnitId { get; init; } = "";

    /// <summary>Name of the environment variable that holds the game secret.</summary>
    public string gameSecretEnvironmentVariable { get; init; } = "";
}

public sealed class LeaderboardSettings
{
    public PlayGamesLeaderboards googlePlay { get; init; } = new();

    public HuaweiLeaderboards huawei { get; init; } = new();
}

public sealed class PlayGamesLeaderboards
{
    public string leaderboard_level { get; init; } = "";

    public string leaderboard_kill_virus { get; init; } = "";

    public string leaderboard_gold { get; init; } = "";
}

public sealed class HuaweiLeaderboards
{
    public string leaderboardID_countGold { get; init; } = "";

    public string leaderboardID_countLevel { get; init; } = "";

    public string leaderboardID_killcount { get; init; } = "";
}

public sealed class StoreSettings
{
    /// <summary>The store's app-details page; the app id goes into its "id" query parameter.</summary>
    public string appDetailsPage { get; init; } = "";
}
