using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Offroad.Engine;

/// <summary>
/// One SQLite file of the game's and a verified copy of it kept beside it ("path.last-good"). Opening checks the
/// file; a damaged one (failing the check, empty while a copy exists, or a folder in its place) is moved aside
/// and the copy takes its place.
/// </summary>
public static class StoreFile
{
    /// <summary>How long a write waits for another program's lock before it fails and is kept for later.</summary>
    public const int LockTimeoutMilliseconds = 250;

    // A left-over log or journal next to a fresh file would be replayed into it, so they move with the file.
    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    public static string LastGoodPath(string path) => path + ".last-good";

    /// <summary>
    /// The file opened for writing, recovered first when damaged; the notice says what recovery did.
    /// Throws SqliteException when the file cannot be written for another reason (read-only, full, locked, no folder).
    /// </summary>
    public static SqliteConnection Open(string path, Log log, out StoreNotice notice)
    {
        notice = StoreNotice.None;
        string? damage = null;
        if (Directory.Exists(path))
            damage = "it is a folder, not a file";
        else if (IsEmptyWithoutLog(path) && File.Exists(LastGoodPath(path)))
            damage = "the file is empty";
        else
        {
            try
            {
                return OpenChecked(path);
            }
            catch (SqliteException e) when (IsDamage(e))
            {
                damage = e.Message;
            }
        }

        notice = Recover(path, damage, log);
        return OpenChecked(path);
    }

    /// <summary>
    /// Opens the file, creating it when absent, in WAL mode with a short lock timeout. Throws SqliteException;
    /// a damaged file (not a database, corrupt, failing the integrity check) throws with SQLITE_NOTADB or SQLITE_CORRUPT.
    /// </summary>
    public static SqliteConnection OpenChecked(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate)
    {
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = mode,
            // A pooled connection would keep the file open after Dispose, so it could not be moved aside or reopened cleanly.
            Pooling = false,
            // The library retries a busy statement for this many seconds on top of SQLite's own wait; 30 by default.
            DefaultTimeout = 1,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, $"PRAGMA busy_timeout = {LockTimeoutMilliseconds}");
            // Nothing may write before the check passes: with checkpoint-on-close off, closing after a failed check
            // neither folds the log into the file nor deletes it, so a damaged file and its log are moved aside as found.
            SetCheckpointOnClose(connection, false);
            CheckIntegrity(connection, "integrity_check");
            SetCheckpointOnClose(connection, true);
            if (mode == SqliteOpenMode.ReadOnly)
                return connection;
            // WAL makes each commit one append to the log, written before the call returns, so a killed process loses
            // nothing; FULL syncs that append on every commit (NORMAL would wait for a checkpoint), so a power cut doesn't either.
            Execute(connection, "PRAGMA journal_mode = WAL; PRAGMA synchronous = FULL;");
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Replaces the last good copy with the file as it is now, through SQLite's online backup. The new copy is checked
    /// and then renamed over the old one, so a kill or a failure at any point leaves a good copy. Failures are logged.
    /// </summary>
    public static void SaveLastGood(SqliteConnection connection, string path, Log log)
    {
        var copy = LastGoodPath(path);
        var fresh = copy + ".new";
        try
        {
            DeleteWithCompanions(fresh);
            using (var destination = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = fresh, Pooling = false }.ToString()))
            {
                destination.Open();
                connection.BackupDatabase(destination);
                // A copy in rollback mode is one self-contained file, with no log to lose beside it.
                Execute(destination, "PRAGMA journal_mode = DELETE");
                CheckIntegrity(destination, "quick_check");
            }

