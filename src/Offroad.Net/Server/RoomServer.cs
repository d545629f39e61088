using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using LiteNetLib;
using Offroad.Engine;
using Offroad.Net.Server;
using Offroad.Net.Wire;

namespace Offroad.Net;

/// <summary>
/// The room server: lets clients of the right game in, keeps lobbies, rooms, properties and spawned
/// objects, and relays streams and calls with the sender stamped by the server. Every message is checked;
/// what fails is dropped with a log line, and a client that keeps failing is disconnected.
/// All work happens in <see cref="PollEvents"/>, on the thread that calls it.
/// </summary>
public sealed partial class RoomServer : IDisposable
{
    private readonly ServerSettings settings;
    private readonly Log log;
    private readonly NetManager manager;
    private readonly WireLimits limits;
    private readonly Dictionary<int, ServerClient> clients = [];
    private readonly Dictionary<string, ServerRoom> rooms = new(StringComparer.Ordinal);
    private readonly Stopwatch clock = new();
    private int nextRoomNumber = 1;

    public RoomServer(ServerSettings settings, Log log)
    {
        this.settings = settings;
        this.log = log;
        limits = new WireLimits(settings.MaxStringBytes, settings.MaxValues);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnReceive;
        listener.NetworkReceiveUnconnectedEvent += OnReceiveUnconnected;
        manager = new NetManager(listener)
        {
            EnableStatistics = true,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
        };
    }

    /// <summary>The port it listens on; the one the system chose when the settings asked for 0.</summary>
    public int Port => manager.IsRunning ? manager.LocalPort : settings.Port;

    /// <summary>Packets and bytes through the server's socket, for the benchmarks.</summary>
    public NetStatistics Statistics => manager.Statistics;

    public bool IsRunning => manager.IsRunning;

    public int ClientCount => clients.Count;

    public int RoomCount => rooms.Count;

    private double Now => clock.Elapsed.TotalSeconds;

    /// <summary>Starts listening; throws when the port cannot be had.</summary>
    public void Start()
    {
        if (!manager.Start(settings.Port))
            throw new InvalidOperationException($"cannot listen on UDP port {settings.Port}: it is taken");
        clock.Start();
        log.Info($"room server for {settings.AppId} {settings.Version} listening on UDP port {Port}");
    }

    public void PollEvents() => manager.PollEvents();

    /// <summary>Serves on this thread until stopped: for a dedicated server, or an embedded one on a thread of its own.</summary>
    public void RunUntil(CancellationToken stop)
    {
        while (!stop.IsCancellationRequested)
        {
            PollEvents();
            stop.WaitHandle.WaitOne(5);
        }
    }

    public void Stop()
    {
        if (!manager.IsRunning)
            return;
        manager.Stop(sendDisconnectMessages: true);
        clients.Clear();
        rooms.Clear();
        log.Info("room server stopped");
    }

    public void Dispose() => Stop();

    private void OnConnectionRequest(ConnectionRequest request)
    {
        string? refusal;
        var nickName = "";
        try
        {
            refusal = clients.Count >= settings.MaxPeers
                ? "server full"
                : Handshake.Check(new WireReader(request.Data.GetRemainingBytes(), limits), settings.AppId, settings.Version, out nickName);
        }
        catch (MalformedMessageException e)
        {
            refusal = $"bad handshake: {e.Message}";
        }

        if (refusal != null)
        {
            log.Warning($"refused a connection from {request.RemoteEndPoint}: {refusal}");
            request.Reject(new WireWriter().String(refusal).ToArray());
            return;
        }

        var peer = request.Accept();
        clients[peer.Id] = new ServerClient(peer, NewUserId(), PlayerNames.Clean(nickName), settings);
    }

    private void OnPeerConnected(NetPeer peer)
    {
        if (!clients.TryGetValue(peer.Id, out var client))
            return;
        log.Info($"{client} connected from {peer}");
        Send(client, new WireWriter(MessageKind.Welcome).String(client.UserId).String(client.NickName));
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (!clients.Remove(peer.Id, out var client))
            return;
        LeaveRoom(client);
        log.Info($"{client} disconnected: {info.Reason}");
    }

    private void OnReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod)
    {
        if (!clients.TryGetValue(peer.Id, out var client) || client.Kicked)
            return;
        if (reader.AvailableBytes > settings.MaxMessageBytes)
        {
            Drop(client, $"message of {reader.AvailableBytes} bytes, over {settings.MaxMessageBytes}");
            return;
        }

        if (!client.Rate.Allow(Now))
        {
            Drop(client, "over the message rate");
            return;
        }

        var message = reader.GetRemainingBytes();
        try
        {
            Dispatch(client, message);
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
            MessageKind.Stream => Stream(client, reader),
            MessageKind.Rpc => Rpc(client, reader),
            var kind => $"unknown message kind {(byte)kind}",
        };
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
        client.Peer.Disconnect(new WireWriter().String("too many bad messages").ToArray());
    }

    private void OnReceiveUnconnected(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        // Strangers on the LAN may send anything here; what is not a probe of our game gets no answer and no log.
        if (reader.AvailableBytes > 256)
            return;
        try
        {
            if (Discovery.IsProbe(new WireReader(reader.GetRemainingBytes(), limits), settings.AppId, settings.Version))
                manager.SendUnconnectedMessage(Discovery.Answer(Port), remote);
        }
        catch (MalformedMessageException)
        {
        }
        catch (SocketException)
        {
        }
    }

    private void Send(ServerClient client, WireWriter message, DeliveryMethod method = DeliveryMethod.ReliableOrdered) =>
        client.Peer.Send(message.Span, method);

    private void SendToRoom(ServerRoom room, WireWriter message, ServerClient? except, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        foreach (var player in room.Players)
        {
            if (player != except)
                Send(player, message, method);
        }
    }

    private static string NewUserId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
}
