/*
 * Declares the options of the server verb and runs the server they describe. Build ties the
 * options to an action that turns the parse result into plain values, cluster settings and bot
 * settings, then calls Run. Run checks them, joins the cluster if one is named, starts the room
 * server and blocks until a signal ends it. It returns 2 for a bad option value, 1 when the
 * cluster or the server cannot start, and 0 after an ordinary stop. The cluster node comes up
 * before the server, which uses its directory, and goes down after it.
 */
using System.CommandLine;
using System.Net;
using System.Runtime.InteropServices;
using Offroad.Cluster;
using Offroad.Engine;
using Offroad.Game.Data;
using Offroad.Game.Online;
using Offroad.Game.Online.Bots;
using Offroad.Net;

namespace Offroad.App;

/// <summary>offroad server: a dedicated room server for the online arena, until Ctrl+C or SIGTERM.</summary>
internal static class ServerCommand
{
    private static readonly Option<int> PortOption = new("--port")
    {
        Description = "UDP port to listen on",
        DefaultValueFactory = _ => ServiceDefaults.Port,
    };

    private static readonly Option<int> PerAddressOption = new("--max-per-address")
    {
        Description = "Connections one machine (IPv4 address or IPv6 /64) may hold at once; the server's own machine is not limited",
        DefaultValueFactory = _ => 4,
    };

    private static readonly Option<int> IdleOption = new("--idle-seconds")
    {
        Description = "How long a connection may stay outside any room before it is let go",
        DefaultValueFactory = _ => 30,
    };

    private static readonly Option<int> MaxPlayersOption = new("--max-players")
    {
        Description = "Players the server holds in all",
        DefaultValueFactory = _ => 256,
    };

    /// <summary>
    /// Has no default: a missing option gives null, which ClusterOf takes to mean a server on its
    /// own. The other cluster options then have no effect.
    /// </summary>
    private static readonly Option<string?> ClusterOption = new("--cluster")
    {
        Description = "Join a cluster of servers that share one arena: a Redis connection string, or \"localhost\" for development on one machine",
    };

    private static readonly Option<string> ClusterIdOption = new("--cluster-id")
    {
        Description = "Which cluster to join, when several share one Redis",
        DefaultValueFactory = _ => "offroad",
    };

    private static readonly Option<int> SiloPortOption = new("--silo-port")
    {
        Description = "TCP port for traffic between the cluster's servers; with localhost clustering the first server must take the default",
        DefaultValueFactory = _ => ClusterSettings.LocalhostPrimaryPort,
    };

    private static readonly Option<string> AdvertiseOption = new("--advertise")
    {
        Description = "IP address the other servers and the players they send here reach this server at",
        DefaultValueFactory = _ => "127.0.0.1",
    };

    private static readonly Option<bool> DrainOption = new("--drain")
    {
        Description = "Ctrl+C or SIGTERM drains first (no new players; exit when the rooms empty), a second one stops at once; SIGUSR1 always drains",
    };

    private static readonly Option<int> BotsOption = new("--bots")
    {
        Description = "Opponents a player alone in a room for 5 s gets, bots and players together; bots give their seats up to players who come. 0 turns bots off",
        DefaultValueFactory = _ => 3,
    };

    private static readonly Option<float> BotPaceOption = new("--bot-pace")
    {
        Description = "The bots' skill: their share of their best speed, above 0 and at most 1",
        DefaultValueFactory = _ => 1f,
    };

    private static readonly Option<string[]> BotVehicleOption = new("--bot-vehicle")
    {
        Description = "A vehicle the bots may drive, as in the showroom; give it again for more (default: random among those a new player has)",
    };

    /// <summary>Linux's SIGUSR1, which PosixSignal has no name for.</summary>
    private const int UserSignal1 = 10;

    public static Command Build()
    {
        var command = new Command("server", "Run a dedicated room server for the online arena");
        foreach (var option in new Option[] { PortOption, PerAddressOption, IdleOption, MaxPlayersOption })
            command.Options.Add(option);
        foreach (var option in new Option[] { ClusterOption, ClusterIdOption, SiloPortOption, AdvertiseOption, DrainOption })
            command.Options.Add(option);
        foreach (var option in new Option[] { BotsOption, BotPaceOption, BotVehicleOption })
            command.Options.Add(option);
        // Run takes four ints in a row, so the compiler would not notice two of these swapped;
        // keep the order equal to its parameter list.
        command.SetAction(result => Run(
            result.GetValue(PortOption),
            result.GetValue(PerAddressOption),
            result.GetValue(IdleOption),
            result.GetValue(MaxPlayersOption),
            ClusterOf(result),
            result.GetValue(DrainOption),
            BotsOf(result)));
        return command;
    }

    private static ClusterSettings? ClusterOf(ParseResult result) =>
        result.GetValue(ClusterOption) is { } connection
            ? new ClusterSettings(connection, result.GetValue(ClusterIdOption)!, result.GetValue(SiloPortOption), IPAddress.TryParse(result.GetValue(AdvertiseOption), out var address) ? address : IPAddress.None)
            : null;

