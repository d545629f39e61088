using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Offroad.Engine;
using Offroad.Net.Server;
using Offroad.Net.Transport;
using Offroad.Net.Transport.LiteNet;
using Offroad.Net.Wire;

namespace Offroad.Net;

/// <summary>
/// The room server: lets clients of the right game in, keeps lobbies, rooms, properties and spawned
/// objects, and relays streams and calls with the sender stamped by the server. Every message is checked;
/// what fails is dropped with a log line, and a client that keeps failing is disconnected.
/// All work happens in <see cref="PollEvents"/>, on the thread that calls it, on the clock it was given.
/// </summary>
public sealed partial class RoomServer : IDisposable, IServerTransportHandler
{
    private readonly ServerSettings settings;
    private readonly Log log;
    private readonly IServerTransport transport;
    private readonly Func<double> clock;
    private readonly WireLimits limits;
    private readonly Dictionary<int, ServerClient> clients = [];
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    private readonly AddressLimits addresses;
    private readonly RoomlessTimer roomless;
    private readonly List<int> overdue = [];
    private int nextRoomNumber = 1;

    /// <summary>A server on LiteNetLib's UDP, timed by a stopwatch.</summary>
    public RoomServer(ServerSettings settings, Log log)
        : this(settings, log, new LiteNetServerTransport(), StopwatchClock())
    {
    }

    /// <summary>A server on any transport and clock (seconds); tests drive both.</summary>
    public RoomServer(ServerSettings settings, Log log, IServerTransport transport, Func<double> clock)
    {
        this.settings = settings;
        this.log = log;
        this.transport = transport;
        this.clock = clock;
        limits = new WireLimits(settings.MaxStringBytes, settings.MaxValues);
        addresses = new AddressLimits(settings.MaxConnectionsPerAddress);
        roomless = new RoomlessTimer(settings.MaxSecondsOutsideRoom);
    }

    /// <summary>The port it listens on; the one the system chose when the settings asked for 0.</summary>
    public int Port => transport.IsRunning ? transport.Port : settings.Port;

    /// <summary>What went through the server's transport, for the benchmarks.</summary>
    public TransportCounters Counters => transport.Counters;

    public bool IsRunning => transport.IsRunning;

    public int ClientCount => clients.Count;

    public int RoomCount => rooms.Count;

    private double Now => clock();

    /// <summary>Starts listening; throws when the port cannot be had.</summary>
    public void Start()
    {
        transport.Start(settings.Port);
        log.Info($"room server for {settings.AppId} {settings.Version} listening on UDP port {Port}");
    }

    public void PollEvents()
    {
        transport.Poll(this);
        LetGoOfRoomless();
        FillRooms();
        SendDueSnapshots();
        ReportLoad();
    }

