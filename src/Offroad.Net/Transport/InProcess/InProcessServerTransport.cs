/*
 * Carries a server's traffic over an in-memory network, where packets wait in an inbox until Poll
 * finds them due. Poll is where the handler hears of anything: it first reports connections ended
 * by Disconnect, then passes due packets to Handle. A connect request becomes a Request, whose
 * Accept enters the client in the connections table that Send, Disconnect and Handle check. Start
 * has to come before Poll, which takes no packets while the transport is stopped.
 */
using System.Net;

namespace Offroad.Net.Transport.InProcess;

/// <summary>The server half on an <see cref="InProcessNetwork"/>; a connection's number is its client's endpoint.</summary>
public sealed class InProcessServerTransport : IServerTransport
{
    private readonly InProcessNetwork network;
    private readonly Inbox inbox = new();
    private readonly int endpoint;
    private readonly Dictionary<int, IPEndPoint> connections = [];
    /// <summary>
    /// Connections removed by Disconnect whose end the handler has yet to hear of; Poll reports
    /// them and empties the list.
    /// </summary>
    private readonly List<int> dropped = [];

    public InProcessServerTransport(InProcessNetwork network)
    {
        this.network = network;
        endpoint = network.NewEndpoint(inbox);
    }

    public bool IsRunning { get; private set; }

    public int Port { get; private set; }

    public int MaxUnreliableBytes => 1024;

    public TransportCounters Counters { get; } = new();

    internal int Endpoint => endpoint;

    public void Start(int port)
    {
        // The port is the one Listen returns, which Stop later hands back, and IsRunning turns
        // true only once Listen has succeeded.
        Port = network.Listen(this, port);
        IsRunning = true;
    }

    public void Stop()
    {
        if (!IsRunning)
            return;
        // Clients are told before the table is cleared, since its keys say whom to tell. The local
        // handler gets no OnDisconnected for these connections.
        foreach (var connection in connections.Keys)
            Tell(connection, Flight.Closed, default);
        connections.Clear();
        inbox.Clear();
        network.StopListening(Port);
        IsRunning = false;
    }

    public void Dispose() => Stop();

    public void Poll(IServerTransportHandler handler)
    {
        // Connections this side ended are reported as LiteNetLib does: in the next poll.
        foreach (var connection in dropped)
            handler.OnDisconnected(connection, TransportDisconnect.Requested);
        dropped.Clear();
        // IsRunning is checked again for each packet, so a handler that calls Stop ends the loop.
        while (IsRunning && inbox.TryTake(network.Now, out var packet))
        {
            try
            {
                Handle(handler, packet);
            }
            finally
            {
                // The buffer goes back even when the handler throws, so a message span is valid
                // only during the callback.
                packet.Data.Return();
            }
        }
    }

    public void Send(int connection, ReadOnlySpan<byte> message, Channel channel)
    {
        // A message to an unknown connection or a vanished inbox is dropped silently and not
        // counted.
        if (!connections.ContainsKey(connection) || network.InboxOf(connection) is not { } to)
            return;
        // A reliable message of 100 bytes counts as 100 + 4 + 28 = 132 on the wire, an unreliable
        // one as 129.
        Counters.CountSent(message.Length, WireBytes(message.Length, channel));
        network.Send(to, Flight.Message, endpoint, message, channel);
    }

    public void Disconnect(int connection, ReadOnlySpan<byte> reason)
    {
        if (!connections.Remove(connection))
            return;
        Tell(connection, Flight.Closed, reason);
        dropped.Add(connection);
    }

    public void SendUnconnected(IPEndPoint remote, ReadOnlySpan<byte> message)
    {
    }

    /// <summary>LiteNetLib-sized headers, so figures from this network read like the real one's.</summary>
    internal static int WireBytes(int payload, Channel channel) =>
        payload + (channel == Channel.Reliable ? 4 : 1) + TransportCounters.UdpIpHeaderBytes;

    private void Handle(IServerTransportHandler handler, in Packet packet)
    {
        switch (packet.Kind)
        {
            case Flight.ConnectRequest:
                // The handshake is copied because the packet's buffer is returned after this call.
                // The handler must accept before it returns for the check below to report the
                // connection.
                handler.OnConnectionRequest(new Request(this, packet.From, packet.Data.Span.ToArray(), AddressOf(packet.From)));
                if (connections.ContainsKey(packet.From))
                    handler.OnConnected(packet.From);
                break;
            case Flight.Message when connections.ContainsKey(packet.From):
                Counters.CountReceived(packet.Data.Length, WireBytes(packet.Data.Length, packet.Channel));
                handler.OnMessage(packet.From, packet.Data.Span, packet.Channel);
                break;
            // The guard itself removes the entry, so a goodbye from a client already disconnected
            // here matches no case and is not reported twice.
            case Flight.Closed when connections.Remove(packet.From):
                handler.OnDisconnected(packet.From, TransportDisconnect.ClosedByRemote);
                break;
        }
    }

    private IPEndPoint AddressOf(int client) =>
        network.ClientAt(client)?.Address ?? new IPEndPoint(IPAddress.Loopback, client);

    private void Tell(int client, Flight kind, ReadOnlySpan<byte> data)
    {
        if (network.InboxOf(client) is { } to)
            network.Send(to, kind, endpoint, data, Channel.Reliable);
    }

    private sealed class Request(InProcessServerTransport server, int client, byte[] handshake, IPEndPoint remote)
        : ConnectionRequest(remote, handshake)
    {
        public override int Accept()
        {
            // This entry is what Handle looks for after the request callback, and what lets the
            // client's messages through.
            server.connections[client] = Remote;
            server.Tell(client, Flight.Accepted, default);
            return client;
        }

        public override void Reject(ReadOnlySpan<byte> reason) => server.Tell(client, Flight.Rejected, reason);
    }
}
