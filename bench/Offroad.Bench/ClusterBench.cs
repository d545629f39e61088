/*
 * Runs the benchmark as one fixed sequence on real child processes and in-process headless
 * clients, and returns labelled figures as text. Run makes sure Redis answers, starts two
 * clustered servers, then measures joins, a full load and a failover. The failover comes last
 * because it kills one of the servers the earlier stages use. ServerProcess wraps a child process
 * and reads its CPU and memory, while Player wraps a client whose callbacks take it from
 * connecting to being in a room. Pump and Until call Service on those clients from the benchmark's
 * own thread, so waiting for a result and running the clients are the same loop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Offroad.Engine;
using Offroad.Net;

namespace Offroad.Bench;

/// <summary>
/// Servers in one Redis cluster, as `offroad server --cluster` processes: how long one takes to start, a random
/// join through a redirect against one straight to the server with the seat, the cost of the cluster in a
/// server holding four rooms of eight, and how long a killed server's players take to be in rooms again.
/// </summary>
public static class ClusterBench
{
    private const int RedisPort = 6390;
    private const int Joins = 20;
    private const double HoldSeconds = 10;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        // Null when Redis was already answering, which a using declaration accepts.
        using var redis = RedisUp();
        var rows = new List<(string, string)>();
        // A new id for each run, shared by both servers, since RedisUp may find an instance that
        // still holds what earlier runs left in it.
        var clusterId = $"bench-{Guid.NewGuid():N}";
        // The constructors wait for their server to listen, so the two starts run one after the
        // other and the clock shows their sum: 1.5 s each would give 3.00.
        var clock = Stopwatch.StartNew();
        using var first = new ServerProcess(47450, 47550, clusterId);
        using var second = new ServerProcess(47451, 47551, clusterId);
        rows.Add(("cluster: two server processes started and listening, s", Format(clock.Elapsed.TotalSeconds)));
        rows.Add(("cluster: silo joined, as the second server logs it, s", second.JoinedSeconds));

        // Holds one of a room's eight seats so the random joins have a room to find. It has to be
        // gone before the loads below: 32 players who first filled its seven free seats would
        // spread over five rooms, not four.
        using (var holder = Player.InRoom(first.Port, 0))
        {
            // Let the directory hear of the seats.
            Player.Pump([holder], TimeSpan.FromSeconds(2.5));
            rows.Add(($"cluster: random join through a redirect, median of {Joins}, ms", Format(MedianJoinMs(second.Port))));
            rows.Add(($"cluster: random join straight to the server with the seat, median of {Joins}, ms", Format(MedianJoinMs(first.Port))));
        }

        // The baseline: a null silo port leaves out the cluster arguments, so the id goes unused.
        // This server is disposed before the clustered one is measured.
        using (var lone = new ServerProcess(47452, null, clusterId))
            rows.AddRange(Hold(lone, "alone"));
        rows.AddRange(Hold(first, "in a cluster"));

        // A room of eight, on whichever server the directory puts it; that server is killed.
        var stranded = Enumerable.Range(0, 8).Select(i => Player.InRoom(first.Port, 100 + i)).ToList();
        var (victim, survivor) = stranded[0].Client.ServerAddress!.EndsWith($":{first.Port}", StringComparison.Ordinal) ? (first, second) : (second, first);
        // Started before the kill, so the figure includes ending the process and waiting for its
        // exit.
        var failover = Stopwatch.StartNew();
        victim.Kill();
        // The condition does work as well as test: Reconnect starts a new connection for a player
        // that has lost its own, and Until services the clients between calls.
        Player.Until(stranded, () => stranded.All(p => p.Reconnect(survivor.Port)), TimeSpan.FromSeconds(30));
        rows.Add(("cluster: a killed server's room of 8 in rooms on the other, s", Format(failover.Elapsed.TotalSeconds)));
        stranded.ForEach(p => p.Dispose());
        return rows;
    }

    /// <summary>Four rooms of eight connected players, held for a while: the server process's CPU and memory.</summary>
    private static IEnumerable<(string, string)> Hold(ServerProcess server, string how)
    {
        var players = Enumerable.Range(0, 32).Select(i => Player.InRoom(server.Port, 200 + i)).ToList();
        // Read only after all 32 players are in, so their joining is left out. The share is CPU
        // seconds over the hold: 0.5 s used in 10 s is 5% of one core, and several busy cores can
        // pass 100%.
        var cpu = server.Cpu;
        Player.Pump(players, TimeSpan.FromSeconds(HoldSeconds));
        var share = (server.Cpu - cpu).TotalSeconds / HoldSeconds;
        // Read while the players are still connected, in megabytes of a million bytes.
        var rss = server.ResidentBytes / 1e6;
        players.ForEach(p => p.Dispose());
        return
        [
            ($"cluster: server {how}, 4 rooms of 8 idle players: CPU, share of one core", share.ToString("P1", CultureInfo.InvariantCulture)),
            ($"cluster: server {how}, 4 rooms of 8 idle players: resident memory, MB", Format(rss)),
        ];
    }

    /// <summary>
    /// Times a new client from construction until it is in a room. Each player is disposed at the
    /// end of its pass, after its time is taken, so its seat is given up outside the measurement.
    /// </summary>
    private static double MedianJoinMs(int port)
    {
        var times = new List<double>();
        for (var i = 0; i < Joins; i++)
        {
            var clock = Stopwatch.StartNew();
            using var player = Player.InRoom(port, 300 + i);
            times.Add(clock.Elapsed.TotalMilliseconds);
        }

        times.Sort();
        // With 20 sorted times this is index 10, the upper of the two middle values, not their
        // average.
        return times[Joins / 2];
    }

    private static string Format(double value) => value.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Starts Redis on the loopback address only if nothing accepts connections on the port, then
    /// polls every 50 ms and throws after 10 s.
    /// </summary>
    private static Process? RedisUp()
    {
        if (Answers())
            return null;
        var redis = Process.Start(new ProcessStartInfo("redis-server", ["--port", $"{RedisPort}", "--bind", "127.0.0.1", "--save", "", "--appendonly", "no"]) { RedirectStandardOutput = true })!;
        for (var clock = Stopwatch.StartNew(); !Answers(); Thread.Sleep(TimeSpan.FromMilliseconds(50)))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
                throw new InvalidOperationException("redis-server did not start");
        }

        return redis;
    }

    /// <summary>
    /// An accepted TCP connection counts as an answer; no Redis command is sent.
    /// </summary>
    private static bool Answers()
    {
        try
        {
            using var client = new TcpClient("127.0.0.1", RedisPort);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>An `offroad server` process, in the cluster when given a silo port; waited for until it listens.</summary>
    private sealed class ServerProcess : IDisposable
    {
        private readonly Process process;

        public ServerProcess(int port, int? siloPort, string clusterId)
        {
            Port = port;
            string[] cluster = siloPort is { } silo ? ["--cluster", $"127.0.0.1:{RedisPort}", "--cluster-id", clusterId, "--silo-port", $"{silo}"] : [];
            // Qualified with the namespace because the plain name would mean this nested class.
            process = Bench.ServerProcess.Start(["--bots", "0", "--port", $"{port}", .. cluster], line =>
            {
                if (line.StartsWith("joined cluster", StringComparison.Ordinal))
                    JoinedSeconds = line.Split(' ')[^2];
            });
        }

        public int Port { get; }

        /// <summary>
        /// Stays "?" until the log line arrives, and for a server outside a cluster.
        /// </summary>
        public string JoinedSeconds { get; private set; } = "?";

        public TimeSpan Cpu
        {
            get
            {
                // Process caches its figures, so without Refresh a second reading could repeat the
                // first.
                process.Refresh();
                return process.TotalProcessorTime;
            }
        }

        public long ResidentBytes
        {
            get
            {
                process.Refresh();
                return process.WorkingSet64;
            }
        }

        public void Kill()
        {
            // Lets Dispose follow an explicit Kill, as happens to the failover's victim.
            if (process.HasExited)
                return;
            process.Kill();
            process.WaitForExit();
        }

        public void Dispose()
        {
            Kill();
            process.Dispose();
        }
    }

    /// <summary>A headless player that joins a room at random, or makes one when none has a seat, and tries again through a given server when its own goes.</summary>
    private sealed class Player : IRoomCallbacks, IDisposable
    {
        private readonly GameHost host;
        /// <summary>
        /// Set by a disconnect the client did not ask for, and cleared by Reconnect, so each loss
        /// leads to one new Connect.
        /// </summary>
        private bool lost;

        private Player(int seed)
        {
            host = new GameHost(new GameHostOptions { Log = new Log(), Seed = seed + 1 });
            Client = new RoomClient(host.Runtime);
            Client.AddCallbackTarget(this);
        }

        public RoomClient Client { get; }

        /// <summary>
        /// Blocks until the player is in a room; Until throws after 10 s.
        /// </summary>
        public static Player InRoom(int port, int seed)
        {
            var player = new Player(seed);
            player.Client.Connect(ServiceDefaults.Client with { Port = port });
            Until([player], () => player.Client.InRoom, TimeSpan.FromSeconds(10));
            return player;
        }

        /// <summary>
        /// Runs for the whole span, with no early exit.
        /// </summary>
        public static void Pump(List<Player> players, TimeSpan span)
        {
            for (var clock = Stopwatch.StartNew(); clock.Elapsed < span; Thread.Sleep(TimeSpan.FromMilliseconds(5)))
                players.ForEach(p => p.Client.Service());
        }

        /// <summary>
        /// Tests the condition before the time limit, so it can succeed on the first check without
        /// servicing anyone.
        /// </summary>
        public static void Until(List<Player> players, Func<bool> done, TimeSpan within)
        {
            for (var clock = Stopwatch.StartNew(); !done(); Thread.Sleep(TimeSpan.FromMilliseconds(2)))
            {
                if (clock.Elapsed > within)
                    throw new TimeoutException("the players did not get into rooms");
                players.ForEach(p => p.Client.Service());
            }
        }

        /// <summary>True once in a room on the given server; connects through it when its own has gone.</summary>
        public bool Reconnect(int port)
        {
            if (lost)
            {
                // Cleared before connecting, so that a disconnect reported by the new attempt is
                // kept for the next call.
                lost = false;
                Client.Connect(ServiceDefaults.Client with { Port = port });
            }

            // The address must match too, so a room on the killed server does not count.
            return Client.InRoom && Client.ServerAddress == $"{ServiceDefaults.Host}:{port}";
        }

        public void Dispose()
        {
            Client.Dispose();
            host.Dispose();
        }

        public void OnConnectedToMaster() => Client.JoinRandomRoom();

        public void OnJoinRandomFailed(string message) => Client.CreateRoom(null, new RoomOptions(8));

        public void OnDisconnected(DisconnectCause cause) => lost = cause != DisconnectCause.ClientRequest;

        public void OnCreateRoomFailed(string message)
        {
        }

        public void OnJoinedLobby()
        {
        }

        public void OnLeftLobby()
        {
        }

        public void OnJoinedRoom()
        {
        }

        public void OnLeftRoom()
        {
        }

        public void OnPlayerEnteredRoom(NetPlayer player)
        {
        }

        public void OnPlayerLeftRoom(NetPlayer player)
        {
        }
    }
}
