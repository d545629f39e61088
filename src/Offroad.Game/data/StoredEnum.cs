using Offroad.Engine;

namespace Offroad.Game.Data;

/// <summary>Enumeration values kept in the store by their exact, case-sensitive names.</summary>
internal static class StoredEnum
{
    /// <summary>The value stored under the key; none when the key is absent or empty.</summary>
    /// <remarks>A stored text that names no value cannot come from the game; it is logged and treated as absent.</remarks>
    public static T? read<T>(string key)
        where T : struct, Enum
    {
        var stored = Prefs.GetString(key);
        if (stored == "")
            return null;
        if (Enum.GetNames<T>().Contains(stored, StringComparer.Ordinal))
            return Enum.Parse<T>(stored);
        Runtime.Current.Log.Error($"stored {key} \"{stored}\" is not one of {string.Join(", ", Enum.GetNames<T>())}; using the default");
        return null;
    }

    public static void write<T>(string key, T value)
        where T : struct, Enum => Prefs.SetString(key, value.ToString());
}
