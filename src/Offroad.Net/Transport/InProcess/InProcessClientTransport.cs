/*
 * Plays the client's side of a connection by exchanging packets with a server's inbox on a
 * simulated network. Connect puts a request in flight and the answer lands in this client's own
 * inbox, where it stays until Poll finds it due by the network's clock. Handle then moves the
 * state and calls the handler, so a caller must both advance the clock and poll for anything to
 * happen.
 */
using System.Net;

namespace Offroad.Net.Transport.InProcess;

/// <summary>The client half on an <see cref="InProcessNetwork"/>. Each client has an address of its own, unless made in an address group that shares one.</summary>
public sealed class InProcessClientTransport : IClientTransport
{
    private readonly InProcessNetwork network;
    private readonly Inbox inbox = new();
    private readonly int endpoint;
    private InProcessServerTransport? server;
    private State state;

    public InProcessClientTransport(InProcessNetwork network, int? addressGroup = null)
    {
        this.network = network;
        endpoint = network.NewEndpoint(inbox);
        Address = InProcessNetwork.AddressOf(endpoint, addressGroup);
        // Comes after the endpoint is assigned, because the network files the client under that
        // number.
        network.Register(this);
    }

    private enum State
    {
        Idle,
        Connecting,
        Connected,
    }

    public bool IsConnected => state == State.Connected;

    public TransportCounters Counters { get; } = new();

    internal IPEndPoint Address { get; }

    internal int Endpoint => endpoint;

    public void Connect(string host, int port, ReadOnlySpan<byte> handshake)
    {
        // The host is only checked for being blank; the port alone picks the server. Port 0
        // passes, but no server is ever listed under it, so the attempt ends as unreachable.
        if (string.IsNullOrWhiteSpace(host) || port is < 0 or > ushort.MaxValue)
            throw new ArgumentException($"{host}:{port} is no address", nameof(host));
        inbox.Clear();
        state = State.Connecting;
        server = network.ServerAt(port);
        if (server == null || network.InboxOf(server.Endpoint) is not { } to)
        {
            // Goes straight into its own inbox, without latency or jitter: a Connect at 2 s is
            // reported by the first Poll at 7 s or later.
            inbox.Add(new Packet(network.Now + InProcessNetwork.ConnectTimeout, 0, Flight.Unreachable, 0, Channel.Reliable, default), reliable: true);
            return;
        }

        network.Send(to, Flight.ConnectRequest, endpoint, handshake, Channel.Reliable);
    }

    public void Send(ReadOnlySpan<byte> message, Channel channel)
    {
        if (state != State.Connected || server == null || network.InboxOf(server.Endpoint) is not { } to)
            return;
        // Counted before the network decides on loss, so a lost datagram still counts as sent.
        Counters.CountSent(message.Length, InProcessServerTransport.WireBytes(message.Length, channel));
        network.Send(to, Flight.Message, endpoint, message, channel);
    }

    public void Disconnect()
    {
        if (state != State.Idle && server != null && network.InboxOf(server.Endpoint) is { } to)
            network.Send(to, Flight.Closed, endpoint, default, Channel.Reliable);
        state = State.Idle;
        server = null;
        inbox.Clear();
    }

    public void Poll(IClientTransportHandler handler)
    {
        // The state is checked again for each packet, since a handler may call Disconnect and must
        // then hear nothing more.
        while (state != State.Idle && inbox.TryTake(network.Now, out var packet))
        {
            try
            {
                Handle(handler, packet);
            }
            finally
            {
                // The packet has already left the inbox, so Clear cannot return its buffer a
                // second time. The handler's span is valid only during the callback.
                packet.Data.Return();
            }
        }
    }

    public void Dispose() => Disconnect();

    private void Handle(IClientTransportHandler handler, in Packet packet)
    {
        switch (packet.Kind)
        {
            case Flight.Accepted:
                state = State.Connected;
                handler.OnConnected();
                break;
            case Flight.Message when state == State.Connected:
                Counters.CountReceived(packet.Data.Length, InProcessServerTransport.WireBytes(packet.Data.Length, packet.Channel));
                handler.OnMessage(packet.Data.Span, packet.Channel);
                break;
            case Flight.Rejected or Flight.Closed or Flight.Unreachable:
                // Set before the callback, so the handler may call Connect from it without the new
                // state being overwritten.
                state = State.Idle;
                server = null;
                var why = packet.Kind switch
                {
                    Flight.Rejected => TransportDisconnect.Rejected,
                    Flight.Closed => TransportDisconnect.ClosedByRemote,
                    _ => TransportDisconnect.Unreachable,
                };
                handler.OnDisconnected(why, packet.Data.Span);
                break;
        }
    }
}
