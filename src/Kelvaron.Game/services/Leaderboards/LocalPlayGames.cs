/*
 * Signs the desktop user in, stores posted scores in SQLite and turns the best of them into ranked
 * pages for a presenter. Sign-in tries the cheapest way first: already signed in, then a stored
 * confirmation, then the prompt. Posting needs a signed-in player and a listed board, while
 * reading and showing boards does not. Database, clock, user name, board list and both screens
 * come in through the constructor, and Default wires them to the real ones. A missing database or
 * a storage failure shows up as false or an empty list instead of an exception.
 */
using System.Globalization;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>
/// The games service of the desktop build. The player signs in as the desktop user after confirming it once
/// (the confirmation is kept in services.db); every run starts signed out. Scores go to services.db and the
/// leaderboards show each player's best score per board.
/// </summary>
public sealed class LocalPlayGames
{
    public const int EntriesShown = 10;

    /// <summary>Rows per board when all boards share the screen.</summary>
    public const int EntriesShownInList = 5;

    private static LocalPlayGames? s_default;

    /// <summary>
    /// Asked again for each operation, because the data folder may not be set yet (null) or may
    /// change during the run.
    /// </summary>
    private readonly Func<ServicesDatabase?> _database;
    private readonly ISignInPrompt _prompt;
    private readonly ILeaderboardPresenter _presenter;
    private readonly Func<string> _osUser;
    private readonly Func<DateTime> _utcNow;
    private readonly Func<IReadOnlyList<(string Id, string Title)>> _boards;
    /// <summary>
    /// Callbacks of every sign-in request made while the prompt is up; null means that no prompt is
    /// open.
    /// </summary>
    private List<Action<bool>>? _waitingForAnswer;
    /// <summary>
    /// Set when the prompt is first shown and not cleared by SignOut, so CanPromptOnce gets one
    /// question per run whatever the answer was.
    /// </summary>
    private bool _promptedThisRun;

    public LocalPlayGames(Func<ServicesDatabase?> database, ISignInPrompt prompt, ILeaderboardPresenter presenter,
        Func<string> osUser, Func<DateTime> utcNow, Func<IReadOnlyList<(string Id, string Title)>> boards)
    {
        _database = database;
        _prompt = prompt;
        _presenter = presenter;
        _osUser = osUser;
        _utcNow = utcNow;
        _boards = boards;
    }

    public static LocalPlayGames Default
    {
        // Built on first use. The lambdas put off reading the database, user name and settings
        // until an operation needs them.
        get => s_default ??= new LocalPlayGames(() => ServicesDatabase.Default, SignInPromptOverlay.Prompt, LeaderboardOverlay.Presenter,
            () => Environment.UserName, () => DateTime.UtcNow, BoardsInSettings);
        set => s_default = value;
    }

    public bool RequestIdToken { get; private set; }

    public bool DebugLogEnabled { get; set; }

    public bool IsActivated { get; private set; }

    public bool IsAuthenticated => UserName is not null;

    /// <summary>The signed-in player's name, or null while signed out.</summary>
    public string? UserName { get; private set; }

    public void Initialize(bool requestIdToken) => RequestIdToken = requestIdToken;

    public void Activate() => IsActivated = true;

    /// <summary>An interactive sign-in: asks the player unless they confirmed before.</summary>
    public void Authenticate(Action<bool> done) =>
        Authenticate(SignInInteractivity.CanPromptAlways, status => done(status == SignInStatus.Success));

