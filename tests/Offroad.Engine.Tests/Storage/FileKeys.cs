using Microsoft.Data.Sqlite;

namespace Offroad.Engine.Tests.Storage;

/// <summary>What a store file holds, read past the store itself.</summary>
internal static class FileKeys
{
    /// <summary>The keys saved in the file, in order.</summary>
    public static List<string> In(SqliteConnection connection)
    {
        using var select = connection.CreateCommand();
        select.CommandText = "SELECT key FROM entries ORDER BY key";
        using var reader = select.ExecuteReader();
        var keys = new List<string>();
        while (reader.Read())
            keys.Add(reader.GetString(0));
        return keys;
    }
}
