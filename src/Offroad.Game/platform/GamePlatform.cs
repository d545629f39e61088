using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>The platform services of the current run; the start-up code installs the real ones.</summary>
public sealed class GamePlatform
{
    public static GamePlatform current => Runtime.Current.Single(() => new GamePlatform());

    /// <summary>Kept in memory unless the run installs the event log of its data folder.</summary>
    public IAnalytics analytics { get; set; } = new MemoryAnalytics();

    public IAppReview appReview { get; set; } = new LoggedAppReview();

    public IMotionSensor motionSensor { get; set; } = new EngineMotionSensor();

    /// <summary>In memory unless the run installs the store of its data folder.</summary>
    public IGameServices gameServices { get; set; } = new LocalGameServices(ServicesStore.InMemory(), () => "player");
}
