using Kelvaron.Engine.Platform;
using Microsoft.Data.Sqlite;

namespace Kelvaron.Game;

/// <summary>
/// The SQLite file <c>&lt;data dir&gt;/services.db</c> that keeps the local services' data: analytics events and
/// their parameters, the analytics properties, the sign-in confirmation and the leaderboard scores. Every
/// statement takes its values as parameters.
/// </summary>
public sealed class ServicesDatabase
{
    public const string FileName = "services.db";

    private const string Schema = """
        PRAGMA journal_mode = WAL;
        PRAGMA foreign_keys = ON;
        CREATE TABLE IF NOT EXISTS analytics_events (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            name TEXT NOT NULL,
            logged_at TEXT NOT NULL,
            user_id TEXT,
            session INTEGER NOT NULL
        );
        CREATE TABLE IF NOT EXISTS analytics_event_params (
            event_id INTEGER NOT NULL REFERENCES analytics_events(id) ON DELETE CASCADE,
            name TEXT NOT NULL,
            int_value INTEGER,
            real_value REAL,
            text_value TEXT,
            PRIMARY KEY (event_id, name)
        );
        CREATE TABLE IF NOT EXISTS analytics_properties (
            name TEXT PRIMARY KEY,
            value TEXT
        );
        CREATE TABLE IF NOT EXISTS player_accounts (
            user_name TEXT PRIMARY KEY,
            confirmed_at TEXT NOT NULL
        );
        CREATE TABLE IF NOT EXISTS leaderboard_scores (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            leaderboard TEXT NOT NULL,
            player TEXT NOT NULL,
            score INTEGER NOT NULL,
            posted_at TEXT NOT NULL
        );
        CREATE INDEX IF NOT EXISTS leaderboard_scores_by_board ON leaderboard_scores (leaderboard, score DESC);
        """;

    private static readonly object DefaultGate = new();
    private static ServicesDatabase? s_default;

    private readonly object _gate = new();
    private readonly string _connectionString;
    private bool _schemaReady;

    public ServicesDatabase(string path)
    {
        FilePath = Path.GetFullPath(path);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            ForeignKeys = true,
        }.ToString();
    }

    public string FilePath { get; }

    /// <summary>The database in the data folder of this run, or null while no data folder is set.</summary>
    public static ServicesDatabase? Default
    {
        get
        {
            string? dir = DataDirectory.Current;
            if (string.IsNullOrEmpty(dir)) return null;
            string path = Path.GetFullPath(Path.Combine(dir, FileName));
            lock (DefaultGate)
            {
                if (s_default is null || s_default.FilePath != path) s_default = new ServicesDatabase(path);
                return s_default;
            }
        }
    }

    /// <summary>An open connection, with the tables made on first use. Callers dispose it.</summary>
    public SqliteConnection Open()
    {
        string? folder = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var connection = new SqliteConnection(_connectionString);
        try
        {
            connection.Open();
            lock (_gate)
            {
                if (!_schemaReady)
                {
                    using var create = connection.CreateCommand();
                    create.CommandText = Schema;
                    create.ExecuteNonQuery();
                    _schemaReady = true;
                }
            }
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return command;
    }

    /// <summary>True for the failures of a database that cannot be reached or written (as opposed to a bug).</summary>
    public static bool IsStorageFailure(Exception e) => e is SqliteException or IOException or UnauthorizedAccessException;
}
