using System.Globalization;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Online.Bots;
using Offroad.Net;

namespace Offroad.Game.Online;

/// <summary>
/// The run's one client of the room service and where it goes: a game hosting on the LAN, else the
/// configured address, else a room server this game hosts itself for the rest of the run.
/// </summary>
public sealed class OnlineService : IDisposable
{
    private RoomClient? roomClient;
    private Task<ServerLocation>? locating;
    private ServerLocation? location;
    private BotManager? hostedBots;

    public static OnlineService current => Runtime.Current.Single(() => new OnlineService());

    /// <summary>The configured server; the App sets it from its command line.</summary>
    public string host { get; set; } = ServiceDefaults.Host;

    public int port { get; set; } = ServiceDefaults.Port;

    /// <summary>Whether to look for a server first; off, the client goes straight to the configured address.</summary>
    public bool findServer { get; set; } = true;

    /// <summary>Makes the client's transport; null for UDP. Tests put the in-process network here.</summary>
    public Func<Offroad.Net.Transport.IClientTransport>? transport { get; set; }

    public RoomClient client => roomClient ??= transport == null ? new RoomClient(Runtime.Current) : new RoomClient(Runtime.Current, transport());

    public ServiceSettings settings => new(ServiceDefaults.AppId, ServiceDefaults.Version, host, port);

    /// <summary>How the server was found, once it has been; a named server is used as given.</summary>
    public ServerSource? source => findServer ? location?.Source : ServerSource.Configured;

    /// <summary>The address of the last connection attempt, HOST:PORT.</summary>
    public string? address { get; private set; }

    /// <summary>Opponents the bots of a server this game hosts fill a lone player's room to; 0 hosts none.</summary>
    public int hostedBotOpponents { get; set; } = new BotSettings().opponents;

    /// <summary>A server named by the player: no search, the client goes straight there.</summary>
    public void useServer(string host, int port) => (this.host, this.port, findServer) = (host, port, false);

    /// <summary>Connects to the server found, looking for it first the first time; the search runs off the main thread.</summary>
    public void connect()
    {
        if (!findServer)
        {
            connectTo(settings);
            return;
        }

        if (location != null)
        {
            connectTo(location.Settings);
            return;
        }

        locating ??= ServerLocator.LocateAsync(settings, ArenaServer.settings(port) with { Bots = botsToHost() }, new Log(new ConsoleLogSink(LogLevel.Warning)));
    }

    // Should the game host the server itself, the player is not left alone in it: bots drive the vehicles unlocked so far.
    private BotFill? botsToHost()
    {
        if (hostedBotOpponents == 0)
            return null;
        hostedBots ??= new BotManager(new BotSettings { opponents = hostedBotOpponents, stars = PlayerModel.instance.getTotalStars(), seed = Runtime.Current.Random.Range(1, int.MaxValue) });
        return hostedBots.fill;
    }

    /// <summary>Each frame before the client's service: a finished search connects.</summary>
    public void update()
    {
        if (locating is not { IsCompleted: true } search)
            return;
        locating = null;
        if (search.IsFaulted)
        {
            Runtime.Current.Log.Error("finding the arena's server failed: " + search.Exception?.GetBaseException().Message);
            connectTo(settings);
            return;
        }

        // The search has finished: taking its result does not wait.
        location = search.GetAwaiter().GetResult();
        Runtime.Current.Log.Info($"arena server: {location.Source} at {location.Settings.Host}:{location.Settings.Port}");
        connectTo(location.Settings);
    }

    // The profile's nickname is the player's name, read at each attempt: one changed in the settings goes with the next connection.
    private void connectTo(ServiceSettings server)
    {
        address = server.Host + ":" + server.Port.ToString(CultureInfo.InvariantCulture);
        client.Connect(server with { PlayerName = PlayerModel.instance.nickName });
    }

    public void Dispose()
    {
        roomClient?.Dispose();
        hostedBots?.Dispose();
        location?.Hosted?.Dispose();
    }
}
