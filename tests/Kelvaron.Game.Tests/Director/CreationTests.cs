/*
 * Checks what the game director does when it is created: the first-start quality choice, the daily
 * tick, the growth of the skin record, the calls through GameManager.Links and the opening ad.
 * Most tests open a DirectorScene, set the saved data, screen and links, and only then call
 * Create, which reads them. The day tick and the skin growth are also tested directly as static
 * methods, with their inputs passed in.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Director;

[Collection(DirectorCollection.Name)]
public sealed class CreationTests
{
    /// <summary>
    /// The smaller side decides, whichever way the screen is turned: 720 stays without HD, 721
    /// already gets it.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, false)]
    [InlineData(1280, 720, false)]
    [InlineData(540, 960, false)]
    [InlineData(1080, 1920, true)]
    [InlineData(721, 1280, true)]
    public void First_start_sets_the_quality_default_from_the_smaller_screen_side(int width, int height, bool expectHd)
    {
        using var scene = new DirectorScene();
        Screen.SetSize(width, height);
        // The camera has to exist before Create, which sets its post-processing.
        var camera = new SceneObject("Main Camera").AddComponent<SceneCamera>();

        scene.Create();

        Assert.Equal(expectHd, DirectorScene.Data.isHD);
        Assert.Equal(expectHd, camera.PostProcessing);
        Assert.False(DirectorScene.Data.isFirst);
        // The fallback is 1, so reading 0 proves that the cleared flag was written to the store.
        Assert.Equal(0, Prefs.GetInt("isFirst", 1));
    }

    [Fact]
    public void A_later_start_leaves_the_camera_as_configured()
    {
        using var scene = new DirectorScene();
        Screen.SetSize(720, 1280);
        // With isFirst off, the 720-pixel side no longer decides the quality, and the camera is
        // not matched to isHD either.
        DirectorScene.Data.isFirst = false;
        DirectorScene.Data.isHD = true;
        var camera = new SceneObject("Main Camera").AddComponent<SceneCamera>();
        camera.PostProcessing = false;

        scene.Create();

        Assert.True(DirectorScene.Data.isHD);
        Assert.False(camera.PostProcessing);
    }

    /// <summary>
    /// Exactly 1440 minutes is not yet a new day, 1441 is. The day number runs from 1 to 7 and then
    /// returns to 1, and 4000 minutes still count as one step. Unreadable text advances the day but
    /// keeps the play time, and a date in the future changes nothing.
    /// </summary>
    public static TheoryData<string?, int, int, bool, bool> DayTicks => new()
    {
        // curGiftTime (minutes before now, or a text), dayNum before, expected dayNum, playTime kept, date renewed
        { "null", 0, 1, true, true },
        { "not a date", 3, 4, true, true },
        { "1440", 3, 3, true, false },
        { "1441", 3, 4, false, true },
        { "1441", 7, 1, false, true },
        { "4000", 6, 7, false, true },
        { "-5000", 3, 3, true, false },
    };

    [Theory]
    [MemberData(nameof(DayTicks))]
    public void The_day_tick_starts_a_new_period_only_after_more_than_a_day(string? giftTime, int dayBefore, int dayAfter, bool playTimeKept, bool renewed)
    {
        var now = DirectorScene.Now;
        var data = new _gameData { dayNum = dayBefore, playTime = 42 };
        // A number is taken as minutes before now, so -5000 gives a future date. Any other text
        // goes into the record as it stands.
        data.curGiftTime = int.TryParse(giftTime, out var minutesAgo)
            ? SavedDate.ToText(now.AddMinutes(-minutesAgo))
            : giftTime ?? SavedDate.Never;
        var before = data.curGiftTime;

        GameManager.TickDay(data, now);

        Assert.Equal(dayAfter, data.dayNum);
        Assert.Equal(playTimeKept ? 42 : 0, data.playTime);
        Assert.Equal(renewed ? SavedDate.ToText(now) : before, data.curGiftTime);
    }

    /// <summary>
    /// Blocks are added until the text is at least as long as the catalogue: for 15 skins, 9
    /// characters grow to 14 and then 19.
    /// </summary>
    [Theory]
    [InlineData("1000", 3, "1000")]
    [InlineData("1000", 4, "1000")]
    [InlineData("1000", 5, "100000000")]
    [InlineData("1000", 9, "100000000")]
    [InlineData("1000", 15, "1000000000000000000")]
    [InlineData("100000000", 15, "1000000000000000000")]
    public void The_skin_record_grows_in_blocks_of_five_to_cover_the_catalogue(string flags, int skins, string expected)
    {
        Assert.Equal(expected, GameManager.GrowSkinRecord(flags, skins));
    }

    [Fact]
    public void Creation_ticks_the_day_applies_the_skin_renews_the_lists_and_saves()
    {
        using var scene = new DirectorScene();
        DirectorScene.Data.skinIndex = 3;
        // Two days back is more than the limit, so creation moves dayNum from 2 to 3 and renews
        // the date.
        DirectorScene.Data.curGiftTime = SavedDate.ToText(DirectorScene.Now.AddDays(-2));
        DirectorScene.Data.dayNum = 2;
        var skins = new List<int>();
        var bridgeResets = 0;
        var frameRate = 0;
        // The links are static delegates that Create calls, so they must be in place before it
        // runs.
        GameManager.Links.RolerChangeSkin = skins.Add;
        GameManager.Links.RolerSkinCount = () => 15;
        GameManager.Links.MapResetBridgeItems = () => bridgeResets++;
        GameManager.Links.RequestFrameRate = rate => frameRate = rate;

        var director = scene.Create(firstFrame: false);

        Assert.Same(director, GameManager.Instance);
        Assert.Equal(60, frameRate);
        Assert.Equal([3], skins);
        Assert.Equal(1, bridgeResets);
        Assert.Empty(director.CurVirusCountsInLevels);
        // A single write has to cover all the changes, so the store values below also show that it
        // came after them.
        Assert.Equal(1, scene.Services.Writes);
        // What creation changed is in the store, not only in memory.
        Assert.Equal(3, Prefs.GetInt("dayNum"));
        Assert.Equal(SavedDate.ToText(DirectorScene.Now), Prefs.GetString("curTime"));
        Assert.Equal(SavedDate.ToText(DirectorScene.Now), Prefs.GetString("curGiftTime"));
        // The default text has 4 characters and grows by three blocks of five to cover the 15
        // skins.
        Assert.Equal(19, Prefs.GetString("skinUnlockData").Length);
    }

    /// <summary>
    /// The ad needs both a count of at least 5 and the isFirstRestart flag. Creation clears the
    /// flag in all three rows, even where no ad is shown.
    /// </summary>
    [Theory]
    [InlineData(5, true, true)]
    [InlineData(5, false, false)]
    [InlineData(4, true, false)]
    public void The_opening_ad_shows_once_from_the_fifth_start(int gamePlayNum, bool isFirstRestart, bool expectAd)
    {
        using var scene = new DirectorScene();
        DirectorScene.Data.gamePlayNum = gamePlayNum;
        DirectorScene.Data.isFirstRestart = isFirstRestart;

        scene.Create();

        Assert.Equal(expectAd, scene.Services.Calls.Contains("Ad Must Open_Game False"));
        Assert.False(DirectorScene.Data.isFirstRestart);
        Assert.Contains("ShowBanner", scene.Services.Calls);
    }
}
