using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Offroad.Engine;

/// <summary>Opens the game's store so that play always goes on, with saved values when the file allows it.</summary>
public static class KeyValueStores
{
    // A left-over log or journal next to a fresh file would be replayed into it, so they move with the file.
    private static readonly string[] CompanionSuffixes = ["-wal", "-shm", "-journal"];

    /// <summary>
    /// The store kept in the file at path. A damaged file is moved aside and an empty store takes its place;
    /// when no file can be kept at all, the store lives in memory for this run. Each fallback logs one error.
    /// </summary>
    public static IKeyValueStore OpenFile(string path, Log log)
    {
        try
        {
            return SqliteKeyValueStore.Open(path);
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return ReplaceDamaged(path, e.Message, log);
        }
        catch (SqliteException e)
        {
            return InMemory(path, e.Message, log);
        }
    }

    private static bool IsDamage(SqliteException e) =>
        e.SqliteErrorCode is raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT;

    private static IKeyValueStore ReplaceDamaged(string path, string reason, Log log)
    {
        string aside;
        try
        {
            aside = MoveAside(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return InMemory(path, $"the file is damaged ({reason}) and could not be moved aside ({e.Message})", log);
        }

        log.Error($"store file {path} is damaged ({reason}); moved it to {aside} and started an empty store");
        try
        {
            return SqliteKeyValueStore.Open(path);
        }
        catch (SqliteException e)
        {
            return InMemory(path, e.Message, log);
        }
    }

    private static MemoryKeyValueStore InMemory(string path, string reason, Log log)
    {
        log.Error($"cannot keep the store in {path} ({reason}); values are kept in memory for this run only");
        return new MemoryKeyValueStore();
    }

    /// <summary>Moves the file and its companions to the first free "path.damaged-N", never replacing a file.</summary>
    private static string MoveAside(string path)
    {
        var n = 1;
        while (FileAndCompanions($"{path}.damaged-{n}").Any(File.Exists))
            n++;
        var aside = $"{path}.damaged-{n}";
        foreach (var (from, to) in FileAndCompanions(path).Zip(FileAndCompanions(aside)))
        {
            if (File.Exists(from))
                File.Move(from, to, overwrite: false);
        }
        return aside;
    }

    // Companions keep SQLite's naming, so the moved-aside file still opens with its own log.
    private static IEnumerable<string> FileAndCompanions(string path) =>
        CompanionSuffixes.Select(suffix => path + suffix).Prepend(path);
}
