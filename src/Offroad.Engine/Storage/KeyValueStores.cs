using Microsoft.Data.Sqlite;

namespace Offroad.Engine;

/// <summary>Opens the game's store so that play always goes on, with saved values whenever they can be read.</summary>
public static class KeyValueStores
{
    /// <summary>
    /// The store kept in the file at path. A damaged file is moved aside and its last good copy restored; a file
    /// that cannot be written (read-only or full folder, lock, no folder) is read and writes are kept until it
    /// accepts them. Each such event logs one line and leaves one notice for the player.
    /// </summary>
    public static IKeyValueStore OpenFile(string path, Log log)
    {
        var storeLock = StoreLock.TryTake(path, out var heldElsewhere);
        if (heldElsewhere)
            log.Warning($"another game has the store {path} open; both write to it, so one may overwrite the other's progress");
        try
        {
            var connection = StoreFile.Open(path, log, out var notice);
            return new SqliteKeyValueStore(path, log, connection, storeLock, notices: [heldElsewhere ? StoreNotice.InUse : StoreNotice.None, notice]);
        }
        catch (SqliteException e)
        {
            var saved = StoreFile.ReadCopy(path, SqliteKeyValueStore.ReadAll, log);
            log.Error($"cannot write the store {path} ({e.Message}); {(saved == null ? "nothing saved could be read" : $"read {saved.Count} saved values")}, and changes are kept until it accepts writes");
            return new SqliteKeyValueStore(path, log, saved, storeLock, notices: [heldElsewhere ? StoreNotice.InUse : StoreNotice.None, StoreNotice.CannotSave]);
        }
    }
}
