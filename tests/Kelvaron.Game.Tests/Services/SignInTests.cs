/*
 * Runs MGooglePlay through sign-in, leaderboards and score posting on top of a LocalPlayGames that
 * stores its data in the fixture's database. The prompt answers from a script and the presenter
 * only records, so each test can check who was asked and which boards were shown. Replacing the
 * static Platform with NewRun imitates a restart of the game: the signed-in state starts afresh
 * while the database, prompt and recordings carry over. The platform is set before the component
 * is created and returned to its default in CleanUp.
 */
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class SignInTests : ServicesFixture
{
    private readonly ScriptedPrompt prompt = new();
    private readonly CapturingBoards boards = new();
    private readonly MGooglePlay play;

    public SignInTests()
    {
        MGooglePlay.Platform = NewRun();
        play = new SceneObject("MGooglePlay").AddComponent<MGooglePlay>();
    }

    protected override void CleanUp() => MGooglePlay.UseDefaultPlatform();

    private sealed class ScriptedPrompt : ISignInPrompt
    {
        public List<string> Asked { get; } = [];

        public bool Answer { get; set; } = true;

        /// <summary>
        /// Answers before returning, so a sign-in is complete by the test's next line and no frames
        /// have to run.
        /// </summary>
        public void Ask(string userName, Action<bool> answer)
        {
            Asked.Add(userName);
            answer(Answer);
        }
    }

    private sealed class CapturingBoards : ILeaderboardPresenter
    {
        public List<string[]> Shown { get; } = [];

        public List<LeaderboardPage> LastPages { get; private set; } = [];

        public void Show(IReadOnlyList<LeaderboardPage> pages)
        {
            Shown.Add(pages.Select(p => p.Id).ToArray());
            LastPages = pages.ToList();
        }
    }

    /// <summary>
    /// The order of this board list is the order in which the tests expect all boards to be shown.
    /// </summary>
    private LocalPlayGames NewRun(string user = "ada") => new(() => Database, prompt, boards, () => user, () => DateTime.UtcNow,
        () => [("BOARD_LEVEL", "Levels passed"), ("BOARD_GOLD", "Coins collected"), ("BOARD_KILL", "Viruses pushed off")]);

    private long StoredScores()
    {
        using var connection = Database.Open();
        using var count = ServicesDatabase.Command(connection, "SELECT COUNT(*) FROM leaderboard_scores");
        // SQLite hands COUNT(*) back as a boxed long, so it has to be unboxed as long; a direct
        // cast to int would throw.
        return (long)count.ExecuteScalar()!;
    }

    [Fact]
    public void The_first_leaderboard_press_signs_in_and_shows_every_board_and_the_next_shows_the_level_board()
    {
        // A press while signed out shows all the boards once sign-in succeeds, even though one was
        // named. Once signed in, the named board is shown alone, and an empty id brings up all of
        // them.
        play.ShowLeaderboard("BOARD_LEVEL");

        Assert.Equal(["ada"], prompt.Asked);
        Assert.True(MGooglePlay.Authenticated());
        Assert.Equal([["BOARD_LEVEL", "BOARD_GOLD", "BOARD_KILL"]], boards.Shown);
        Assert.Contains("没有登录", AllLines);
        Assert.Contains("++++++++++++登录成功++++++++++++", AllLines);

        play.ShowLeaderboard("BOARD_LEVEL");
        play.ShowLeaderboard("");

        Assert.Single(prompt.Asked);
        Assert.Equal([["BOARD_LEVEL", "BOARD_GOLD", "BOARD_KILL"], ["BOARD_LEVEL"], ["BOARD_LEVEL", "BOARD_GOLD", "BOARD_KILL"]], boards.Shown);
    }

    [Fact]
    public void A_declined_sign_in_shows_nothing_and_asks_again_next_time()
    {
        prompt.Answer = false;

        play.ShowLeaderboard("BOARD_LEVEL");
        // A refusal is not remembered by ShowLeaderboard, so the second press asks again and the
        // name is recorded twice.
        play.ShowLeaderboard("BOARD_LEVEL");

        Assert.False(MGooglePlay.Authenticated());
        Assert.Empty(boards.Shown);
        Assert.Equal(["ada", "ada"], prompt.Asked);
        Assert.Contains("google login 失败", AllLines);
    }

    [Fact]
    public void Scores_posted_while_signed_out_are_dropped_and_later_ones_make_the_boards()
    {
        // A score posted before sign-in is neither stored nor queued: this 7 does not turn up
        // after the login below.
        play.PostScore(7, "BOARD_LEVEL");
        Assert.Equal(0, StoredScores());
        Assert.Equal(["没有登录"], AllLines);

        play.Login(_ => { });
        play.PostScore(3, "BOARD_LEVEL");
        play.PostScore(9, "BOARD_LEVEL");
        play.PostScore(5, "BOARD_LEVEL");
        play.PostScore(40, "BOARD_GOLD");
        MGooglePlay.Platform = NewRun("grace");
        play.Login(_ => { });
        play.PostScore(6, "BOARD_LEVEL");
        play.PostScore(1, "NOT_A_BOARD");

        // Every accepted post keeps its own row: 3, 9, 5 and 40 from ada and 6 from grace make
        // five. The unknown board adds none and logs False.
        Assert.Equal(5, StoredScores());
        Assert.Contains("分数post score : False", AllLines);
        var top = MGooglePlay.Platform.TopScores("BOARD_LEVEL");
        // The ranking takes one entry per player, the best one, so ada's 3 and 5 do not push grace
        // down from second place.
        Assert.Equal([(1, "ada", 9L), (2, "grace", 6L)], top.Select(e => (e.Rank, e.Player, e.Score)));
    }

    [Fact]
    public void The_confirmation_is_asked_once_across_runs_until_the_player_signs_out()
    {
        play.Login(_ => { });
        // The new run is signed out at first, but Login finds the earlier confirmation in the
        // shared database and succeeds without a second prompt.
        MGooglePlay.Platform = NewRun();
        Assert.False(MGooglePlay.Authenticated());

        var results = new List<bool>();
        play.Login(results.Add);
        Assert.Equal([true], results);
        Assert.Single(prompt.Asked);

        // Signing out also forgets the stored confirmation, which is why the next run has to
        // prompt again.
        play.SignOut();
        MGooglePlay.Platform = NewRun();
        play.Login(results.Add);
        Assert.Equal(2, prompt.Asked.Count);
    }

    [Fact]
    public void Authenticating_prompts_at_most_once_a_run_and_always_reports_true()
    {
        prompt.Answer = false;
        var results = new List<bool>();

        // The first call prompts and logs the refusal as Canceled; the second logs
        // UiSignInRequired without prompting. Both callbacks receive true regardless, so the
        // result says nothing about being signed in, and Authenticated() has to be asked for that.
        play.Authenticating(results.Add);
        play.Authenticating(results.Add);

        Assert.Equal([true, true], results);
        Assert.Single(prompt.Asked);
        Assert.Equal(["Canceled", "UiSignInRequired"], AllLines);
        Assert.False(MGooglePlay.Authenticated());
    }
}
