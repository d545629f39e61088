using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Offroad.Engine;

/// <summary>
/// The store kept in one SQLite file: a table keyed by the key string, each value an integer or a string.
/// Reads come from a copy in memory, so they go on whatever the file does. Writes not yet saved wait in a list:
/// each write (or each batch) saves the whole list in one transaction; when that fails the list is kept, the
/// player is told once, and the next write or the retry every few seconds tries again (at the latest at quit).
/// Used from the game thread.
/// </summary>
internal sealed class SqliteKeyValueStore : IKeyValueStore
{
    /// <summary>Seconds between tries to save writes that were kept, while nothing else writes.</summary>
    public const double RetrySeconds = 3;

    // STRICT with ANY keeps each value exactly as written: the string "42" stays a string.
    private const string CreateTable = "CREATE TABLE IF NOT EXISTS entries (key TEXT PRIMARY KEY NOT NULL, value ANY NOT NULL) STRICT, WITHOUT ROWID";

    private readonly string path;
    private readonly Log log;
    private readonly Dictionary<string, object> values;
    private readonly Dictionary<string, object> unsaved = new(StringComparer.Ordinal);
    private readonly Queue<StoreNotice> notices = new();
    private readonly FileStream? storeLock;
    private Entries? entries;
    private int batchDepth;
    private bool failing;
    private double? nextRetry;

    /// <summary>A store on a file opened for writing.</summary>
    public SqliteKeyValueStore(string path, Log log, SqliteConnection connection, FileStream? storeLock, StoreNotice[] notices)
        : this(path, log, storeLock, notices)
    {
        entries = new Entries(connection);
        values = ReadAll(connection);
        // The file just passed its check, so it is the copy to fall back on should it be damaged later.
        StoreFile.SaveLastGood(connection, path, log);
    }

    /// <summary>A store whose file cannot be written now: it starts from what could be read and saves once the file allows.</summary>
    public SqliteKeyValueStore(string path, Log log, Dictionary<string, object>? saved, FileStream? storeLock, StoreNotice[] notices)
        : this(path, log, storeLock, notices)
    {
        values = saved ?? new Dictionary<string, object>(StringComparer.Ordinal);
        failing = true;
    }

    private SqliteKeyValueStore(string path, Log log, FileStream? storeLock, StoreNotice[] notices)
    {
        this.path = path;
        this.log = log;
        this.storeLock = storeLock;
        values = null!;
        foreach (var notice in notices)
        {
            if (notice != StoreNotice.None)
                this.notices.Enqueue(notice);
        }
    }

    /// <summary>Every entry of the file, integers as int.</summary>
    public static Dictionary<string, object> ReadAll(SqliteConnection connection)
    {
        StoreFile.Execute(connection, CreateTable);
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key, value FROM entries";
        using var reader = select.ExecuteReader();
        var all = new Dictionary<string, object>(StringComparer.Ordinal);
        while (reader.Read())
            all[reader.GetString(0)] = reader.GetValue(1) is long number ? (int)number : reader.GetString(1);
        return all;
    }

    public bool HasKey(string key) => values.ContainsKey(key);

    public int? GetInt(string key) => values.TryGetValue(key, out var v) && v is int i ? i : null;

    public string? GetString(string key) => values.TryGetValue(key, out var v) ? v as string : null;

    public void SetInt(string key, int value) => Write(key, value);

