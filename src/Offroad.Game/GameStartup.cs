using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Platform;

namespace Offroad.Game;

/// <summary>Opens a run of the game on the player's data folder: saved progress, the log file, the event log and the game services.</summary>
public static class GameStartup
{
    public const string LogFileName = "offroad.log";

    /// <summary>The local profile's name on the services until the player gives a nickname.</summary>
    public const string LocalPlayerName = "Player";

    /// <summary>A host whose store, log and analytics live in the data folder chosen by option or environment.</summary>
    public static GameHost OpenHost(string? dataDirOption, int seed = 0, ILogSink? console = null)
    {
        var log = new Log(console ?? new ConsoleLogSink(LogLevel.Warning));
        var folder = DataFolder.Resolve(dataDirOption, Environment.GetEnvironmentVariable, log);
        FileLogSink.TryAttach(log, Path.Combine(folder, LogFileName));
        var store = KeyValueStores.OpenFile(Path.Combine(folder, DataFolder.StoreFileName), log);
        var host = new GameHost(new GameHostOptions { Store = store, Log = log, Seed = seed, DataFolder = folder });
        GamePlatform.current.analytics = new EventLogAnalytics(Path.Combine(folder, EventLogAnalytics.FileName), TimeProvider.System);
        var services = ServicesStore.Open(Path.Combine(folder, ServicesStore.FileName), log);
        // One row on the local board for the player: a made-up nickname would change with every read.
        GamePlatform.current.gameServices = new LocalGameServices(services, () => PlayerModel.instance.hasNickName ? PlayerModel.instance.nickName : LocalPlayerName);
        GamePlatform.current.appReview = new ReviewDialog(folder);
        return host;
    }
}
