using Offroad.Engine;
using Offroad.Net.Transport.InProcess;

namespace Offroad.Net.Tests.Cluster;

/// <summary>
/// Several room servers on one in-process network, each told the others' loads by a directory that reads
/// them straight off the servers, or whatever a test makes it say instead; all pumped on the test's thread.
/// </summary>
internal sealed class ServerGroup : IDisposable
{
    private readonly List<TestClient> clients = [];

    public ServerGroup(int count, int maxPeers = 256)
    {
        for (var i = 0; i < count; i++)
        {
            var directory = new PeerDirectory(this);
            var settings = new ServerSettings(Loopback.AppId, Loopback.Version, 0, new HashSet<string>()) { MaxPeers = maxPeers, MaxPlayersPerRoom = 8 };
            var server = new RoomServer(settings, new Log(new CaptureLogSink()), new InProcessServerTransport(Network), () => Network.Now) { Directory = directory };
            directory.Self = server;
            server.Start();
            Servers.Add(server);
            Directories.Add(directory);
        }
    }

    public InProcessNetwork Network { get; } = new();

    public List<RoomServer> Servers { get; } = [];

    public List<PeerDirectory> Directories { get; } = [];

    public ServiceSettings SettingsFor(int server) => new(Loopback.AppId, Loopback.Version, "127.0.0.1", Servers[server].Port);

    /// <summary>A client that connects through the given server, or is turned away, and goes into no room.</summary>
    public TestClient Connected(int server)
    {
        var client = new TestClient(clients.Count, new InProcessClientTransport(Network, addressGroup: clients.Count));
        clients.Add(client);
        client.Client.Connect(SettingsFor(server));
        RunUntil(() => client.Client.IsConnectedAndReady || client.Has("Disconnected"), "the client is let in or turned away");
        return client;
    }

    /// <summary>A client that connects through the given server and joins a room at random, creating one when there is none.</summary>
    public TestClient Joining(int server)
    {
        var client = Connected(server);
        if (!client.Client.IsConnectedAndReady)
            return client;
        client.Client.JoinRandomRoom();
        RunUntil(() => client.Client.InRoom || client.Has("JoinRandomFailed"), "the random join is answered");
        if (!client.Client.InRoom)
            Create(client);
        return client;
    }

    public void Create(TestClient client)
    {
        client.Client.CreateRoom(null, new RoomOptions(8));
        RunUntil(() => client.Client.InRoom || client.Events.Any(e => e.StartsWith("CreateRoomFailed", StringComparison.Ordinal)), "the room is made or refused");
    }

    public void RunUntil(Func<bool> condition, string because, double seconds = 10)
    {
        for (var elapsed = 0.0; !condition(); elapsed += Loopback.RoundSeconds)
        {
            if (elapsed > seconds)
                throw new TimeoutException($"{because}: not reached in {seconds} s");
            Pump();
        }
    }

    public void Dispose()
    {
        foreach (var client in clients)
            client.Dispose();
        foreach (var server in Servers)
            server.Dispose();
    }

    private void Pump()
    {
        Network.Advance(Loopback.RoundSeconds);
        foreach (var server in Servers)
            server.PollEvents();
        foreach (var client in clients)
            client.Step();
    }

    /// <summary>The other servers' live loads, unless a test has set what it says.</summary>
    internal sealed class PeerDirectory(ServerGroup group) : IRoomDirectory
    {
        public RoomServer? Self { get; set; }

        public IReadOnlyList<RoomServerEntry>? Says { get; set; }

        public List<ServerLoad> Reports { get; } = [];

        public IReadOnlyList<RoomServerEntry> Others =>
            Says ?? group.Servers.Where(s => s != Self).Select(s => new RoomServerEntry("127.0.0.1", s.Load)).ToList();

        public void Report(ServerLoad load) => Reports.Add(load);
    }
}
