using System.Diagnostics;
using Offroad.Engine;
using Offroad.Net.Transport;
using Offroad.Net.Transport.InProcess;
using Offroad.Net.Transport.LiteNet;

namespace Offroad.Net.Tests;

/// <summary>
/// A room server and its clients, all pumped on the test's thread: on the in-process network by default,
/// where every round is one frame of simulated time and nothing depends on the machine; or over loopback UDP.
/// </summary>
internal sealed class Loopback : IDisposable
{
    /// <summary>Simulated time per round, a game frame.</summary>
    public const double RoundSeconds = 0.02;

    public const string AppId = "test-arena";
    public const string Version = "7";
    public const string CallName = "Hit";

    private readonly List<TestClient> clients = [];
    private readonly List<Action> pumps = [];

    public Loopback(Func<ServerSettings, ServerSettings>? adjust = null, LinkConditions? conditions = null, bool udp = false, int seed = 1)
    {
        var settings = new ServerSettings(AppId, Version, 0, new HashSet<string> { CallName });
        settings = adjust?.Invoke(settings) ?? settings;
        if (udp)
        {
            Server = new RoomServer(settings, new Log(ServerLog));
        }
        else
        {
            Network = new InProcessNetwork(conditions ?? LinkConditions.Perfect, seed);
            Server = new RoomServer(settings, new Log(ServerLog), new InProcessServerTransport(Network), () => Network.Now);
        }

        Server.Start();
    }

    public RoomServer Server { get; }

    /// <summary>The simulated network; null over UDP.</summary>
    public InProcessNetwork? Network { get; }

    /// <summary>A client transport on this loopback's network; <paramref name="addressGroup"/> picks its IP address.</summary>
    public IClientTransport NewTransport(int? addressGroup = null) =>
        Network == null ? new LiteNetClientTransport() : new InProcessClientTransport(Network, addressGroup);

    public CaptureLogSink ServerLog { get; } = new();

    public ServiceSettings Settings => new(AppId, Version, "127.0.0.1", Server.Port);

    public TestClient AddClient(int? addressGroup = null)
    {
        var client = new TestClient(clients.Count, NewTransport(addressGroup));
        clients.Add(client);
        return client;
    }

    /// <summary>Something else to pump each round, such as a hostile peer.</summary>
    public void AlsoPump(Action pump) => pumps.Add(pump);

    /// <summary>A client that is connected and in the lobby.</summary>
    public TestClient Connected()
    {
        var client = AddClient();
        client.Client.Connect(Settings);
        RunUntil(() => client.Client.IsConnectedAndReady, "the client connects");
        client.Client.JoinLobby();
        RunUntil(() => client.Client.InLobby, "the client enters the lobby");
        return client;
    }

    /// <summary>A client in the first room, creating it when there is none.</summary>
    public TestClient InRoom()
    {
        var client = Connected();
        client.Client.JoinRandomRoom();
        RunUntil(() => client.Client.InRoom || client.Has("JoinRandomFailed"), "the random join is answered");
        if (!client.Client.InRoom)
        {
            client.Client.CreateRoom(null, new RoomOptions(4));
            RunUntil(() => client.Client.InRoom, "the room is created");
        }

        var count = client.Client.CurrentRoom!.PlayerCount;
        RunUntil(() => clients.All(c => !c.Client.InRoom || c.Client.CurrentRoom!.PlayerCount == count), "everyone in the room sees the newcomer");
        return client;
    }

    /// <summary>Pumps until the condition holds: for at most so many seconds of simulated time, or of real time over UDP.</summary>
    public void RunUntil(Func<bool> condition, string because, double seconds = 10)
    {
        var clock = Stopwatch.StartNew();
        var rounds = 0;
        while (!condition())
        {
            var elapsed = Network == null ? clock.Elapsed.TotalSeconds : rounds * RoundSeconds;
            if (elapsed > seconds)
                throw new TimeoutException($"{because}: not reached in {seconds} s");
            Pump();
            rounds++;
        }
    }

    /// <summary>Pumps for so many seconds of simulated time, for checks that something does NOT arrive.</summary>
    public void RunFor(double seconds)
    {
        if (Network == null)
            throw new InvalidOperationException("only the simulated network can show that nothing more arrives");
        for (var round = 0; round < seconds / RoundSeconds; round++)
            Pump();
    }

    public void Dispose()
    {
        foreach (var client in clients)
            client.Dispose();
        Server.Dispose();
    }

    private void Pump()
    {
        Network?.Advance(RoundSeconds);
        Server.PollEvents();
        foreach (var pump in pumps)
            pump();
        foreach (var client in clients)
            client.Step();
        if (Network == null)
            Thread.Sleep(1);
    }
}
