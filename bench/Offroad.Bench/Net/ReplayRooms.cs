/*
 * Joins one client per track and room to a server, then keeps them all running frame by frame
 * while their cards feed recorded updates into the network. The constructor picks the mode, and
 * the rest of the class tells the modes apart by which fields are null: network and inProcess are
 * set in-process, server over UDP. Joining, waiting and playing all go through Frame, which
 * advances the server in-process and then services each client and steps its host. The allocation
 * counters therefore include the joining, and a caller measures a stretch by subtracting two
 * readings.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Online;
using Offroad.Net;
using Offroad.Net.Transport.InProcess;

namespace Offroad.Bench.Net;

/// <summary>
/// Rooms of clients that play a recorded fight back, each client's card writing its vehicle's track at the send
/// rate: over real UDP against a dedicated server process, in real time as games do; or on the in-process
/// network against a server in this process, in simulated time, to see what the server allocates.
/// </summary>
internal sealed class ReplayRooms : IDisposable
{
    private const double FrameSeconds = 0.02;

    private readonly Process? server;
    private readonly InProcessNetwork? network;
    private readonly RoomServer? inProcess;
    private readonly List<(GameHost Host, RoomClient Client)> players = [];

    public ReplayRooms(int rooms, List<VehicleUpdate>[] tracks, bool overUdp)
    {
        if (!overUdp)
        {
            network = new InProcessNetwork();
            // The server takes its time from the simulated network, so its clock moves only when
            // Frame advances it.
            inProcess = new RoomServer(ArenaServer.settings(0), new Log(), new InProcessServerTransport(network), () => network.Now);
            inProcess.Start();
            JoinAll(rooms, tracks, inProcess.Port);
            return;
        }

        var port = FreeUdpPort();
        server = ServerProcess.Start(["--bots", "0", "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        JoinAll(rooms, tracks, port);
    }

    public IEnumerable<RoomClient> Clients => players.Select(p => p.Client);

    /// <summary>Bytes allocated on this thread inside the clients' service calls.</summary>
    public long ClientAllocated { get; private set; }

    /// <summary>Bytes allocated on this thread inside the in-process server's polls.</summary>
    public long ServerAllocated { get; private set; }

    /// <summary>
    /// Stays 0 over UDP, where the server's own count lives in another process.
    /// </summary>
    public long UpdatesRelayed => inProcess?.UpdatesRelayed ?? 0;

    /// <summary>The server process's CPU time so far, user and system.</summary>
    public TimeSpan ServerCpu
    {
        get
        {
            // Process keeps the values it last read, so without Refresh a second reading could
            // repeat the first. Valid only over UDP, as server is null in-process.
            server!.Refresh();
            return server.TotalProcessorTime;
        }
    }

    public long ServerResidentBytes
    {
        get
        {
            server!.Refresh();
            return server.WorkingSet64;
        }
    }

    /// <summary>Plays for so many seconds: of real time over UDP, of simulated time in-process; 50 frames a second.</summary>
    public void Play(double seconds)
    {
        if (network != null)
        {
            // No waiting here: 15 seconds are 15 / 0.02 = 750 frames, run as fast as they compute.
            for (var frame = 0; frame < seconds / FrameSeconds; frame++)
                Frame();
            return;
        }

        var clock = Stopwatch.StartNew();
        for (var frame = 0; clock.Elapsed.TotalSeconds < seconds; frame++)
        {
            Frame();
            // Each frame is due at a fixed time from the start, so a late frame is made up for by
            // skipping sleeps and delays do not add up. If frame 10 is done at 0.17 s, it is due
            // at 0.20 s and the thread sleeps 30 ms.
            var ahead = TimeSpan.FromSeconds(frame * FrameSeconds) - clock.Elapsed;
            if (ahead > TimeSpan.Zero)
                Thread.Sleep(ahead);
        }
    }

    public void Dispose()
    {
        foreach (var (host, client) in players)
        {
            // The client was built on the host's runtime, so it goes first; the server goes after
            // all players.
            client.Dispose();
            host.Dispose();
        }

        inProcess?.Dispose();
        if (server == null)
            return;
        server.Kill();
        // Kill only requests the end of the process, so this waits until it is really gone.
        server.WaitForExit();
        server.Dispose();
    }

    private void Frame()
    {
        if (network != null)
        {
            // Time and server come before the clients, so what a client sends in this frame is
            // polled by the server in the next one at the earliest.
            network.Advance(FrameSeconds);
            var before = GC.GetAllocatedBytesForCurrentThread();
            inProcess!.PollEvents();
            ServerAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        foreach (var (host, client) in players)
        {
            using var _ = host.Runtime.Enter();
            var before = GC.GetAllocatedBytesForCurrentThread();
            client.Service();
            // Taken before host.Step, so the game frame's own allocations are not charged to the
            // client.
            ClientAllocated += GC.GetAllocatedBytesForCurrentThread() - before;
            host.Step();
        }
    }

    private void JoinAll(int rooms, List<VehicleUpdate>[] tracks, int port)
    {
        for (var room = 0; room < rooms; room++)
        {
            // JoinRandomRoom names no room, so the order matters: all seats of one room are taken
            // before the next room is created.
            for (var seat = 0; seat < tracks.Length; seat++)
                Join(port, room, seat, tracks[seat]);
        }
    }

    private void Join(int port, int room, int seat, List<VehicleUpdate> track)
    {
        var host = new GameHost(new GameHostOptions { Log = new Log(), Seed = players.Count + 1 });
        // Stays entered until Join returns. The frames run by Until enter every player's runtime
        // inside this one, this player's included, so Enter has to nest.
        using var _ = host.Runtime.Enter();
        host.Runtime.Resources.RegisterPrefab(ArenaRules.cardPath, () => new GameObject("Card").AddComponent<Replay>().Play(track).GameObject);
        var client = network == null ? new RoomClient(host.Runtime) : new RoomClient(host.Runtime, new InProcessClientTransport(network));
        // Has to come before the first Until: Frame services only the clients in this list, so an
        // unlisted one would never get connected and the wait would time out.
        players.Add((host, client));
        client.Connect(ServiceDefaults.Client with { Port = port });
        Until(() => client.IsConnectedAndReady);
        if (seat == 0)
            client.CreateRoom($"replay-{room}", new RoomOptions((byte)8));
        else
            client.JoinRandomRoom();
        Until(() => client.InRoom);
        // The card starts where its track starts, so the track needs at least one update.
        client.Instantiate(ArenaRules.cardPath, track[0].Position, track[0].Rotation, 0, null);
    }

    /// <summary>
    /// Runs frames while it waits, since nothing else moves the clients. The limit of ten seconds
    /// is wall time in both modes; the short sleep is only for UDP, where replies take real time.
    /// </summary>
    private void Until(Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 10)
                throw new TimeoutException("the replay's rooms did not come together");
            Frame();
            if (network == null)
                Thread.Sleep(TimeSpan.FromMilliseconds(2));
        }
    }

    private static int FreeUdpPort()
    {
        // Port 0 lets the system choose a free one. The probe is closed on return, which leaves
        // the number for the server process to bind.
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port;
    }

    /// <summary>A card that writes its track forwards then backwards, so its vehicle never jumps.</summary>
    private sealed class Replay : Behaviour, IStreamObserver
    {
        private List<VehicleUpdate> track = [];
        private int at;
        private int step = 1;

        public Replay Play(List<VehicleUpdate> recorded)
        {
            track = recorded;
            return this;
        }

        public void OnSerializeView(StateStream stream, MessageInfo info)
        {
            if (!stream.IsWriting || track.Count == 0)
                return;
            track[at].Write(stream);
            // Turns round before stepping off either end, so an end is written once per turn:
            // three updates go out as 0, 1, 2, 1, 0, 1.
            if (at + step < 0 || at + step >= track.Count)
                step = -step;
            at += step;
        }

        /// <summary>
        /// Being observed is what gets OnSerializeView called. The prefab factory adds no
        /// NetworkView, so the card must have been given one by the time Start runs.
        /// </summary>
        protected override void Start() => GetComponent<NetworkView>()!.ObservedComponents.Add(this);
    }
}
