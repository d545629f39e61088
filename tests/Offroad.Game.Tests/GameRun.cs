using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Play;
using Offroad.Game.Platform;

namespace Offroad.Game.Tests;

/// <summary>A headless run of the game on a store of the test's choosing, with its log and events captured.</summary>
internal sealed class GameRun : IDisposable
{
    public GameRun(IKeyValueStore? store = null, int seed = 1)
    {
        Store = store ?? new MemoryKeyValueStore();
        Host = new GameHost(new GameHostOptions { Store = Store, Log = new Log(LogLines), Seed = seed });
        GamePlatform.current.analytics = Analytics;
        GamePlatform.current.appReview = Review;
    }

    public GameHost Host { get; }

    public IKeyValueStore Store { get; }

    public CaptureLogSink LogLines { get; } = new();

    public MemoryAnalytics Analytics { get; } = new();

    public LoggedAppReview Review { get; } = new();

    public static GameManager Manager => GameManager.instance;

    /// <summary>Selects a vehicle and makes one of its levels current, as the menu does before loading a level.</summary>
    public Level Choose(string vehicle, int index)
    {
        Registry.setSelectedVehicle(vehicle);
        Levels.instance.setGroup(vehicle);
        Manager.setCurrentLevel(index);
        return Manager.currentLevel ?? throw new InvalidOperationException($"{vehicle} has no level {index}");
    }

    /// <summary>Starts the chosen level and its rules without a scene.</summary>
    public AbstractType Start(string vehicle, int index)
    {
        Choose(vehicle, index);
        GameManager.gameTypeHandler = null;
        Manager.awakeGame();
        return GameManager.gameTypeHandler ?? throw new InvalidOperationException("no rule object was made");
    }

    public void Dispose() => Host.Dispose();
}
