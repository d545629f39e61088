using System.Diagnostics;
using System.Globalization;
using Offroad.Engine;
using Offroad.Net;

namespace Offroad.Bench;

/// <summary>
/// What the server's bots cost, on `offroad server` processes over loopback UDP: four players, each alone in a
/// room of eight, on a server with bots off and on one that fills each room with seven bots (each sending its
/// 20 updates a second). The difference between the two is the bots'; the share of a core per bot says how
/// many bots one core carries.
/// </summary>
public static class BotBench
{
    private const int Rooms = 4;
    private const int BotsPerRoom = 7;
    private const double HoldSeconds = 10;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        var without = Hold(47310, bots: 0);
        var with = Hold(47311, bots: BotsPerRoom);
        const int bots = Rooms * BotsPerRoom;
        var perBot = (with.CoreShare - without.CoreShare) / bots;
        var rssPerBot = (with.ResidentBytes - without.ResidentBytes) / (double)bots;
        return
        [
            ($"bots: server process, {Rooms} rooms of 1 player and no bots, share of one core", Percent(without.CoreShare)),
            ($"bots: server process, {Rooms} rooms of 1 player and no bots, RSS MB", Megabytes(without.ResidentBytes)),
            ($"bots: server process, {Rooms} rooms of 1 player and {BotsPerRoom} bots, share of one core", Percent(with.CoreShare)),
            ($"bots: server process, {Rooms} rooms of 1 player and {BotsPerRoom} bots, RSS MB", Megabytes(with.ResidentBytes)),
            ("bots: CPU per bot at 50 frames/s and 20 updates/s, share of one core", Percent(perBot)),
            ("bots: RSS per bot, MB", Megabytes(rssPerBot)),
            ($"bots: CPU per room of 8 filled with bots, share of one core", Percent(perBot * BotsPerRoom)),
            ($"bots: RSS per room of 8 filled with bots, MB", Megabytes(rssPerBot * BotsPerRoom)),
            ("bots: bots one core carries", (1 / perBot).ToString("N0", CultureInfo.InvariantCulture)),
        ];
    }

    /// <summary>A server with so many bots a room, its rooms' players waiting until the bots are in, then the server's cost over the hold.</summary>
    private static (double CoreShare, long ResidentBytes) Hold(int port, int bots)
    {
        using var server = ServerProcess.Start(["--port", $"{port}", "--bots", $"{bots}"]);
        try
        {
            var players = Enumerable.Range(0, Rooms).Select(i => new LonePlayer(port, i)).ToList();
            try
            {
                if (!Pump(players, () => players.All(p => p.Client.CurrentRoom?.PlayerCount == 1 + bots), TimeSpan.FromSeconds(30)))
                    throw new TimeoutException($"the rooms did not fill: {string.Join(", ", players.Select(p => p.Client.CurrentRoom?.PlayerCount ?? 0))} players");
                // Settled: the bots' games have loaded and their first rams are under way.
                Pump(players, () => false, TimeSpan.FromSeconds(2));
                server.Refresh();
                var cpuBefore = server.TotalProcessorTime;
                var clock = Stopwatch.StartNew();
                Pump(players, () => false, TimeSpan.FromSeconds(HoldSeconds));
                server.Refresh();
                return ((server.TotalProcessorTime - cpuBefore).TotalSeconds / clock.Elapsed.TotalSeconds, server.WorkingSet64);
            }
            finally
            {
                players.ForEach(p => p.Dispose());
            }
        }
        finally
        {
            server.Kill(entireProcessTree: true);
            server.WaitForExit();
        }
    }

    /// <summary>Serves the players until done or the limit; whether it was done.</summary>
    private static bool Pump(List<LonePlayer> players, Func<bool> done, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed < limit)
        {
            foreach (var player in players)
                player.Client.Service();
            Thread.Sleep(TimeSpan.FromMilliseconds(20));
        }

        return done();
    }

    private static string Percent(double share) => share.ToString("P1", CultureInfo.InvariantCulture);

    private static string Megabytes(double bytes) => (bytes / (1024 * 1024)).ToString("N1", CultureInfo.InvariantCulture);

    /// <summary>A player that makes a room of its own and waits in it: the room's bots have one another to ram.</summary>
    private sealed class LonePlayer : IRoomCallbacks, IDisposable
    {
        private readonly GameHost host;

        public LonePlayer(int port, int number)
        {
            host = new GameHost(new GameHostOptions { Seed = number });
            Client = new RoomClient(host.Runtime);
            Client.AddCallbackTarget(this);
            Client.Connect(new ServiceSettings(ServiceDefaults.AppId, ServiceDefaults.Version, "127.0.0.1", port) { PlayerName = $"Bench {number}" });
        }

        public RoomClient Client { get; }

        public void OnConnectedToMaster() => Client.CreateRoom(null, new RoomOptions(8));

        public void Dispose()
        {
            Client.Disconnect();
            Client.Dispose();
            host.Dispose();
        }

        public void OnJoinedLobby()
        {
        }

        public void OnLeftLobby()
        {
        }

        public void OnJoinRandomFailed(string message)
        {
        }

        public void OnCreateRoomFailed(string message)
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

        public void OnDisconnected(DisconnectCause cause)
        {
        }
    }
}