    public void SetString(string key, string value) => Write(key, value);

    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (batchDepth == 0)
            throw new InvalidOperationException("EndBatch without BeginBatch");
        batchDepth--;
        if (batchDepth == 0)
            SaveAndKeepCopy();
    }

    public void RetryKept(double unscaledSeconds)
    {
        // Not inside a batch: its writes belong together and are saved when it ends.
        if (unsaved.Count == 0 || batchDepth > 0)
        {
            nextRetry = null;
            return;
        }

        nextRetry ??= unscaledSeconds + RetrySeconds;
        if (unscaledSeconds < nextRetry)
            return;
        nextRetry = null;
        SaveAndKeepCopy();
    }

    /// <summary>Commits what waits and, once it is all on disk, refreshes the last-good copy.</summary>
    private void SaveAndKeepCopy()
    {
        if (Save() && entries != null)
            StoreFile.SaveLastGood(entries.Connection, path, log);
    }

    public StoreNotice TakeNotice() => notices.TryDequeue(out var notice) ? notice : StoreNotice.None;

    public void Dispose()
    {
        Save();
        if (unsaved.Count > 0)
            log.Error($"{unsaved.Count} changes to the store {path} could not be saved before the game ended");
        else if (entries != null)
            StoreFile.SaveLastGood(entries.Connection, path, log);
        entries?.Dispose();
        storeLock?.Dispose();
    }

    private void Write(string key, object value)
    {
        values[key] = value;
        unsaved[key] = value;
        if (batchDepth == 0)
            Save();
    }

    /// <summary>Saves every unsaved write in one transaction; whether all are saved now.</summary>
    private bool Save()
    {
        if (unsaved.Count == 0)
            return true;
        try
        {
            entries ??= new Entries(StoreFile.OpenChecked(path));
            entries.Save(unsaved);
        }
        catch (SqliteException e)
        {
            if (!failing)
            {
                failing = true;
                log.Error($"cannot save to the store {path} ({e.Message}); {unsaved.Count} changes are kept and saved when it accepts writes again");
                notices.Enqueue(StoreNotice.CannotSave);
            }
            return false;
        }

        unsaved.Clear();
        if (failing)
        {
            failing = false;
            log.Info($"the store {path} accepts writes again; everything kept has been saved");
            notices.Enqueue(StoreNotice.SavingAgain);
        }
        return true;
    }

    /// <summary>The open file with its prepared commands.</summary>
    private sealed class Entries : IDisposable
    {
        private readonly SqliteCommand commit;
        private readonly SqliteCommand upsert;
        private readonly SqliteParameter upsertKey;
        private readonly SqliteParameter upsertValue;

        public Entries(SqliteConnection connection)
        {
            Connection = connection;
            try
            {
                StoreFile.Execute(connection, CreateTable);
                commit = Prepare("COMMIT");
                upsert = Prepare("INSERT INTO entries (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
                upsertKey = upsert.Parameters.Add("$key", SqliteType.Text);
                // No declared type: the value binds as an integer or as text, whichever it is.
                upsertValue = upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
            }
            catch
            {
                connection.Dispose();
                throw;
            }
        }

        public SqliteConnection Connection { get; }

        /// <summary>Writes all the values in one transaction, rolled back whole when any part fails.</summary>
        public void Save(Dictionary<string, object> changes)
        {
            // Straight to SQLite, so a lock held elsewhere fails after SQLite's short wait rather than the library's long retries.
            SqliteException.ThrowExceptionForRC(raw.sqlite3_exec(Connection.Handle, "BEGIN IMMEDIATE"), Connection.Handle);
            try
            {
                foreach (var (key, value) in changes)
                {
                    upsertKey.Value = key;
                    upsertValue.Value = value;
                    upsert.ExecuteNonQuery();
                }
                commit.ExecuteNonQuery();
            }
            catch (SqliteException)
            {
                // SQLite may already have rolled back (a full disk does); otherwise the transaction is still open.
                if (raw.sqlite3_get_autocommit(Connection.Handle) == 0)
                    StoreFile.Execute(Connection, "ROLLBACK");
                throw;
            }
        }

        public void Dispose()
        {
            commit.Dispose();
            upsert.Dispose();
            Connection.Dispose();
        }

        private SqliteCommand Prepare(string sql)
        {
            var command = Connection.CreateCommand();
            command.CommandText = sql;
            command.Prepare();
            return command;
        }
    }
}
