/*
 * Serves many clients over one LiteNetLib socket, naming each connection by its peer id. Poll
 * lends the handler to the LiteNetLib callbacks while PollEvents runs, and they translate events
 * into handler calls. A connection request is wrapped in a Request; accepting it puts the peer
 * into the peers table, where Send and Disconnect look it up and from which the disconnect event
 * removes it. Messages from outside any connection take a separate path, answered through
 * SendUnconnected.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Offroad.Net.Transport.LiteNet;

/// <summary>The server half on LiteNetLib's UDP: connections are its peers, by peer id.</summary>
public sealed class LiteNetServerTransport : IServerTransport, INetEventListener
{
    private readonly NetManager manager;
    private readonly Dictionary<int, NetPeer> peers = [];
    /// <summary>
    /// Set only while Poll runs; an event raised at another time would find null and go unreported.
    /// </summary>
    private IServerTransportHandler? handler;

    /// <summary>
    /// The last two settings let messages without a connection, broadcasts included, reach
    /// OnNetworkReceiveUnconnected. AutoRecycle reuses a reader after its callback, so the spans
    /// handed on are valid only until the handler returns.
    /// </summary>
    public LiteNetServerTransport() =>
        manager = new NetManager(this)
        {
            EnableStatistics = true,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = true,
        };

    public bool IsRunning => manager.IsRunning;

    /// <summary>
    /// The port actually bound, which differs from Start's argument when that is 0 and the system
    /// picks one.
    /// </summary>
    public int Port => manager.LocalPort;

    public int MaxUnreliableBytes => LiteNetMtu.UnreliableBytes;

    public TransportCounters Counters
    {
        get
        {
            // Ten packets totalling 500 bytes in LiteNetLib's count read as 500 + 10 × 28 = 780
            // wire bytes. Payload byte counts stay zero here.
            LiteNetMtu.ReadTotals(manager.Statistics, counters);
            return counters;
        }
    }

    private readonly TransportCounters counters = new();

    public void Start(int port)
    {
        if (!manager.Start(port))
            throw new InvalidOperationException($"cannot listen on UDP port {port}: it is taken");
    }

    public void Stop()
    {
        if (!manager.IsRunning)
            return;
        manager.Stop(sendDisconnectMessages: true);
        // With the table empty, a disconnect event for an old peer finds no entry, so the handler
        // is not told of connections ended by Stop.
        peers.Clear();
    }

    public void Dispose() => Stop();

    public void Poll(IServerTransportHandler events)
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

    public void Send(int connection, ReadOnlySpan<byte> message, Channel channel)
    {
        if (peers.TryGetValue(connection, out var peer))
            peer.Send(message, LiteNetMtu.Delivery(channel));
    }

    public void Disconnect(int connection, ReadOnlySpan<byte> reason)
    {
        // The entry stays in the table until LiteNetLib raises the disconnect event. Removing it
        // here would make OnPeerDisconnected return early, and the handler would never hear that
        // the connection ended.
        if (peers.TryGetValue(connection, out var peer))
            peer.Disconnect(reason.ToArray());
    }

    public void SendUnconnected(IPEndPoint remote, ReadOnlySpan<byte> message)
    {
        try
        {
            manager.SendUnconnectedMessage(message.ToArray(), remote);
        }
        catch (SocketException)
        {
            // An answer that cannot go is the asker's loss, not the server's.
        }
    }

    void INetEventListener.OnConnectionRequest(LiteNetLib.ConnectionRequest request)
    {
        // Copies the handshake out of LiteNetLib's buffer, so the Request can keep it.
        var data = request.Data.GetRemainingBytes();
        handler?.OnConnectionRequest(new Request(this, request, data));
    }

    void INetEventListener.OnPeerConnected(NetPeer peer) => handler?.OnConnected(peer.Id);

    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Removing first means the handler already finds the connection gone, and a peer that was
        // never accepted is not reported.
        if (!peers.Remove(peer.Id))
            return;
        handler?.OnDisconnected(peer.Id, LiteNetMtu.Why(info));
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod) =>
        handler?.OnMessage(peer.Id, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes), LiteNetMtu.ChannelOf(deliveryMethod));

    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
        handler?.OnUnconnectedMessage(remoteEndPoint, reader.RawData.AsSpan(reader.Position, reader.AvailableBytes));

    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency)
    {
    }

    private sealed class Request(LiteNetServerTransport transport, LiteNetLib.ConnectionRequest request, byte[] data)
        : ConnectionRequest(request.RemoteEndPoint, data)
    {
        public override int Accept()
        {
            var peer = request.Accept();
            // Stored as soon as the peer exists, so the handler can send to the returned id at
            // once and a later disconnect is recognised.
            transport.peers[peer.Id] = peer;
            return peer.Id;
        }

        public override void Reject(ReadOnlySpan<byte> reason) => request.Reject(reason.ToArray());
    }
}
