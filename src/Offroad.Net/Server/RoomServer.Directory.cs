using Offroad.Net.Server;
using Offroad.Net.Transport;

namespace Offroad.Net;

/// <summary>
/// A server that is one of many: it reports its load to the directory, sends a newcomer on to the server
/// that has a seat for it when it has none itself, and when drained takes nobody new and stops once empty.
/// </summary>
public sealed partial class RoomServer
{
    private readonly Dictionary<(string Host, int Port), int> sentSinceHeard = [];
    private IReadOnlyList<RoomServerEntry>? heard;
    private ServerLoad reported;
    private volatile bool draining;

    /// <summary>The rest of the service; none for a server that runs alone.</summary>
    public IRoomDirectory? Directory { get; init; }

    public bool Draining => draining;

    /// <summary>Drained and its last room gone: time to exit.</summary>
    public bool Drained => draining && rooms.Count == 0;

    /// <summary>Takes no new players from now on; the rooms it holds play on until they empty. Safe from any thread, such as a signal's.</summary>
    public void Drain()
    {
        if (draining)
            return;
        draining = true;
        log.Info("draining: no new players; the server stops when its last room empties");
    }

    public ServerLoad Load
    {
        get
        {
            var openSeats = 0;
            foreach (var room in rooms.Values)
            {
                if (room.CanBeJoinedAtRandom)
                    openSeats += room.MaxPlayers - room.Players.Count;
            }

            return new ServerLoad(Port, clients.Count, settings.MaxPeers, openSeats, Draining);
        }
    }

    private void ReportLoad()
    {
        if (Directory == null)
            return;
        var load = Load;
        if (load == reported)
            return;
        reported = load;
        Directory.Report(load);
    }

    /// <summary>Sends the newcomer on when another server suits it better; false to take it here.</summary>
    private bool Redirected(ConnectionRequest request)
    {
        if (Directory == null)
            return false;
        var here = Load;
        if (here.TakesPlayers && here.OpenSeats > 0)
            return false;
        var others = Directory.Others;
        // Until the directory has news, count who was sent where, or a crowd arriving at once all goes to one server.
        if (others != heard)
        {
            heard = others;
            sentSinceHeard.Clear();
        }

        var target = BetterServer(others, here, sentSinceHeard);
        if (target == null)
            return false;
        var key = (target.Host, target.Load.Port);
        sentSinceHeard[key] = sentSinceHeard.GetValueOrDefault(key) + 1;
        log.Info($"sent {request.Remote} on to {target}");
        request.Reject(Redirect.Write(target.Host, target.Load.Port));
        return true;
    }

    /// <summary>
    /// The server with the most seats in open rooms; failing that, one with fewer players than here. Each
    /// server's figures are taken as if those already sent there had arrived.
    /// </summary>
    internal static RoomServerEntry? BetterServer(IReadOnlyList<RoomServerEntry> others, ServerLoad here, IReadOnlyDictionary<(string Host, int Port), int> sent)
    {
        RoomServerEntry? withSeats = null;
        RoomServerEntry? leastLoaded = null;
        var (mostSeats, fewestPlayers) = (0, int.MaxValue);
        foreach (var other in others)
        {
            var arriving = sent.GetValueOrDefault((other.Host, other.Load.Port));
            var load = other.Load with { Players = other.Load.Players + arriving, OpenSeats = other.Load.OpenSeats - arriving };
            if (!load.TakesPlayers)
                continue;
            if (load.OpenSeats > mostSeats)
                (withSeats, mostSeats) = (other, load.OpenSeats);
            if (load.Players < fewestPlayers)
                (leastLoaded, fewestPlayers) = (other, load.Players);
        }

        if (withSeats != null)
            return withSeats;
        return leastLoaded != null && (!here.TakesPlayers || fewestPlayers < here.Players) ? leastLoaded : null;
    }

    /// <summary>Why a newcomer that was not sent elsewhere is turned away, or null to let it in.</summary>
    private string? RefusalOfNewcomer() =>
        Draining ? "server closing" : clients.Count >= settings.MaxPeers ? "server full" : null;
}
