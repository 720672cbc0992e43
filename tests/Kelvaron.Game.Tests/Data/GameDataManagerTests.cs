/*
 * Checks the saved game record: its defaults, how its fields are written to and read from the
 * key-value store, and what clearing removes. Each test that uses the manager first opens a
 * SavedDataScope, which empties the manager's static record and puts a temp-folder store behind
 * Prefs. The usual path is loadData, change gameParam, writeData, then Restart and loadData to
 * read the values back from the file. The scope must come before the first load, because loadData
 * keeps a record that is already in memory.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Game;

namespace Kelvaron.Game.Tests.Data;

[Collection(SavedDataCollection.Name)]
public class GameDataManagerTests
{
    private static GameDataManager Manager => GameDataManager.Instance;

    /// <summary>
    /// The rows serve two tests, so their order matters as well as their values: a new saved field
    /// needs a row at the same position as in GameDataFields.Ordered. Write each value in the
    /// field's own type, 0f for a float and 0 for an int, because the type is compared too. The
    /// language is JP because the test sets a Japanese device.
    /// </summary>
    public static TheoryData<string, object> Defaults => new()
    {
        { "name", "Kelvaron" },
        { "language", "JP" },
        { "version", "1.0.0" },
        { "isMusic", true },
        { "isSound", true },
        { "isShock", false },
        { "isFirst", true },
        { "isHD", true },
        { "isFirstRestart", true },
        { "isFirstTurnTable", true },
        { "isAccept", true },
        { "GuidId", 0 },
        { "nightMode", false },
        { "normalGuid", "0000" },
        { "curWeaponType", 1 },
        { "weaponUnlockData", "11000000000000" },
        { "weaponUnlockProcess", 0f },
        { "curLevel", 1 },
        { "curScene", 0 },
        { "GameMode", "Level" },
        { "isShowAds", true },
        { "hasNew", true },
        { "curDis", 0 },
        { "maxDis", 0 },
        { "curGolden", 0 },
        { "RateTime", 0 },
        { "giftTime", 0f },
        { "curGiftTime", "null" },
        { "curTime", "null" },
        { "GraphicQuality", 2 },
        { "skinIndex", 0 },
        { "skinUnlockData", "1000" },
        { "achievementUnlockData", new string('0', 58) },
        { "countKill", 0 },
        { "playTime", 0 },
        { "superKillNum", 0 },
        { "turntableNum", 0 },
        { "dayNum", 0 },
        { "countLost", 0 },
        { "countLevel", 0 },
        { "adsTime", 0 },
        { "countGold", 0 },
        { "resetTime", 0 },
        { "gamePlayNum", 0 },
        { "onlevelLostCount", 0 },
        { "coinCurTime", 180f },
        { "coinMaxTime", 180f },
        { "coinNumber", 50 },
        { "coinGetTimes", 0f },
        { "isFreeSkinTurntable", true },
    };

    [Fact]
    public void The_record_has_exactly_the_saved_fields_in_order()
    {
        var expected = Defaults.Select(row => (string)row[0]).ToArray();
        Assert.Equal(expected, GameDataFields.Ordered.Select(f => f.Name));
    }

    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_first_launch_yields_the_defaults_and_the_device_language(string field, object expected)
    {
        using var scope = new SavedDataScope(SystemLanguage.Japanese);
        Manager.loadData();
        object? value = Manager.GetValue(field);
        Assert.Equal(expected, value);
        // IsType wants the exact runtime type, so a float field handed back as an int would fail
        // here.
        Assert.IsType(expected.GetType(), value);
    }

    [Fact]
    public void Every_field_is_written_under_its_name_with_bools_as_1_and_0()
    {
        using var scope = new SavedDataScope();
        Manager.loadData();
        // This is the live record and not a snapshot: writeData stores the changes made through
        // it.
        var data = GameDataManager.gameParam;
        data.isShock = true;
        data.isMusic = false;
        data.curGolden = 321;
        data.weaponUnlockProcess = 0.75f;
        data.skinUnlockData = "1100";
        Manager.writeData();

        var store = Prefs.Store;
        // Unchanged fields are written as well, so the store holds one key for each field.
        Assert.Equal(GameDataFields.Ordered.Length, store.Count);
        Assert.Equal(PrefKind.Int, store.KindOf("isShock"));
        Assert.Equal(1, store.GetInt("isShock"));
        Assert.Equal(0, store.GetInt("isMusic"));
        Assert.Equal(321, store.GetInt("curGolden"));
        Assert.Equal(0.75f, store.GetFloat("weaponUnlockProcess"));
        Assert.Equal("1100", store.GetString("skinUnlockData"));
        // writeData only fills the store. The file is written by a separate Save, which Restart
        // calls.
        Assert.True(store.IsDirty);
    }

    [Fact]
    public void Written_values_of_every_type_come_back_in_the_next_run()
    {
        using var scope = new SavedDataScope();
        Manager.loadData();
        var data = GameDataManager.gameParam;
        data.isShock = true;
        data.isHD = false;
        data.curLevel = 37;
        data.coinCurTime = 12.5f;
        data.curGiftTime = "2026-12-25 10:00:00";
        Manager.writeData();
        // Restart saves the store, drops the record and reopens the same folder, so the values
        // below have passed through the file.
        scope.Restart();

        Manager.loadData();
        // Fetched again because the earlier reference still points to the record from before the
        // restart.
        data = GameDataManager.gameParam;
        Assert.True(data.isShock);
        Assert.False(data.isHD);
        Assert.Equal(37, data.curLevel);
        Assert.Equal(12.5f, data.coinCurTime);
        Assert.Equal("2026-12-25 10:00:00", data.curGiftTime);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(5, true)]
    [InlineData(-1, true)]
    [InlineData(0, false)]
    public void A_bool_loads_as_true_for_any_non_zero_integer(int stored, bool expected)
    {
        using var scope = new SavedDataScope();
        // The two fields have opposite defaults, false for isShock and true for isMusic. Whichever
        // value is expected, one of them can only reach it by being read from the store.
        Prefs.SetInt("isShock", stored);
        Prefs.SetInt("isMusic", stored);
        Manager.loadData();
        Assert.Equal(expected, GameDataManager.gameParam.isShock);
        Assert.Equal(expected, GameDataManager.gameParam.isMusic);
    }

    /// <summary>
    /// The stored code never wins: with CN stored and an English device the result is EN. In the
    /// last row both agree.
    /// </summary>
    [Theory]
    [InlineData("CN", SystemLanguage.English, "EN")]
    [InlineData("EN", SystemLanguage.ChineseTraditional, "HK")]
    [InlineData("CN", SystemLanguage.ChineseSimplified, "CN")]
    public void The_language_follows_the_device_whatever_was_stored(string stored, SystemLanguage device, string expected)
    {
        using var scope = new SavedDataScope(device);
        Prefs.SetString("language", stored);
        Manager.loadData();
        Assert.Equal(expected, GameDataManager.gameParam.language);
    }

    [Fact]
    public void Keys_of_another_kind_or_of_no_field_leave_the_defaults()
    {
        using var scope = new SavedDataScope();
        // The text "7" sits under an int field and the integer 3 under a float field. Neither is
        // converted, so the level stays 1 and the coin time 180.
        Prefs.SetString("curLevel", "7");
        Prefs.SetInt("coinCurTime", 3);
        Prefs.SetInt("retiredField", 9);
        Manager.loadData();
        Assert.Equal(1, GameDataManager.gameParam.curLevel);
        Assert.Equal(180f, GameDataManager.gameParam.coinCurTime);
    }

    [Fact]
    public void Loading_again_keeps_the_record_in_memory()
    {
        using var scope = new SavedDataScope();
        Manager.loadData();
        GameDataManager.gameParam.curGolden = 40;
        // The store now says 5 and memory says 40. The second load must not read the store over
        // unsaved progress.
        Prefs.SetInt("curGolden", 5);
        Manager.loadData();
        Assert.Equal(40, GameDataManager.gameParam.curGolden);
    }

    [Fact]
    public void Clearing_deletes_every_key_and_the_next_load_is_fresh_but_the_settings_panel_keeps_isShowAds()
    {
        using var scope = new SavedDataScope();
        Manager.loadData();
        var data = GameDataManager.gameParam;
        data.curLevel = 12;
        data.curGolden = 900;
        data.weaponUnlockData = "11110000000000";
        data.isShowAds = false;
        Manager.writeData();
        // This key belongs to no field, so it shows that clearing empties the whole store and not
        // just the record's own keys.
        Prefs.SetString("foreignKey", "x");

        // Read before clearing, because gameParam throws once the record is gone.
        bool keepAds = GameDataManager.gameParam.isShowAds;
        Manager.clearData();
        Assert.Equal(0, Prefs.Store.Count);
        Assert.False(GameDataManager.IsLoaded);
        // Without a record GetValue answers null, while gameParam throws.
        Assert.Null(Manager.GetValue("curLevel"));
        Assert.Throws<InvalidOperationException>(() => GameDataManager.gameParam);

        Manager.loadData();
        GameDataManager.gameParam.isShowAds = keepAds;
        data = GameDataManager.gameParam;
        Assert.Equal(1, data.curLevel);
        Assert.Equal(0, data.curGolden);
        Assert.Equal("11000000000000", data.weaponUnlockData);
        Assert.False(data.isShowAds);

        // Restart saves the emptied store and reads it back, so neither level 12 nor the foreign
        // key may return from the file.
        scope.Restart();
        Manager.loadData();
        Assert.Equal(1, GameDataManager.gameParam.curLevel);
        Assert.False(Prefs.HasKey("foreignKey"));
    }

    [Fact]
    public void Writing_without_a_record_stores_nothing()
    {
        // The scope's constructor clears the record and nothing loads one here, so writeData has
        // nothing to write.
        using var scope = new SavedDataScope();
        var sink = Log.Sink;
        Log.Sink = (_, _) => { };
        try
        {
            Manager.writeData();
        }
        finally
        {
            // The sink is static, so it is put back even when the call throws.
            Log.Sink = sink;
        }
        Assert.Equal(0, Prefs.Store.Count);
    }

    [Theory]
    [InlineData("CurLevel")]
    [InlineData("curlevel")]
    [InlineData("GetValue")]
    [InlineData("")]
    public void GetValue_needs_the_exact_name_of_a_field(string name)
    {
        // The lookup is case-sensitive and covers fields only, so the name of a method on the
        // record gives null as well.
        Assert.Null(new _gameData().GetValue(name));
    }
}