    /// <summary>Serves on this thread until stopped: for a dedicated server, or an embedded one on a thread of its own.</summary>
    public void RunUntil(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested && !Drained)
        {
            PollEvents();
            stop.WaitHandle.WaitOne(5);
        }
    }

    public void Stop()
    {
        if (!transport.IsRunning)
            return;
        transport.Stop();
        clients.Clear();
        rooms.Clear();
        addresses.Clear();
        roomless.Clear();
        ForgetBots();
        log.Info("room server stopped");
    }

    public void Dispose() => Stop();

    void IServerTransportHandler.OnConnectionRequest(ConnectionRequest request)
    {
        string? refusal;
        var nickName = "";
        try
        {
            refusal = Handshake.Check(new WireReader(request.Handshake, limits), settings.AppId, settings.Version, out nickName);
        }
        catch (MalformedMessageException e)
        {
            refusal = $"bad handshake: {e.Message}";
        }

        // The server's own bots come for a room here: never sent on to another server.
        var botTicket = refusal == null ? BotTicketOf(nickName) : null;
        if (botTicket != null)
            refusal = RefusalOfBot(botTicket);
        if (refusal == null && botTicket == null && Redirected(request))
            return;
        refusal ??= RefusalOfNewcomer();
        if (refusal == null && !addresses.TryAdd(request.Remote.Address))
            refusal = $"over {settings.MaxConnectionsPerAddress} connections from one address";
        if (refusal != null)
        {
            log.Warning($"refused a connection from {request.Remote}: {refusal}");
            request.Reject(new WireWriter().String(refusal).Span);
            return;
        }

        var connection = request.Accept();
        var client = clients[connection] = new ServerClient(connection, request.Remote, NewUserId(), NameOf(nickName, botTicket), settings);
        if (botTicket != null)
            Admit(client, botTicket);
    }

    void IServerTransportHandler.OnConnected(int connection)
    {
        if (!clients.TryGetValue(connection, out var client))
            return;
        log.Info($"{client} connected from {client.Remote}");
        roomless.OutOfRoom(connection, Now);
        Send(client, new WireWriter(MessageKind.Welcome).String(client.UserId).String(client.NickName));
    }

    void IServerTransportHandler.OnDisconnected(int connection, TransportDisconnect why)
    {
        if (!clients.Remove(connection, out var client))
            return;
        LeaveRoom(client);
        addresses.Remove(client.Remote.Address);
        roomless.Forget(connection);
        log.Info($"{client} disconnected: {why}");
    }

    void IServerTransportHandler.OnMessage(int connection, ReadOnlySpan<byte> message, Channel channel)
    {
        if (!clients.TryGetValue(connection, out var client) || client.Kicked)
            return;
        if (message.IsEmpty)
        {
            Drop(client, "empty message");
            return;
        }

        if (message.Length > settings.MaxMessageBytes)
        {
            Drop(client, $"message of {message.Length} bytes, over {settings.MaxMessageBytes}");
            return;
        }

        if (!client.Rate.Allow(Now))
        {
            Drop(client, "over the message rate");
            return;
        }

        try
        {
            if (message[0] == (byte)MessageKind.Snapshot)
                Refuse(client, ReadSnapshot(client, message));
            else
                Dispatch(client, message.ToArray());
        }
        catch (MalformedMessageException e)
        {
            Drop(client, e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A fault of ours must not take the server, or the other players, down with it.
            log.Error($"server fault on a message from {client}: {e}");
            Drop(client, "message the server could not handle");
        }
    }

    private void Dispatch(ServerClient client, byte[] message)
    {
        if (message.Length == 0)
            throw new MalformedMessageException("empty message");
        var reader = new WireReader(message.AsMemory(1), limits);
        var refusal = (MessageKind)message[0] switch
        {
            MessageKind.JoinLobby => JoinLobby(client, reader),
            MessageKind.LeaveLobby => LeaveLobby(client, reader),
            MessageKind.JoinRandomRoom => JoinRandomRoom(client, reader),
            MessageKind.CreateRoom => CreateRoom(client, reader),
            MessageKind.LeaveRoom => LeaveRoom(client, reader),
            MessageKind.SetPlayerProperty => SetPlayerProperty(client, reader),
            MessageKind.SetRoomProperty => SetRoomProperty(client, reader),
            MessageKind.Spawn => Spawn(client, reader),
            MessageKind.Despawn => Despawn(client, reader),
            MessageKind.Rpc => Rpc(client, reader),
            var kind => $"unknown message kind {(byte)kind}",
        };
        Refuse(client, refusal);
    }

    private void Refuse(ServerClient client, string? refusal)
    {
        if (refusal != null)
            Drop(client, refusal);
    }

    /// <summary>Drops a message with a log line; a client over its strikes is disconnected.</summary>
    private void Drop(ServerClient client, string reason)
    {
        log.Warning($"dropped a message from {client}: {reason}");
        if (!client.Strikes.Add(Now))
            return;
        client.Kicked = true;
        log.Warning($"disconnecting {client}: too many bad messages");
        transport.Disconnect(client.Connection, new WireWriter().String("too many bad messages").Span);
    }

    void IServerTransportHandler.OnUnconnectedMessage(IPEndPoint remote, ReadOnlySpan<byte> message)
    {
        // Strangers on the LAN may send anything here; what is not a probe of our game gets no answer and no log.
        if (message.Length > 256)
            return;
        try
        {
            if (Discovery.IsProbe(new WireReader(message.ToArray(), limits), settings.AppId, settings.Version))
                transport.SendUnconnected(remote, Discovery.Answer(Port));
        }
        catch (MalformedMessageException)
        {
        }
    }

    /// <summary>A connection that never goes into a room holds a seat for nothing.</summary>
    private void LetGoOfRoomless()
    {
        roomless.TakeOverdue(Now, overdue);
        foreach (var connection in overdue)
        {
            if (!clients.TryGetValue(connection, out var client))
                continue;
            log.Warning($"disconnecting {client}: outside any room for {settings.MaxSecondsOutsideRoom:0} s");
            transport.Disconnect(connection, new WireWriter().String("idle outside a room").Span);
        }

        overdue.Clear();
    }

    private void Send(ServerClient client, WireWriter message, Channel channel = Channel.Reliable) =>
        transport.Send(client.Connection, message.Span, channel);

    private void SendToRoom(ServerRoom room, WireWriter message, ServerClient? except, Channel channel = Channel.Reliable)
    {
        foreach (var player in room.Players)
        {
            if (player != except)
                Send(player, message, channel);
        }
    }

    private static Func<double> StopwatchClock()
    {
        var watch = Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    private static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
