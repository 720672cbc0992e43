/*
 * Stores analytics events, their parameters and named properties in the services database, and
 * numbers the visits the events belong to. The short LogEvent overloads end in the one taking a
 * parameter array, which writes a log line, asks SessionAt for the visit number and stores event
 * and parameters in one transaction. The user id, the visit number and the time of the last event
 * stay in memory between calls, while the visit count, instance id and properties are rows of one
 * table. Storage failures while writing events or properties are logged, not thrown.
 */
using System.Globalization;
using Kelvaron.Engine.Platform;

namespace Kelvaron.Game;

/// <summary>
/// The analytics service of the desktop build: events and their parameters go to services.db and to the log.
/// A visit (session) ends after the inactivity timeout; the next event starts a new one.
/// </summary>
public sealed class LocalAnalytics
{
    public const string EventLogin = "login";
    public const string EventPostScore = "post_score";
    public const string EventLevelEnd = "level_end";
    public const string ParameterScore = "score";
    public const string UserPropertySignUpMethod = "sign_up_method";

    private const string InstanceIdProperty = "app_instance_id";
    private const string UserIdProperty = "user_id";
    private const string SessionCountProperty = "session_count";
    /// <summary>
    /// Keeps caller-chosen names apart from the reserved rows of the same table: a user property
    /// called user_id is stored as user_property:user_id and leaves the user_id row alone.
    /// </summary>
    private const string UserPropertyPrefix = "user_property:";

    private static LocalAnalytics? s_default;

    /// <summary>
    /// Asked again on each operation. A null result means there is no database: events are then
    /// only logged and properties are dropped.
    /// </summary>
    private readonly Func<ServicesDatabase?> _database;
    /// <summary>
    /// Must return UTC, because Stamp adds the Z suffix without converting.
    /// </summary>
    private readonly Func<DateTime> _utcNow;
    /// <summary>
    /// Copied into each stored event. It is not read back from the database, so events carry no
    /// user until SetUserId is called in this run.
    /// </summary>
    private string? _userId;
    /// <summary>
    /// Meaningful only while _lastEventAt is set; SessionAt fills both on the first event.
    /// </summary>
    private long _session;
    private DateTime? _lastEventAt;

    public LocalAnalytics(Func<ServicesDatabase?> database, Func<DateTime> utcNow)
    {
        _database = database;
        _utcNow = utcNow;
    }

    public static LocalAnalytics Default
    {
        get => s_default ??= new LocalAnalytics(() => ServicesDatabase.Default, () => DateTime.UtcNow);
        set => s_default = value;
    }

    public bool CollectionEnabled { get; private set; } = true;

    public TimeSpan MinimumSessionDuration { get; private set; } = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Longest gap between two events of one visit. SessionAt reads it for each event, so a change
    /// counts from the next one.
    /// </summary>
    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    /// <summary>Checks that the database can be opened and written, off the main thread.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(CheckDependencies);

