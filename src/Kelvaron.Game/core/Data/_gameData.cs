namespace Kelvaron.Game;

/// <summary>
/// Everything the game remembers between runs. Each field is stored under its own name; the declaration order is
/// the order of loading and writing.
/// </summary>
public sealed class _gameData
{
    public string name = "Kelvaron";
    public string language = "EN";
    public string version = "1.0.0";
    public bool isMusic = true;
    public bool isSound = true;
    public bool isShock = false;
    public bool isFirst = true;
    public bool isHD = true;
    public bool isFirstRestart = true;
    public bool isFirstTurnTable = true;
    public bool isAccept = true;
    public int GuidId = 0;
    public bool nightMode = false;
    public string normalGuid = "0000";
    public int curWeaponType = 1;
    public string weaponUnlockData = "11000000000000";
    public float weaponUnlockProcess = 0;
    public int curLevel = 1;
    public int curScene = 0;
    public string GameMode = "Level";
    public bool isShowAds = true;
    public bool hasNew = true;
    public int curDis = 0;
    public int maxDis = 0;
    public int curGolden = 0;
    public int RateTime = 0;
    public float giftTime = 0;
    public string curGiftTime = SavedDate.Never;
    public string curTime = SavedDate.Never;
    public int GraphicQuality = 2;
    public int skinIndex = 0;
    public string skinUnlockData = "1000";
    public string achievementUnlockData = new('0', 58);
    public int countKill = 0;
    public int playTime = 0;
    public int superKillNum = 0;
    public int turntableNum = 0;
    public int dayNum = 0;
    public int countLost = 0;
    public int countLevel = 0;
    public int adsTime = 0;
    public int countGold = 0;
    public int resetTime = 0;
    public int gamePlayNum = 0;
    public int onlevelLostCount = 0;
    public float coinCurTime = 180;
    public float coinMaxTime = 180;
    public int coinNumber = 50;
    public float coinGetTimes = 0;
    public bool isFreeSkinTurntable = true;

    /// <summary>The current value of the field with exactly this name, or null when there is no such field.</summary>
    public object? GetValue(string propertyName) =>
        GameDataFields.Find(propertyName)?.GetValue(this);
}
