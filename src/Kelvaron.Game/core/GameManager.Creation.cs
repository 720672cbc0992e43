using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game;

public sealed partial class GameManager
{
    public const int TargetFrameRate = 60;

    /// <summary>A screen whose smaller side is at most this many pixels starts without post-processing.</summary>
    public const int HdMinSide = 720;

    /// <summary>A new day period starts when more than this many whole minutes have passed since the last one.</summary>
    public const int DayMinutes = 1440;

    public const int DaysPerCycle = 7;

    private void RunCreationChecks()
    {
        Links.RequestFrameRate?.Invoke(TargetFrameRate);
        GameDataManager.Instance.loadData();
        var data = GameDataManager.gameParam;
        var now = DeviceClock.Now;
        data.curTime = SavedDate.ToText(now);

        if (data.isFirst)
        {
            ApplyFirstStartQuality(data);
        }

        TickDay(data, now);

        CurVirusCountsInLevels = [];
        Links.MapResetBridgeItems?.Invoke();
        Links.RolerChangeSkin?.Invoke(data.skinIndex);

        if (Links.RolerSkinCount?.Invoke() is { } skinCount)
        {
            data.skinUnlockData = GrowSkinRecord(data.skinUnlockData, skinCount);
        }

        Services.WriteData();
    }

    private static void ApplyFirstStartQuality(_gameData data)
    {
        if (Math.Min(Screen.Width, Screen.Height) <= HdMinSide)
        {
            data.isHD = false;
        }

        if (SceneCamera.Main is { } camera)
        {
            camera.PostProcessing = data.isHD;
        }

        data.isFirst = false;
    }

    /// <summary>
    /// Starts a new day period on the first start and whenever more than a day has passed since the last one.
    /// A date that cannot be read counts as never set.
    /// </summary>
    internal static void TickDay(_gameData data, DateTime now)
    {
        if (SavedDate.Parse(data.curGiftTime) is not { } last)
        {
            data.curGiftTime = SavedDate.ToText(now);
            data.dayNum += 1;
            return;
        }

        if (SavedDate.WholeMinutesBetween(last, now) <= DayMinutes)
        {
            return;
        }

        data.curGiftTime = SavedDate.ToText(now);
        data.dayNum += 1;
        data.playTime = 0;
        if (data.dayNum > DaysPerCycle)
        {
            data.dayNum = 1;
        }
    }

    /// <summary>Pads the skin flags with locked blocks of five so that they cover a catalogue of <paramref name="skinCount"/>.</summary>
    internal static string GrowSkinRecord(string flags, int skinCount)
    {
        var length = flags.Length;
        if (skinCount < length)
        {
            return flags;
        }

        var blocks = (skinCount - length + 4) / 5;
        return blocks == 0 ? flags : flags + string.Concat(Enumerable.Repeat("00000", blocks));
    }
}
