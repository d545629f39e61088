using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Offroad.Engine;
using Offroad.Net;

namespace Offroad.Bench;

/// <summary>
/// The arena's traffic: a room server on loopback and 8 clients in one room, each owning one view that
/// streams the vehicle's ten values at the clients' send rate, for some seconds of real time. Bytes are
/// what the sockets carried (headers included); the server's CPU is its time in its poll, as a share of one core.
/// </summary>
public static class NetBench
{
    private const int Players = 8;
    private const double Seconds = 10;

    public static IEnumerable<(string Figure, string Value)> Run()
    {
        using var server = new RoomServer(Offroad.Game.Online.ArenaServer.settings(0), new Log());
        server.Start();
        var hosts = Enumerable.Range(0, Players).Select(_ => new GameHost()).ToList();
        var clients = new List<RoomClient>();
        var serverBusy = new Stopwatch();
        void Frame()
        {
            serverBusy.Start();
            server.PollEvents();
            serverBusy.Stop();
            foreach (var (host, client) in hosts.Zip(clients))
            {
                using var _ = host.Runtime.Enter();
                client.Service();
                host.Step();
            }
        }

        try
        {
            foreach (var host in hosts)
            {
                using var _ = host.Runtime.Enter();
                host.Runtime.Resources.RegisterPrefab("Bench/Card", () => new GameObject("Card"));
                var client = new RoomClient(host.Runtime);
                clients.Add(client);
                client.Connect(ServiceDefaults.Client with { Port = server.Port });
                var first = clients.Count == 1;
                Until(() => client.IsConnectedAndReady, Frame);
                if (first)
                    client.CreateRoom("bench", new RoomOptions(Players));
                else
                    client.JoinRandomRoom();
                Until(() => client.InRoom, Frame);
                client.Instantiate("Bench/Card", Vector3.Zero, Quaternion.Identity, 0, null)!.ObservedComponents.Add(new TenValues());
            }

            Until(() => clients.All(c => c.CurrentRoom?.PlayerCount == Players), Frame);
            var before = clients.Select(c => (c.Counters.WireBytesSent, c.Counters.WireBytesReceived)).ToList();
            var updates = TenValues.Written;
            serverBusy.Reset();
            var clock = Stopwatch.StartNew();
            var frames = 0;
            while (clock.Elapsed.TotalSeconds < Seconds)
            {
                Frame();
                frames++;
                // 50 frames a second of real time, as the game runs.
                var ahead = TimeSpan.FromSeconds(frames / 50.0) - clock.Elapsed;
                if (ahead > TimeSpan.Zero)
                    Thread.Sleep(ahead);
            }

            var seconds = clock.Elapsed.TotalSeconds;
            var sent = clients.Select((c, i) => c.Counters.WireBytesSent - before[i].WireBytesSent).Average();
            var received = clients.Select((c, i) => c.Counters.WireBytesReceived - before[i].WireBytesReceived).Average();
            var written = (TenValues.Written - updates) / (double)Players;
            return
            [
                ($"arena traffic: state updates written per client per second ({Players} players)", Format(written / seconds)),
                ("arena traffic: bytes sent per state update (one client, headers included)", Format(sent / written)),
                ($"arena traffic: bytes per second per client, sent / received ({Players} players)", $"{Format(sent / seconds)} / {Format(received / seconds)}"),
                ($"arena traffic: server CPU for one room of {Players}, share of one core", (serverBusy.Elapsed.TotalSeconds / seconds).ToString("P2", CultureInfo.InvariantCulture)),
            ];
        }
        finally
        {
            foreach (var client in clients)
                client.Dispose();
            foreach (var host in hosts)
                host.Dispose();
        }
    }

    private static void Until(Func<bool> condition, Action frame)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 10)
                throw new TimeoutException("the bench's room did not come together");
            frame();
            Thread.Sleep(TimeSpan.FromMilliseconds(2));
        }
    }

    private static string Format(double value) => value.ToString("0.0", CultureInfo.InvariantCulture);

    /// <summary>What a networked vehicle writes: position, rotation, velocity, health, four inputs, two switches.</summary>
    private sealed class TenValues : IStreamObserver
    {
        public static long Written;

        public void OnSerializeView(StateStream stream, MessageInfo info)
        {
            if (!stream.IsWriting)
                return;
            Written++;
            stream.SendNext(new Vector3(12.5f, 0.8f, -40.25f));
            stream.SendNext(Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
            stream.SendNext(new Vector3(8.1f, 0.02f, -3.3f));
            stream.SendNext(87.5f);
            stream.SendNext(-0.3f);
            stream.SendNext(1f);
            stream.SendNext(0f);
            stream.SendNext(0f);
            stream.SendNext(true);
            stream.SendNext(false);
        }
    }
}
