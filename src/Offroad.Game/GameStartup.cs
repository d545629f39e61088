using Offroad.Engine;
using Offroad.Game.Platform;

namespace Offroad.Game;

/// <summary>Opens a run of the game on the player's data folder: saved progress, the log file and the event log.</summary>
public static class GameStartup
{
    public const string LogFileName = "offroad.log";

    /// <summary>A host whose store, log and analytics live in the data folder chosen by option or environment.</summary>
    public static GameHost OpenHost(string? dataDirOption, int seed = 0, ILogSink? console = null)
    {
        var log = new Log(console ?? new ConsoleLogSink(LogLevel.Warning));
        var folder = DataFolder.Resolve(dataDirOption, Environment.GetEnvironmentVariable, log);
        TryAddFileLog(log, Path.Combine(folder, LogFileName));
        var store = KeyValueStores.OpenFile(Path.Combine(folder, DataFolder.StoreFileName), log);
        var host = new GameHost(new GameHostOptions { Store = store, Log = log, Seed = seed, DataFolder = folder });
        GamePlatform.current.analytics = new EventLogAnalytics(Path.Combine(folder, EventLogAnalytics.FileName), TimeProvider.System);
        GamePlatform.current.appReview = new ReviewDialog(folder);
        return host;
    }

    private static void TryAddFileLog(Log log, string path)
    {
        try
        {
            log.AddSink(new FileLogSink(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"no log file at {path} ({e.Message})");
        }
    }
}