            File.Move(fresh, copy, overwrite: true);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"could not refresh the last good copy {copy} of the store ({e.Message})");
        }
    }

    /// <summary>
    /// Reads what is saved when the file cannot be opened for writing: a copy of the file and its log in a temporary
    /// folder is opened instead, so the log is replayed there. Null when there is nothing readable.
    /// </summary>
    public static T? ReadCopy<T>(string path, Func<SqliteConnection, T> read, Log log)
        where T : class
    {
        if (!File.Exists(path))
            return null;
        var folder = Path.Combine(Path.GetTempPath(), "offroad-read-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            var copy = Path.Combine(folder, Path.GetFileName(path));
            File.Copy(path, copy);
            if (File.Exists(path + "-wal"))
                File.Copy(path + "-wal", copy + "-wal");
            using var connection = OpenChecked(copy);
            return read(connection);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Error($"cannot read the saved values in {path} ({e.Message})");
            return null;
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A left-over folder under the system's temp folder harms nothing.
            }
        }
    }

    public static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT;

    public static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Moves the damaged file aside and puts the last good copy, when it is sound, in its place.</summary>
    private static StoreNotice Recover(string path, string reason, Log log)
    {
        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new SqliteException($"the file is damaged ({reason}) and could not be moved aside ({e.Message})", raw.SQLITE_CANTOPEN);
        }

        var copy = LastGoodPath(path);
        var copyProblem = CheckCopy(copy);
        if (copyProblem == null)
        {
            try
            {
                File.Copy(copy, path + ".restoring", overwrite: true);
                File.Move(path + ".restoring", path);
                log.Error($"store file {path} is damaged ({reason}); moved it to {aside} and restored the last good copy {copy}");
                return StoreNotice.Restored;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                copyProblem = $"it could not be copied ({e.Message})";
            }
        }

        var without = File.Exists(copy) ? $"the last good copy {copy} is no help ({copyProblem})" : "there is no last good copy";
        log.Error($"store file {path} is damaged ({reason}); moved it to {aside} and started an empty store, as {without}");
        return StoreNotice.StartedEmpty;
    }

    private static string? CheckCopy(string copy)
    {
        if (!File.Exists(copy))
            return "absent";
        try
        {
            OpenChecked(copy, SqliteOpenMode.ReadOnly).Dispose();
            return null;
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    /// <summary>An empty file is a fresh store only while its log holds what was written; alone it is a lost one.</summary>
    private static bool IsEmptyWithoutLog(string path)
    {
        var file = new FileInfo(path);
        var log = new FileInfo(path + "-wal");
        return file.Exists && file.Length == 0 && !(log.Exists && log.Length > 0);
    }

    /// <summary>Moves the file (or folder) and its companions to the first free "path.damaged-N", never replacing one.</summary>
    private static string MoveAside(string path)
    {
        var n = 1;
        while (FileAndCompanions($"{path}.damaged-{n}").Any(Path.Exists))
            n++;
        var aside = $"{path}.damaged-{n}";
        foreach (var (from, to) in FileAndCompanions(path).Zip(FileAndCompanions(aside)))
        {
            if (Directory.Exists(from))
                Directory.Move(from, to);
            else if (File.Exists(from))
                File.Move(from, to, overwrite: false);
        }
        return aside;
    }

    private static void DeleteWithCompanions(string path)
    {
        foreach (var file in FileAndCompanions(path))
            File.Delete(file);
    }

    // Companions keep SQLite's naming, so the moved-aside file still opens with its own log.
    private static IEnumerable<string> FileAndCompanions(string path) =>
        CompanionSuffixes.Select(suffix => path + suffix).Prepend(path);

    private static void CheckIntegrity(SqliteConnection connection, string pragma)
    {
        using var check = connection.CreateCommand();
        check.CommandText = "PRAGMA " + pragma;
        var verdict = (string?)check.ExecuteScalar();
        if (verdict != "ok")
            throw new SqliteException($"integrity check failed: {verdict?.ReplaceLineEndings(" ")}", raw.SQLITE_CORRUPT);
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool checkpoint)
    {
        var rc = raw.sqlite3_db_config(connection.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, checkpoint ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }
}
