using Offroad.Engine;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>
/// The run's one client of the room service and where it goes: a game hosting on the LAN, else the
/// configured address, else a room server this game hosts itself.
/// </summary>
public sealed class OnlineService : IDisposable
{
    private RoomClient? roomClient;

    public static OnlineService current => Runtime.Current.Single(() => new OnlineService());

    /// <summary>The configured server; the App sets it from its command line.</summary>
    public string host { get; set; } = ServiceDefaults.Host;

    public int port { get; set; } = ServiceDefaults.Port;

    public RoomClient client => roomClient ??= new RoomClient(Runtime.Current);

    public ServiceSettings settings => new(ServiceDefaults.AppId, ServiceDefaults.Version, host, port);

    public void Dispose() => roomClient?.Dispose();
}