    /// <summary>
    /// Calls done at once, before returning, unless the player has to be asked; then done waits for
    /// the prompt's answer. Callers must cope with both.
    /// </summary>
    public void Authenticate(SignInInteractivity interactivity, Action<SignInStatus> done)
    {
        if (IsAuthenticated)
        {
            done(SignInStatus.Success);
            return;
        }
        string user = _osUser();
        if (string.IsNullOrWhiteSpace(user))
        {
            done(SignInStatus.InternalError);
            return;
        }
        // A confirmation from an earlier run signs the player in without a question, even with
        // NoPrompt.
        if (IsConfirmed(user))
        {
            SignedIn(user);
            done(SignInStatus.Success);
            return;
        }
        // CanPromptAlways may ask again after a refusal, CanPromptOnce only if nothing has been
        // asked in this run, and NoPrompt not at all.
        bool mayAsk = interactivity == SignInInteractivity.CanPromptAlways
            || (interactivity == SignInInteractivity.CanPromptOnce && !_promptedThisRun);
        if (!mayAsk)
        {
            done(SignInStatus.UiSignInRequired);
            return;
        }

        // Read before the list is created: only the request that finds it null opens the prompt.
        // Later ones just join the list, so two requests in a row show one question and both get
        // its answer.
        bool firstAsker = _waitingForAnswer is null;
        (_waitingForAnswer ??= []).Add(ok => done(ok ? SignInStatus.Success : SignInStatus.Canceled));
        if (!firstAsker) return;
        _promptedThisRun = true;
        _prompt.Ask(user, yes =>
        {
            // The sign-in holds for this run even if the confirmation cannot be stored; the next
            // run then asks again.
            if (yes)
            {
                Confirm(user);
                SignedIn(user);
            }
            // The list is detached before the callbacks run, so a callback that signs in again
            // after a refusal opens a new prompt instead of adding to the list being walked.
            var waiting = _waitingForAnswer ?? [];
            _waitingForAnswer = null;
            foreach (var callback in waiting) callback(yes);
        });
    }

    /// <summary>Signs out and forgets the confirmation, so the next sign-in asks again.</summary>
    public void SignOut()
    {
        // Does nothing while signed out, so the stored confirmation is deleted only for the player
        // signed in during this run.
        if (UserName is not { } user) return;
        UserName = null;
        Write("DELETE FROM player_accounts WHERE user_name = $user", ("$user", user));
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (UserName is not { } player || !IsKnownBoard(leaderboardId))
        {
            if (DebugLogEnabled) Log.Info($"games: score for '{leaderboardId}' refused");
            done(false);
            return;
        }
        // Every post adds a row, even one below the player's best; the best is picked when the
        // scores are read.
        bool stored = Write("INSERT INTO leaderboard_scores (leaderboard, player, score, posted_at) VALUES ($board, $player, $score, $at)",
            ("$board", leaderboardId), ("$player", player), ("$score", score), ("$at", Stamp(_utcNow())));
        done(stored);
    }

    public void ShowLeaderboardUI(string leaderboardId)
    {
        // A tuple's default has null fields, so a null Id below means that no board matched.
        var board = _boards().FirstOrDefault(b => b.Id == leaderboardId);
        if (board.Id is null)
        {
            Log.Warning($"games: no leaderboard '{leaderboardId}'");
            return;
        }
        _presenter.Show([Page(board.Id, board.Title, EntriesShown)]);
    }

    public void ShowLeaderboardUI() => _presenter.Show(_boards().Select(b => Page(b.Id, b.Title, EntriesShownInList)).ToArray());