    /// <summary>
    /// The process id as seed gives servers running side by side on one machine different seeds.
    /// </summary>
    private static BotSettings BotsOf(ParseResult result) => new()
    {
        opponents = result.GetValue(BotsOption),
        pace = result.GetValue(BotPaceOption),
        vehicles = result.GetValue(BotVehicleOption) ?? [],
        seed = Environment.ProcessId,
    };

    /// <summary>
    /// Returns the first problem found, or null when the settings can be used. The pace test is
    /// written as "not inside the range" so that NaN, which fails every comparison, is refused as
    /// well. An empty vehicle list passes.
    /// </summary>
    private static string? ProblemOf(BotSettings bots) =>
        bots.opponents is < 0 or > 7 ? $"--bots must be 0-7 (opponents in a room of 8), not {bots.opponents}"
        : bots.pace is not (> 0 and <= 1) ? $"--bot-pace must be above 0 and at most 1, not {bots.pace}"
        : bots.vehicles.FirstOrDefault(v => !Vehicles.catalogueNames().Contains(v)) is { } unknown ? $"--bot-vehicle: unknown vehicle \"{unknown}\""
        : null;

    private static int Run(int port, int perAddress, int idleSeconds, int maxPlayers, ClusterSettings? cluster, bool drainOnStop, BotSettings bots)
    {
        // Tests run in order and only the first problem is reported. Without a cluster the
        // cluster?. expressions are null, which matches none of the patterns, so those checks
        // pass.
        var problem = port is < 1 or > ushort.MaxValue ? $"--port must be 1-65535, not {port}"
            : perAddress < 1 ? $"--max-per-address must be at least 1, not {perAddress}"
            : idleSeconds < 1 ? $"--idle-seconds must be at least 1, not {idleSeconds}"
            : maxPlayers < 1 ? $"--max-players must be at least 1, not {maxPlayers}"
            : cluster?.SiloPort is < 1 or > ushort.MaxValue ? $"--silo-port must be 1-65535, not {cluster.SiloPort}"
            : cluster?.Advertise.Equals(IPAddress.None) == true ? "--advertise must be an IP address"
            : cluster?.ClusterId.Length == 0 ? "--cluster-id must not be empty"
            : ProblemOf(bots);
        if (problem != null)
        {
            Console.Error.WriteLine(problem);
            return 2;
        }

        // Declared first and so disposed last: whatever is disposed before it can still write to
        // the log.
        using var log = new Log(new ConsoleLogSink());
        ClusterNode? node;
        try
        {
            // Blocks until the node has joined. The node is not in a using, so each later way out
            // of this method has to dispose of it by hand.
            node = cluster == null ? null : ClusterNode.StartAsync(cluster, log).GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Only the StartAsync branch can throw, so cluster is not null here.
            log.Error($"cannot join cluster {cluster!.ClusterId} at {cluster.Connection}: {e.Message}");
            return 1;
        }

        var settings = ArenaServer.settings(port) with { MaxConnectionsPerAddress = perAddress, MaxSecondsOutsideRoom = idleSeconds, MaxPeers = maxPlayers };
        // Disposed by hand before the server stops and once more by this using when the method
        // ends, so Dispose has to bear a second call.
        using var botPlayers = new BotManager(bots);
        // With 0 opponents the manager still exists, but the server is not given its fill method.
        if (bots.opponents > 0)
            settings = settings with { Bots = botPlayers.fill };
        using var server = new RoomServer(settings, log) { Directory = node?.Directory };
        try
        {
            server.Start();
        }
        catch (InvalidOperationException e)
        {
            log.Error(e.Message);
            // The server did not start, but the node has already joined the cluster and must leave
            // it before the process exits.
            node?.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return 1;
        }

        using var stop = new CancellationTokenSource();
        // With --drain the first signal drains and a second one, finding Draining set, cancels the
        // token. Without it the first signal cancels. A drain begun by SIGUSR1 counts as the
        // first, so one Ctrl+C after it stops at once.
        void OnStopSignal()
        {
            if (drainOnStop && !server.Draining)
                server.Drain();
            else
                stop.Cancel();
        }

        Console.CancelKeyPress += (_, e) =>
        {
            // Keeps the runtime from ending the process on Ctrl+C, which would skip the shutdown
            // steps after RunUntil.
            e.Cancel = true;
            OnStopSignal();
        };
        // The registration must live as long as the server runs: disposing of it removes the
        // handler, and SIGTERM would get its default treatment again.
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            OnStopSignal();
        });
        // PosixSignal's named members are negative; a positive value is taken as the system's own
        // signal number, which is why the cast works.
        using var drain = PosixSignalRegistration.Create((PosixSignal)UserSignal1, context =>
        {
            context.Cancel = true;
            // Goes straight to Drain, whatever --drain says, and leaves the token alone, so
            // repeating this signal does not force a stop.
            server.Drain();
        });
        // Holds this thread until the token is cancelled or a drain has run its course; the signal
        // handlers run on other threads meanwhile.
        server.RunUntil(stop.Token);
        // The bots say goodbye while their server still listens.
        botPlayers.Dispose();
        server.Stop();
        // Comes last because the server's Directory belongs to this node.
        node?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        return 0;
    }
}