    public DependencyStatus CheckDependencies()
    {
        var db = _database();
        if (db is null) return DependencyStatus.UnavailableMissing;
        try
        {
            // Opening the database is the whole test. The permission catch comes first so that an
            // access failure gets its own status even if IsStorageFailure would accept it too;
            // exceptions neither catch takes fault the task of CheckAndFixDependenciesAsync.
            using var connection = db.Open();
            return DependencyStatus.Available;
        }
        catch (UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
        catch (Exception e) when (ServicesDatabase.IsStorageFailure(e))
        {
            Log.Error($"analytics: {db.FilePath} cannot be opened ({e.Message})");
            return DependencyStatus.UnavailableOther;
        }
    }

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionEnabled = enabled;

    public void SetUserProperty(string name, string? value) => WriteProperty(UserPropertyPrefix + name, value);

    public void SetUserId(string? userId)
    {
        // Set before the write, so later events carry the id even when the property cannot be
        // stored.
        _userId = userId;
        WriteProperty(UserIdProperty, userId);
    }

    public void SetMinimumSessionDuration(TimeSpan duration) => MinimumSessionDuration = duration;

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    /// <summary>
    /// The explicit empty array selects the params overload; passing the name alone would call this
    /// method again.
    /// </summary>
    public void LogEvent(string name) => LogEvent(name, Array.Empty<Parameter>());

    public void LogEvent(string name, string parameterName, double value) => LogEvent(name, new Parameter(parameterName, value));

    public void LogEvent(string name, string parameterName, long value) => LogEvent(name, new Parameter(parameterName, value));

    public void LogEvent(string name, params Parameter[] parameters)
    {
        if (!CollectionEnabled) return;
        // Comes before the database lookup, so the event reaches the log even when nothing can be
        // stored.
        Log.Info(parameters.Length == 0 ? $"analytics: {name}" : $"analytics: {name} {string.Join(' ', parameters)}");
        var db = _database();
        if (db is null) return;
        try
        {
            using var connection = db.Open();
            // Covers the visit counter, the event and its parameters: leaving before Commit rolls
            // back all three, so no event is stored with half its parameters.
            using var transaction = connection.BeginTransaction();
            var now = _utcNow();
            long session = SessionAt(connection, transaction, now);
            using (var insert = ServicesDatabase.Command(connection,
                       "INSERT INTO analytics_events (name, logged_at, user_id, session) VALUES ($name, $at, $user, $session) RETURNING id",
                       ("$name", name), ("$at", Stamp(now)), ("$user", _userId), ("$session", session)))
            {
                insert.Transaction = transaction;
                long id = (long)insert.ExecuteScalar()!;
                foreach (var p in parameters)
                {
                    // Each cast yields null unless the type matches, so at most one value column
                    // is filled: a score of 250 is a long and goes to int_value, with real_value
                    // and text_value null.
                    using var param = ServicesDatabase.Command(connection,
                        "INSERT OR REPLACE INTO analytics_event_params (event_id, name, int_value, real_value, text_value) VALUES ($id, $name, $int, $real, $text)",
                        ("$id", id), ("$name", p.Name), ("$int", p.Value as long?), ("$real", p.Value as double?), ("$text", p.Value as string));
                    param.Transaction = transaction;
                    param.ExecuteNonQuery();
                }
            }
            transaction.Commit();
        }
        catch (Exception e) when (ServicesDatabase.IsStorageFailure(e))
        {
            Log.Error($"analytics: event {name} was not stored ({e.Message})");
        }
    }

    /// <summary>Deletes every stored event, the user id, the user properties and the app instance id.</summary>
    public void ResetAnalyticsData()
    {
        // Memory is cleared first, so this happens even without a database. With no last event,
        // the next one starts a new visit, and as the counter row is deleted below, that visit is
        // number 1.
        _userId = null;
        _lastEventAt = null;
        var db = _database();
        if (db is null) return;
        try
        {
            using var connection = db.Open();
            using var transaction = connection.BeginTransaction();
            // Parameter rows go before the events whose ids they hold, so none is left pointing at
            // a deleted event.
            foreach (var sql in new[] { "DELETE FROM analytics_event_params", "DELETE FROM analytics_events", "DELETE FROM analytics_properties" })
            {
                using var command = ServicesDatabase.Command(connection, sql);
                command.Transaction = transaction;
                command.ExecuteNonQuery();
            }
            transaction.Commit();
        }
        catch (Exception e) when (ServicesDatabase.IsStorageFailure(e))
        {
            Log.Error($"analytics: the data was not reset ({e.Message})");
        }
    }

    /// <summary>The id of this installation, made on first request (and again after a reset).</summary>
    public Task<string> GetAnalyticsInstanceIdAsync() => Task.Run(() =>
    {
        // Throws where the other methods return quietly, because the caller needs an id; the
        // exception surfaces through the returned task.
        var db = _database() ?? throw new InvalidOperationException("no data folder for the analytics data");
        using var connection = db.Open();
        using var read = ServicesDatabase.Command(connection, "SELECT value FROM analytics_properties WHERE name = $name", ("$name", InstanceIdProperty));
        if (read.ExecuteScalar() is string existing) return existing;
        string id = Guid.NewGuid().ToString("N");
        using var write = ServicesDatabase.Command(connection,
            "INSERT OR IGNORE INTO analytics_properties (name, value) VALUES ($name, $value)", ("$name", InstanceIdProperty), ("$value", id));
        write.ExecuteNonQuery();
        // Reads the row back instead of returning the new id: if another caller inserted first,
        // the insert was ignored and both must get the stored id.
        using var again = ServicesDatabase.Command(connection, "SELECT value FROM analytics_properties WHERE name = $name", ("$name", InstanceIdProperty));
        return (string)again.ExecuteScalar()!;
    });

    private long SessionAt(Microsoft.Data.Sqlite.SqliteConnection connection, Microsoft.Data.Sqlite.SqliteTransaction transaction, DateTime now)
    {
        // The gap runs from the previous event, not from the start of the visit. With a 30-minute
        // timeout, events at 10:00, 10:20 and 10:50 share a visit, since exactly 30 minutes is
        // still inside; one at 11:21 opens the next.
        bool fresh = _lastEventAt is not { } last || now - last > SessionTimeout;
        _lastEventAt = now;
        if (!fresh) return _session;
        // The count is kept as text, so it is cast to a number, raised and cast back: a missing
        // row becomes 1, and 9 becomes 10.
        using var bump = ServicesDatabase.Command(connection,
            "INSERT INTO analytics_properties (name, value) VALUES ($name, '1') " +
            "ON CONFLICT(name) DO UPDATE SET value = CAST(CAST(value AS INTEGER) + 1 AS TEXT) RETURNING value",
            ("$name", SessionCountProperty));
        bump.Transaction = transaction;
        _session = long.Parse((string)bump.ExecuteScalar()!, CultureInfo.InvariantCulture);
        return _session;
    }

    private void WriteProperty(string name, string? value)
    {
        var db = _database();
        if (db is null) return;
        try
        {
            using var connection = db.Open();
            // A null value removes the row, so an unset property is absent rather than empty;
            // otherwise the row is inserted or overwritten.
            using var command = value is null
                ? ServicesDatabase.Command(connection, "DELETE FROM analytics_properties WHERE name = $name", ("$name", name))
                : ServicesDatabase.Command(connection,
                    "INSERT INTO analytics_properties (name, value) VALUES ($name, $value) ON CONFLICT(name) DO UPDATE SET value = excluded.value",
                    ("$name", name), ("$value", value));
            command.ExecuteNonQuery();
        }
        catch (Exception e) when (ServicesDatabase.IsStorageFailure(e))
        {
            Log.Error($"analytics: property {name} was not stored ({e.Message})");
        }
    }

    /// <summary>
    /// Fixed width and invariant culture make the stored texts sort in time order; 7:08:09 and 45
    /// ms ends in T07:08:09.045Z.
    /// </summary>
    private static string Stamp(DateTime utc) => utc.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture);
}
