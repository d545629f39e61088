using Offroad.Engine;

namespace Offroad.Game.Platform;

/// <summary>The platform services of the current run; the start-up code installs the real ones.</summary>
public sealed class GamePlatform
{
    public static GamePlatform current => Runtime.Current.Single(() => new GamePlatform());

    /// <summary>Kept in memory unless the run installs the event log of its data folder.</summary>
    public IAnalytics analytics { get; set; } = new MemoryAnalytics();

    public IAppReview appReview { get; set; } = new LoggedAppReview();

    /// <summary>The game's own adverts; they count menu visits from the start-up call of the advert controller on.</summary>
    public IAdvertising advertising { get; set; } = new HouseAdverts(Runtime.Current);

    public IMotionSensor motionSensor { get; set; } = new EngineMotionSensor();

    public IReachability reachability { get; set; } = new NetworkReachability(() => Online.OnlineService.current.host);

    /// <summary>In memory unless the run installs the store of its data folder.</summary>
    public IGameServices gameServices { get; set; } = new LocalGameServices(ServicesStore.InMemory(), () => "player");
}
