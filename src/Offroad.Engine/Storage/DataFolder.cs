namespace Offroad.Engine;

/// <summary>Where the game keeps its files: the store and the logs of a run.</summary>
public static class DataFolder
{
    public const string StoreFileName = "prefs.db";

    public const string OverrideVariable = "OFFROAD_DATA_DIR";

    /// <summary>
    /// The data folder, created when absent: the --data-dir value, else OFFROAD_DATA_DIR,
    /// else $XDG_DATA_HOME/offroad, else ~/.local/share/offroad. Empty values count as unset.
    /// A folder that cannot be created is logged and returned anyway; the store then falls back to memory.
    /// </summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> environment, Log log)
    {
        var folder = Path.GetFullPath(Locate(dataDirOption, environment));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"cannot create the data folder {folder} ({e.Message})");
        }
        return folder;
    }

    private static string Locate(string? dataDirOption, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
            return dataDirOption;

        var overrideFolder = environment(OverrideVariable);
        if (!string.IsNullOrEmpty(overrideFolder))
            return overrideFolder;

        // The base-directory convention says a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdgDataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, "offroad");

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "offroad");
    }
}
