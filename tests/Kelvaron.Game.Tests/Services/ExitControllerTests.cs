/*
 * Tests the exit by two back presses in ExitController and its counting of play time. Controller
 * replaces the toast, quit, delayed-call and language functions, and leaves the component unarmed
 * until a test calls init. Tests call Tick by hand, so the window between two presses is measured
 * in ticks. AddPlayTime is tested on its own, with a _gameData object and given times.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class ExitControllerTests : ServicesFixture
{
    private readonly List<string> toasts = [];
    private readonly List<string> killed = [];
    private int quits;

    private ExitController Controller(string language = "EN")
    {
        var exit = new SceneObject("ExitController").AddComponent<ExitController>();
        exit.showToast = toasts.Add;
        exit.quit = () => quits++;
        exit.killDelayedCall = killed.Add;
        exit.language = () => language;
        return exit;
    }

    private static readonly InputState Idle = default;
    private static readonly InputState Back = new() { BackReleased = true };

    /// <summary>Presses back at frame 0 and again <paramref name="later"/> frames after.</summary>
    private static void PressTwice(ExitController exit, int later)
    {
        // The second press comes exactly that many ticks after the first: 120 means 119 idle ticks
        // between them, and 1 means none.
        exit.Tick(Back);
        for (int i = 1; i < later; i++) exit.Tick(Idle);
        exit.Tick(Back);
    }

    /// <summary>
    /// The window leaves out its end: 119 ticks still quit, while 120 bring the toast again.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(60, true)]
    [InlineData(119, true)]
    [InlineData(120, false)]
    [InlineData(121, false)]
    [InlineData(400, false)]
    public void A_second_back_press_within_the_window_quits_and_a_later_one_shows_the_toast_again(int later, bool quitsGame)
    {
        var exit = Controller();
        exit.init();
        // A non-zero start lets the last check tell a reset to 0 from no change.
        exit.gamePlayTime = 33;

        PressTwice(exit, later);

        Assert.Equal(quitsGame ? 1 : 0, quits);
        // The press that quits shows no toast of its own; a late one shows a second.
        Assert.Equal(quitsGame ? 1 : 2, toasts.Count);
        Assert.Equal(quitsGame ? ["111ShowAD"] : [], killed);
        Assert.Equal(quitsGame ? 0 : 33, exit.gamePlayTime);
    }

    [Fact]
    public void An_unarmed_controller_ignores_the_back_key()
    {
        var exit = Controller();

        // Presses one tick apart would quit if init had been called.
        PressTwice(exit, 1);

        Assert.Equal((0, 0, 0), (quits, toasts.Count, exit.escapeTimes));
    }

    [Fact]
    public void The_armed_controller_survives_a_scene_load_with_its_count()
    {
        var exit = Controller();
        exit.init();
        exit.Tick(Back);
        Directory.CreateDirectory(Path.Combine(Root, "content", "Scenes"));
        // The new scene lists only another object, so the controller has to be carried over to
        // survive.
        File.WriteAllText(Path.Combine(Root, "content", "Scenes", "Next.json"), """[ { "name": "Other" } ]""");

        Assert.True(SceneManager.LoadScene("Next"));
        Frames(1);
        // Quits only if the press made before the load still counts.
        exit.Tick(Back);

        Assert.False(exit.SceneObject.IsDestroyed);
        Assert.Equal(1, quits);
    }

    [Theory]
    [InlineData("CN", "再次按下返回键退出游戏")]
    [InlineData("HK", "再次按下返回鍵退出遊戲")]
    [InlineData("JP", "本当に閉じるませんか")]
    [InlineData("RU", "Вы действительно хотите выйти из игры")]
    [InlineData("PT", "Tem certeza de que quer sair do jogo")]
    [InlineData("EN", "Press again to EXIT")]
    [InlineData("DE", "Press again to EXIT")]
    public void The_toast_speaks_the_device_language(string language, string text)
    {
        var exit = Controller(language);
        exit.init();

        exit.Tick(Back);

        Assert.Equal([text], toasts);
    }

    /// <summary>
    /// 90 seconds are 1.5 minutes and round to 2, 150 are 2.5 and also round to 2, and 29 are less
    /// than half a minute. A clock set back, or a curTime without a usable date, adds nothing.
    /// </summary>
    public static TheoryData<string, int, int> PlayTimes => new()
    {
        // curTime, then the seconds played before the exit is tracked: minutes added (halves to even).
        { "2026-03-01 10:00:00", 90, 2 },
        { "2026-03-01 10:00:00", 150, 2 },
        { "2026-03-01 10:00:00", 29, 0 },
        { "2026-03-01 10:00:00", -600, 0 },
        { SavedDate.Never, 600, 0 },
        { "not a date", 600, 0 },
    };

    [Theory]
    [MemberData(nameof(PlayTimes))]
    public void Tracking_the_exit_adds_the_whole_minutes_played(string curTime, int seconds, int added)
    {
        var data = new _gameData { curTime = curTime, playTime = 5 };
        // Where Parse gives null, a fixed date is used so that there is still a time to pass in.
        var start = SavedDate.Parse(curTime) ?? new DateTime(2026, 3, 1, 10, 0, 0);

        ExitController.AddPlayTime(data, start.AddSeconds(seconds));

        Assert.Equal(5 + added, data.playTime);
    }

    [Fact]
    public void The_home_key_then_the_quit_count_the_same_minutes_only_once()
    {
        var start = new DateTime(2026, 3, 1, 10, 0, 0);
        var data = new _gameData { curTime = SavedDate.ToText(start) };

        ExitController.AddPlayTime(data, start.AddMinutes(10).AddSeconds(20));
        ExitController.AddPlayTime(data, start.AddMinutes(12).AddSeconds(50));

        // The first call counts 10 minutes, which leaves 3 for the second: from 10:10:00 to
        // 10:12:50 is 2.83 minutes. Measured from 10:10:20 it would be 2.5, which rounds to 2 and
        // loses a minute.
        Assert.Equal(13, data.playTime);
    }
}
