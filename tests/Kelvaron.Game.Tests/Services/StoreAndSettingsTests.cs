/*
 * Checks how MUtils.StoreUrlFor builds the store page address from a page and an app id, and
 * whether the settings.json in the game's content folder is well formed. The address tests take
 * the result apart again with the standard URI and query parsers instead of comparing strings. The
 * settings test parses the real file, so a mistyped or duplicated id fails here.
 */
using System.Text.RegularExpressions;
using System.Web;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Services;

public sealed class StoreAndSettingsTests
{
    private const string Page = "https://store.example/apps/details";

    /// <summary>
    /// Most of these ids hold characters with a meaning in an address, and they must end up escaped
    /// inside the value. Left raw, "x&amp;referrer=evil" would parse as two parameters with id
    /// equal to "x", and "x#fragment" would lose its tail to the fragment.
    /// </summary>
    [Theory]
    [InlineData("com.kelvaron.game")]
    [InlineData("x&referrer=evil")]
    [InlineData("x#fragment")]
    [InlineData("x?id=other")]
    [InlineData("../../admin")]
    [InlineData("é 漢字 space")]
    public void The_app_id_stays_the_one_id_parameter_of_the_store_page(string appId)
    {
        var url = new Uri(MUtils.StoreUrlFor(Page, appId)!);
        var query = HttpUtility.ParseQueryString(url.Query);

        Assert.Equal(("https", "store.example", "/apps/details", ""), (url.Scheme, url.Host, url.AbsolutePath, url.Fragment));
        Assert.Equal("id", Assert.Single(query.AllKeys));
        Assert.Equal(appId, query["id"]);
    }

    /// <summary>
    /// The first two rows lack a usable id and the last two lack a web page; either one is enough
    /// for null.
    /// </summary>
    [Theory]
    [InlineData(Page, "")]
    [InlineData(Page, "   ")]
    [InlineData("javascript:alert(1)", "com.kelvaron.game")]
    [InlineData("", "com.kelvaron.game")]
    public void No_store_page_without_an_id_or_a_web_page(string page, string appId)
    {
        Assert.Null(MUtils.StoreUrlFor(page, appId));
    }

    [Fact]
    public void The_shipped_settings_give_every_service_well_formed_ids_and_hold_no_secret()
    {
        string file = Path.Combine(ContentRoot.Discover(AppContext.BaseDirectory)!, "settings.json");
        string json = File.ReadAllText(file);
        var s = ServiceSettings.Parse(json);

        var vungle = new[] { s.ads.vungle.defaultSet, s.ads.vungle.CN };
        Assert.All(vungle, v => Assert.Matches("^[0-9a-f]{24}$", v.appID));
        Assert.All(vungle, v => Assert.Matches("^[A-Z]+-[0-9]{7}$", v.normalID));
        Assert.All(vungle, v => Assert.Matches("^[A-Z]+-[0-9]{7}$", v.rewardadID));
        // Two sets with two placements each must give four different ids, so one copied from
        // another set or placement is caught.
        Assert.Equal(4, vungle.SelectMany(v => new[] { v.normalID, v.rewardadID }).Distinct().Count());
        Assert.Matches("^[0-9]{7}$", s.ads.video.gameId);
        var play = s.leaderboards.googlePlay;
        Assert.All(new[] { play.leaderboard_level, play.leaderboard_gold, play.leaderboard_kill_virus }, id => Assert.Equal(18, id.Length));
        var huawei = s.leaderboards.huawei;
        Assert.All(new[] { huawei.leaderboardID_countGold, huawei.leaderboardID_countLevel, huawei.leaderboardID_killcount }, id => Assert.Matches("^[0-9a-f]{64}$", id));
        Assert.All(new[] { s.ads.sharEit.interstitialUnitId, s.ads.sharEit.rewardUnitId, s.ads.sharEit.bannerUnitId }, id => Assert.Equal(10, id.Length));
        Assert.NotNull(MUtils.StoreUrlFor(s.store.appDetailsPage, "com.kelvaron.game"));
        Assert.InRange(s.ads.houseAds.fillRate, 0f, 1f);
        // Looks for a key whose name ends in "secret", in any case, followed by a colon; the same
        // word inside a value does not match.
        Assert.DoesNotMatch(new Regex("secret\"\\s*:", RegexOptions.IgnoreCase), json);
    }
}
