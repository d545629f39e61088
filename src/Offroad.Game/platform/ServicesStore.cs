using Microsoft.Data.Sqlite;
using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>One place on a leaderboard; players with the same score share a rank.</summary>
public readonly record struct LeaderboardRow(int rank, string player, int score);

/// <summary>
/// The local game services' own SQLite file: the achievements recorded and each player's best score per
/// leaderboard, each row with the time it was written. Used from the game thread; operations throw
/// <see cref="SqliteException"/> when the file fails them.
/// </summary>
public sealed class ServicesStore : IDisposable
{
    public const string FileName = "services.db";

    // Rows are stamped by SQLite's own clock, in UTC with milliseconds: the time is kept for the player's record, not for play.
    private const string Schema = """
        CREATE TABLE IF NOT EXISTS achievements (
            id TEXT PRIMARY KEY NOT NULL,
            recorded_at TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ', 'now'))
        ) STRICT;
        CREATE TABLE IF NOT EXISTS scores (
            board TEXT NOT NULL,
            player TEXT NOT NULL,
            best INTEGER NOT NULL,
            recorded_at TEXT NOT NULL DEFAULT (strftime('%Y-%m-%dT%H:%M:%fZ', 'now')),
            PRIMARY KEY (board, player)
        ) STRICT;
        """;

    private readonly SqliteConnection connection;

    // The file's path, or null for a store in memory.
    private readonly string? path;
    private readonly Log? log;

    private ServicesStore(SqliteConnection connection, string? path = null, Log? log = null)
    {
        this.connection = connection;
        this.path = path;
        this.log = log;
    }

    /// <summary>
    /// The store in the file at path, created when absent. A damaged file (or a folder in its place) is moved aside
    /// and its last good copy, kept beside it, takes its place, so the player is not left signed out by it.
    /// None when the file cannot be used (unwritable folder, locked by another program), which is logged once.
    /// </summary>
    public static ServicesStore? Open(string path, Log log)
    {
        try
        {
            var store = new ServicesStore(createTables(StoreFile.Open(path, log, out _)), path, log);
            StoreFile.SaveLastGood(store.connection, path, log);
            return store;
        }
        catch (SqliteException e)
        {
            log.Error($"cannot open the game-services store {path} ({e.Message}); game services stay signed out");
            return null;
        }
    }

    /// <summary>A store that lives as long as this object, for runs that keep no files.</summary>
    public static ServicesStore InMemory()
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = ":memory:", Pooling = false }.ToString());
        connection.Open();
        return new ServicesStore(createTables(connection));
    }

    /// <summary>Records an achievement once; a repeat keeps the first time.</summary>
    public void recordAchievement(string id) =>
        execute("INSERT INTO achievements (id) VALUES ($id) ON CONFLICT (id) DO NOTHING", ("$id", id));

    public bool hasAchievement(string id) =>
        scalar("SELECT 1 FROM achievements WHERE id = $id", ("$id", id)) != null;

    /// <summary>Keeps the score if it beats the player's best on the board.</summary>
    public void recordScore(string board, string player, int score) =>
        execute(
            """
            INSERT INTO scores (board, player, best) VALUES ($board, $player, $score)
            ON CONFLICT (board, player) DO UPDATE SET best = excluded.best, recorded_at = excluded.recorded_at
            WHERE excluded.best > scores.best
            """,
            ("$board", board), ("$player", player), ("$score", score));

    /// <summary>The player's best on the board, 0 before the first score.</summary>
    public int bestScore(string board, string player) =>
        (int)((long?)scalar("SELECT best FROM scores WHERE board = $board AND player = $player", ("$board", board), ("$player", player)) ?? 0);

    /// <summary>The board's first places, best first; of equal scores the one reached first comes first.</summary>
    public List<LeaderboardRow> leaderboard(string board, int count)
    {
        using var command = prepare(
            """
            SELECT RANK() OVER (ORDER BY best DESC), player, best FROM scores WHERE board = $board
            ORDER BY best DESC, recorded_at, player LIMIT $count
            """,
            ("$board", board), ("$count", count));
        using var reader = command.ExecuteReader();
        var rows = new List<LeaderboardRow>();
        while (reader.Read())
            rows.Add(new LeaderboardRow(reader.GetInt32(0), reader.GetString(1), reader.GetInt32(2)));
        return rows;
    }

    /// <summary>Closes the file, leaving a fresh last good copy of it.</summary>
    public void Dispose()
    {
        if (path != null && log != null)
            StoreFile.SaveLastGood(connection, path, log);
        connection.Dispose();
    }

    private static SqliteConnection createTables(SqliteConnection connection)
    {
        try
        {
            StoreFile.Execute(connection, Schema);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private SqliteCommand prepare(string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value);
        return command;
    }

    private void execute(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = prepare(sql, parameters);
        command.ExecuteNonQuery();
    }

    private object? scalar(string sql, params (string Name, object Value)[] parameters)
    {
        using var command = prepare(sql, parameters);
        return command.ExecuteScalar();
    }
}
