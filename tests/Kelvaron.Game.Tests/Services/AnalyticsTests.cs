/*
 * Tests LocalAnalytics through the MFireBase component. Analytics builds the component over a
 * database and a clock held in a field; a test then logs events and reads the tables back with
 * Events and Property, or checks the log lines. Start-up through Init finishes only after frames
 * have run, while the results of event calls are checked straight away.
 */
using Kelvaron.Engine.Platform;
using Kelvaron.Engine.Scenes;

namespace Kelvaron.Game.Tests.Services;

[Collection(ServicesCollection.Name)]
public sealed class AnalyticsTests : ServicesFixture
{
    private DateTime now = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A null database plays the part of a missing data folder. The clock lambda reads now at each
    /// call, so moving the clock also affects an existing instance.
    /// </summary>
    private MFireBase Analytics(ServicesDatabase? database)
    {
        var firebase = new SceneObject("MFireBase").AddComponent<MFireBase>();
        firebase.Analytics = new LocalAnalytics(() => database, () => now);
        return firebase;
    }

    private List<(string Name, long Session, string Parameters)> Events()
    {
        using var connection = Database.Open();
        // Gives one row per event in id order, with its parameters sorted by name and joined by
        // spaces. Text values are quoted and numbers are not, so IsWin="True" shows a value stored
        // as text. The left join and the outer COALESCE keep an event without parameters, with an
        // empty string.
        using var query = ServicesDatabase.Command(connection, """
            SELECT e.name, e.session,
                   COALESCE(group_concat(p.name || '=' || COALESCE(CAST(p.int_value AS TEXT), CAST(p.real_value AS TEXT), '"' || p.text_value || '"'), ' '), '')
            FROM analytics_events e LEFT JOIN (SELECT * FROM analytics_event_params ORDER BY name) p ON p.event_id = e.id
            GROUP BY e.id ORDER BY e.id
            """);
        using var reader = query.ExecuteReader();
        var rows = new List<(string, long, string)>();
        while (reader.Read()) rows.Add((reader.GetString(0), reader.GetInt64(1), reader.GetString(2)));
        return rows;
    }

    private string? Property(string name)
    {
        using var connection = Database.Open();
        using var query = ServicesDatabase.Command(connection, "SELECT value FROM analytics_properties WHERE name = $n", ("$n", name));
        // Gives null when there is no such row, which the reset test relies on.
        return query.ExecuteScalar() as string;
    }

    [Fact]
    public void Init_sets_up_analytics_on_the_main_thread_once_the_database_answers()
    {
        var firebase = Analytics(Database);

        firebase.Init();
        // Init returns before the work is done, so the flag must still be false here.
        Assert.False(firebase.firebaseInitialized);
        RunUntil(() => firebase.firebaseInitialized);

        Assert.Equal(DependencyStatus.Available, firebase.dependencyStatus);
        Assert.Equal("Kelvaron_User", Property("user_id"));
        Assert.Equal("Google", Property("user_property:" + LocalAnalytics.UserPropertySignUpMethod));
        Assert.Equal(["启用数据收集.", "Set user properties."], AllLines);
    }

    [Fact]
    public void Without_a_data_folder_analytics_stays_off_and_says_why()
    {
        var firebase = Analytics(null);

        firebase.Init();
        RunUntil(() => Lines(LogLevel.Error).Length > 0);

        Assert.False(firebase.firebaseInitialized);
        Assert.Equal(["Could not resolve all Firebase dependencies: UnavailableMissing"], Lines(LogLevel.Error));
    }

    [Fact]
    public void Each_event_is_stored_with_its_parameters_and_logged()
    {
        var firebase = Analytics(Database);

        firebase.AnalyticsTracking_Level(3, 2, true);
        firebase.AnalyticsProgress(0.5f);
        firebase.AnalyticsScore(120);
        firebase.AnalyticsLogin();

        // The query sorts parameters by name, giving IsWin, Level, Scene, while the log lines
        // below keep the order Scene, Level, IsWin.
        Assert.Equal(
        [
            ("level_end", 1L, "IsWin=\"True\" Level=2 Scene=3"),
            ("progress", 1L, "percent=0.5"),
            ("post_score", 1L, "score=120"),
            ("login", 1L, ""),
        ], Events());
        Assert.Equal(
        [
            "Logging a level end event.", "analytics: level_end Scene=3 Level=2 IsWin=True",
            "Logging a progress event.", "analytics: progress percent=0.5",
            "Logging a post-score event.", "analytics: post_score score=120",
            "Logging a login event.", "analytics: login",
        ], AllLines);
    }

    [Fact]
    public void Texts_that_look_like_sql_are_stored_as_they_are()
    {
        var analytics = new LocalAnalytics(() => Database, () => now);
        // Pasted into a statement, this text would close the string and the value list and drop
        // the table. Storing the second event and reading both back works only if the table is
        // still there.
        const string hostile = "x'); DROP TABLE analytics_events; --";

        analytics.LogEvent(hostile, new Parameter("name'--", hostile));
        analytics.LogEvent("after");

        Assert.Equal([(hostile, 1L, $"name'--=\"{hostile}\""), ("after", 1L, "")], Events());
    }

    [Fact]
    public async Task A_new_visit_starts_after_thirty_idle_minutes_and_a_reset_forgets_everything()
    {
        var firebase = Analytics(Database);
        firebase.InitializeFirebase();

        firebase.AnalyticsLogin();
        // The logins fall at 9:00:00, 9:30:00 and 10:00:01. A gap of exactly 30 minutes stays in
        // session 1; one second more starts session 2.
        now = now.AddMinutes(30);
        firebase.AnalyticsLogin();
        now = now.AddMinutes(30).AddSeconds(1);
        firebase.AnalyticsLogin();
        Assert.Equal([1L, 1L, 2L], Events().Select(e => e.Session));

        string id = await firebase.Analytics.GetAnalyticsInstanceIdAsync();
        Assert.Equal(id, await firebase.Analytics.GetAnalyticsInstanceIdAsync());
        firebase.ResetAnalyticsData();

        Assert.Empty(Events());
        Assert.Null(Property("user_id"));
        Assert.NotEqual(id, await firebase.Analytics.GetAnalyticsInstanceIdAsync());
    }

    [Fact]
    public void An_unwritable_database_drops_the_event_with_an_error_and_the_game_goes_on()
    {
        // A folder is created at the very path of the database file, so the database cannot be
        // opened there.
        Directory.CreateDirectory(Path.Combine(Root, "blocked", ServicesDatabase.FileName));
        var firebase = Analytics(new ServicesDatabase(Path.Combine(Root, "blocked", ServicesDatabase.FileName)));

        firebase.AnalyticsTracking_Level(5, 4, true);

        // Reaching this check also shows that the failure was not thrown to the caller.
        Assert.Single(Lines(LogLevel.Error), l => l.StartsWith("analytics: event level_end was not stored", StringComparison.Ordinal));
    }
}
