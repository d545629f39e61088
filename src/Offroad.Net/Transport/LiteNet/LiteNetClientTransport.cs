/*
 * Runs a client's single connection to a server over LiteNetLib. Connect starts the socket if
 * needed and begins the attempt; its outcome arrives later, when Poll lets LiteNetLib raise its
 * events. Those callbacks compare their peer with the server field, so events of a peer that was
 * given up are ignored, and they reach the handler that Poll holds for the length of the call.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Offroad.Net.Transport.LiteNet;

/// <summary>The client half on LiteNetLib's UDP.</summary>
public sealed class LiteNetClientTransport : IClientTransport, INetEventListener
{
    private readonly NetManager manager;
    private readonly TransportCounters counters = new();
    /// <summary>
    /// Null before Connect and after the connection ends; a peer still connecting is held here too,
    /// so IsConnected also checks its state.
    /// </summary>
    private NetPeer? server;
    private IClientTransportHandler? handler;

    /// <summary>
    /// With AutoRecycle a reader is reused once its callback returns, so spans passed to the
    /// handler must be copied to be kept. Counters needs EnableStatistics.
    /// </summary>
    public LiteNetClientTransport() => manager = new NetManager(this) { AutoRecycle = true, EnableStatistics = true };

    public bool IsConnected => server?.ConnectionState == ConnectionState.Connected;

    public TransportCounters Counters
    {
        get
        {
            // Totals are refreshed on each read into the same object. Payload byte counts stay
            // zero, as SetWireTotals leaves them alone.
            LiteNetMtu.ReadTotals(manager.Statistics, counters);
            return counters;
        }
    }

    public void Connect(string host, int port, ReadOnlySpan<byte> handshake)
    {
        IPEndPoint endPoint;
        try
        {
            endPoint = NetUtils.MakeEndPoint(host, port);
        }
        catch (Exception e) when (e is SocketException or FormatException or ArgumentException)
        {
            throw new ArgumentException($"{host}:{port} cannot be reached: {e.Message}", nameof(host), e);
        }

        // The socket stays open after a disconnect, so a later Connect reuses the running manager.
        if (!manager.IsRunning && !manager.Start())
            throw new ArgumentException("no UDP socket could be opened", nameof(host));
        server = manager.Connect(endPoint, handshake);
    }

    public void Send(ReadOnlySpan<byte> message, Channel channel)
    {
        if (IsConnected)
            server!.Send(message, LiteNetMtu.Delivery(channel));
    }

    public void Disconnect()
    {
        var peer = server;
        // Cleared before the peer is disconnected, so the resulting event no longer matches and
        // the handler is not told of an end it asked for.
        server = null;
        if (peer == null)
            return;
        peer.Disconnect();
    }

    public void Poll(IClientTransportHandler events)
    {
        handler = events;
        try
        {
            manager.PollEvents();
        }
        finally
        {
            handler = null;
        }
    }

    public void Dispose()
    {
        Disconnect();
        manager.Stop(sendDisconnectMessages: true);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (peer == server)
            handler?.OnConnected();
    }

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer != server)
            return;
        // Cleared before the callback, so the handler sees IsConnected as false and can call
        // Connect without its new peer being wiped afterwards. Failed attempts come through here
        // as well.
        server = null;
        var reason = info.AdditionalData is { AvailableBytes: > 0 } data ? data.RawData.AsSpan(data.Position, data.AvailableBytes) : default;
        handler?.OnDisconnected(LiteNetMtu.Why(info), reason);
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (peer == server)
            handler?.OnMessage(reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), LiteNetMtu.ChannelOf(deliveryMethod));
    }

    /// <summary>
    /// A client takes no incoming connections.
    /// </summary>
    void INetEventListener.OnConnectionRequest(LiteNetLib.ConnectionRequest request) => request.Reject();

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }
}
