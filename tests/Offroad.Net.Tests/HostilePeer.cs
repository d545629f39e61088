/*
 * Connects a bare client transport to a Loopback server and records what comes back, leaving tests
 * free to send bytes a real client would not. The constructor sends a valid handshake and
 * registers Poll with the Loopback, so the answers arrive as rounds are pumped. Tests therefore
 * wait on Got or DisconnectedBy before they go on.
 */
using Offroad.Net.Transport;
using Offroad.Net.Wire;

namespace Offroad.Net.Tests;

/// <summary>A raw peer that speaks the handshake and then sends whatever bytes a test hands it.</summary>
internal sealed class HostilePeer : IClientTransportHandler, IDisposable
{
    private readonly IClientTransport transport;

    public HostilePeer(Loopback net, int? addressGroup = null, string name = "")
    {
        transport = net.NewTransport(addressGroup);
        transport.Connect("127.0.0.1", net.Server.Port, Handshake.Write(Loopback.AppId, Loopback.Version, name).Span);
        net.AlsoPump(Poll);
    }

    public List<byte[]> Received { get; } = [];

    public TransportDisconnect? DisconnectedBy { get; private set; }

    public bool IsConnected => transport.IsConnected;

    /// <summary>The actor number the server gave it on joining a room.</summary>
    public int ActorNumber
    {
        // Parsed from the latest RoomJoined message, so it throws until one has arrived. The
        // reader only moves forward: the five fields before the number must be read in this order,
        // though their values are dropped.
        get
        {
            var joined = Received.Last(m => m[0] == (byte)MessageKind.RoomJoined);
            var reader = new WireReader(joined.AsMemory(1), WireLimits.Client);
            reader.String();
            reader.Byte();
            reader.Bool();
            reader.Bool();
            reader.Properties();
            return reader.Int();
        }
    }

    public bool Got(MessageKind kind) => Received.Any(m => m[0] == (byte)kind);

    public void Send(byte[] message, Channel channel = Channel.Reliable) => transport.Send(message, channel);

    public void Send(WireWriter message) => Send(message.ToArray());

    public void Poll() => transport.Poll(this);

    public void Dispose() => transport.Dispose();

    void IClientTransportHandler.OnConnected()
    {
    }

    /// <summary>
    /// A span cannot be kept in a list, so the bytes are copied.
    /// </summary>
    void IClientTransportHandler.OnMessage(ReadOnlySpan<byte> message, Channel channel) => Received.Add(message.ToArray());

    void IClientTransportHandler.OnDisconnected(TransportDisconnect why, ReadOnlySpan<byte> reason) => DisconnectedBy = why;
}
