using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Offroad.Engine;

/// <summary>
/// The store kept in one SQLite file: a table keyed by the key string, each value an integer or a string.
/// One connection and its prepared commands live as long as the store; it is used from the game thread.
/// </summary>
internal sealed class SqliteKeyValueStore : IKeyValueStore
{
    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteParameter selectKey;
    private readonly SqliteCommand upsert;
    private readonly SqliteParameter upsertKey;
    private readonly SqliteParameter upsertValue;

    private SqliteKeyValueStore(SqliteConnection connection)
    {
        this.connection = connection;
        select = connection.CreateCommand();
        select.CommandText = "SELECT value FROM entries WHERE key = $key";
        selectKey = select.Parameters.Add("$key", SqliteType.Text);
        select.Prepare();

        upsert = connection.CreateCommand();
        upsert.CommandText = "INSERT INTO entries (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
        // No declared type: the value binds as an integer or as text, whichever it is.
        upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        upsert.Prepare();
    }

    /// <summary>
    /// Opens the file, creating it when absent. Throws SqliteException; a damaged file
    /// (not a database, corrupt, failing the integrity check) throws with SQLITE_NOTADB or SQLITE_CORRUPT.
    /// </summary>
    public static SqliteKeyValueStore Open(string path)
    {
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // A pooled connection would keep the file open after Dispose, so it could not be moved aside or reopened cleanly.
            Pooling = false,
        }.ToString();
        var connection = new SqliteConnection(connectionString);
        try
        {
            connection.Open();
            // Nothing may write before the check passes: with checkpoint-on-close off, closing after a failed check
            // neither folds the log into the file nor deletes it, so a damaged file and its log are moved aside as found.
            SetCheckpointOnClose(connection, false);
            CheckIntegrity(connection);
            SetCheckpointOnClose(connection, true);
            // WAL makes each commit one append to the log, written before the call returns, so a killed process loses
            // nothing; FULL syncs that append on every commit (NORMAL would wait for a checkpoint), so a power cut doesn't either.
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;");
            // STRICT with ANY keeps each value exactly as written: the string "42" stays a string.
            Execute(connection, "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID");
            return new SqliteKeyValueStore(connection);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    public bool HasKey(string key) => Read(key) != null;

    public int? GetInt(string key) => Read(key) is long value ? (int)value : null;

    public string? GetString(string key) => Read(key) as string;

    public void SetInt(string key, int value) => Write(key, (long)value);

    public void SetString(string key, string value) => Write(key, value);

    public void Dispose()
    {
        select.Dispose();
        upsert.Dispose();
        connection.Dispose();
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA integrity_check";
        var verdict = (string?)check.ExecuteScalar();
        if (verdict != "ok")
            throw new SqliteException($"integrity check failed: {verdict?.ReplaceLineEndings(" ")}", raw.SQLITE_CORRUPT);
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool checkpoint)
    {
        var rc = raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, checkpoint ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    private object? Read(string key)
    {
        selectKey.Value = key;
        return select.ExecuteScalar();
    }

    private void Write(string key, object value)
    {
        upsertKey.Value = key;
        upsertValue.Value = value;
        upsert.ExecuteNonQuery();
    }
}
