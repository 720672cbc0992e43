using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>
/// The back key: a first press shows a toast, a second press within the next 119 frames quits. The home key and
/// the quit add the minutes played since the main scene started to the saved play time.
/// </summary>
public sealed class ExitController : Singleton_Persistent<ExitController>
{
    /// <summary>The back-press counter returns to idle once it passes this many frames.</summary>
    public const int EscapeWindowFrames = 120;

    public const string ShowAdTag = "111ShowAD";

    public bool _isInstanced;
    public int escapeTimes;
    public int gamePlayTime;

    internal Func<string> language = MUtils.getSysLanguage;
    internal Action<string> showToast = static text => ExternalTool.Instance?.ShowToastText(text);
    internal Action quit = Application.RequestQuit;
    internal Action<string> killDelayedCall = static tag => MUtils.Instance.KillDoBeforeTime(tag);

    // Its own creation step: it is registered only by the lazy lookup of the singleton base.
    protected override void Awake()
    {
        escapeTimes = 0;
        if (Transform.Parent is null) Kelvaron.Engine.Scenes.SceneObject.DontDestroyOnLoad(SceneObject);
    }

    /// <summary>Arms the back key.</summary>
    public void init() => _isInstanced = true;

    protected override void Update() => Tick(Input.Current);

    internal void Tick(in InputState input)
    {
        if (!_isInstanced) return;

        if (input.BackReleased)
        {
            int before = escapeTimes;
            escapeTimes += 1;
            if (before == 0) showToast(ExitToastText(language()));
            if (escapeTimes >= 2)
            {
                TrackExit();
                killDelayedCall(ShowAdTag);
                gamePlayTime = 0;
                quit();
            }
        }
        if (input.HomeReleased) TrackExit();

        if (escapeTimes > 0)
        {
            escapeTimes += 1;
            if (escapeTimes > EscapeWindowFrames) escapeTimes = 0;
        }
    }

    public static string ExitToastText(string languageCode) => languageCode switch
    {
        "CN" => "再次按下返回键退出游戏",
        "HK" => "再次按下返回鍵退出遊戲",
        "JP" => "本当に閉じるませんか",
        "RU" => "Вы действительно хотите выйти из игры",
        "PT" => "Tem certeza de que quer sair do jogo",
        _ => "Press again to EXIT",
    };

    /// <summary>
    /// Adds the whole minutes since <c>curTime</c> to <c>playTime</c> and saves. <c>curTime</c> moves on by the
    /// minutes counted, so a later call (the home key, then the quit or the game over) counts only what came after.
    /// </summary>
    public void TrackExit() => TrackExit(DeviceClock.Now);

    internal static void TrackExit(DateTime now)
    {
        if (!GameDataManager.IsLoaded) return;
        AddPlayTime(GameDataManager.gameParam, now);
        // Always written: callers count on it to store the counters they changed just before.
        GameDataManager.Instance.writeData();
    }

    /// <summary>Adds the whole minutes from <c>curTime</c> to <paramref name="now"/>; a clock set back adds nothing.</summary>
    internal static void AddPlayTime(_gameData data, DateTime now)
    {
        if (SavedDate.Parse(data.curTime) is not { } since) return;
        int minutes = SavedDate.WholeMinutesBetween(since, now);
        if (minutes <= 0) return;
        data.playTime += minutes;
        data.curTime = SavedDate.ToText(since.AddMinutes(minutes));
    }
}