    /// <summary>The best score of each player on the board, best first.</summary>
    public IReadOnlyList<LeaderboardEntry> TopScores(string leaderboardId, int count = EntriesShown)
    {
        var db = _database();
        if (db is null) return [];
        try
        {
            // Opened inside the try, so a file that cannot be opened gives an empty list just like
            // a failed query.
            using var connection = db.Open();
            // The subquery keeps only rows equal to the player's own maximum, and the grouping
            // folds repeats into one with the earliest time. Posts of 50, 80 and 80 give a single
            // entry of 80, dated by the first 80. Between players with equal scores, whoever
            // reached it first ranks higher.
            using var query = ServicesDatabase.Command(connection,
                "SELECT s.player, s.score, MIN(s.posted_at) AS reached_at FROM leaderboard_scores s " +
                "WHERE s.leaderboard = $board AND s.score = " +
                "(SELECT MAX(b.score) FROM leaderboard_scores b WHERE b.leaderboard = $board AND b.player = s.player) " +
                "GROUP BY s.player ORDER BY s.score DESC, reached_at ASC LIMIT $count",
                ("$board", leaderboardId), ("$count", count));
            using var reader = query.ExecuteReader();
            var entries = new List<LeaderboardEntry>();
            while (reader.Read())
            {
                var at = DateTime.Parse(reader.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
                // Rank is the position in the sorted result, starting at 1, so tied scores still
                // get different ranks.
                entries.Add(new LeaderboardEntry(entries.Count + 1, reader.GetString(0), reader.GetInt64(1), at));
            }
            return entries;
        }
        catch (Exception e) when (ServicesDatabase.IsStorageFailure(e))
        {
            Log.Error($"games: the scores of '{leaderboardId}' cannot be read ({e.Message})");
            return [];
        }
    }

    private LeaderboardPage Page(string id, string title, int count) => new(id, title, TopScores(id, count));

    /// <summary>
    /// A null or empty id is refused before the list is searched, even if a listed board has an
    /// empty id itself.
    /// </summary>
    private bool IsKnownBoard(string id) => !string.IsNullOrEmpty(id) && _boards().Any(b => b.Id == id);

    private void SignedIn(string user)
    {
        UserName = user;
        if (DebugLogEnabled) Log.Info($"games: signed in as {user}");
    }

    /// <summary>
    /// Without a database, or when it cannot be read, the player counts as unconfirmed and may be
    /// asked again.
    /// </summary>
    private bool IsConfirmed(string user)
    {
        var db = _database();
        if (db is null) return false;
        try
        {
            using var connection = db.Open();
            using var query = ServicesDatabase.Command(connection, "SELECT 1 FROM player_accounts WHERE user_name = $user", ("$user", user));
            return query.ExecuteScalar() is not null;
        }
        catch (Exception e) when (ServicesDatabase.IsStorageFailure(e))
        {
            Log.Error($"games: the sign-in cannot be read ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// The upsert renews the time of an existing row, so confirming twice does not break the
    /// primary key.
    /// </summary>
    private void Confirm(string user) =>
        Write("INSERT INTO player_accounts (user_name, confirmed_at) VALUES ($user, $at) ON CONFLICT(user_name) DO UPDATE SET confirmed_at = excluded.confirmed_at",
            ("$user", user), ("$at", Stamp(_utcNow())));

    /// <summary>
    /// True means that the statement ran, not that it changed a row: deleting an absent account
    /// also gives true. Exceptions other than storage failures pass through to the caller.
    /// </summary>
    private bool Write(string sql, params (string, object?)[] parameters)
    {
        var db = _database();
        if (db is null) return false;
        try
        {
            using var connection = db.Open();
            using var command = ServicesDatabase.Command(connection, sql, parameters);
            command.ExecuteNonQuery();
            return true;
        }
        catch (Exception e) when (ServicesDatabase.IsStorageFailure(e))
        {
            Log.Error($"games: services.db was not written ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// The fixed width and year-first order make text order equal time order, which MIN(posted_at)
    /// and the tie-break in TopScores depend on. The value must already be UTC, since the Z is
    /// written without conversion.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);

    /// <summary>
    /// The order here is the order of the boards on the screen.
    /// </summary>
    private static IReadOnlyList<(string Id, string Title)> BoardsInSettings()
    {
        var ids = ServiceSettings.Current.leaderboards.googlePlay;
        return
        [
            (ids.leaderboard_level, "Levels passed"),
            (ids.leaderboard_gold, "Coins collected"),
            (ids.leaderboard_kill_virus, "Viruses pushed off"),
        ];
    }
}
