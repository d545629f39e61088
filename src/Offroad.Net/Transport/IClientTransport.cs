namespace Offroad.Net.Transport;

/// <summary>
/// The client half of a transport: one connection to one server. Every event reaches the handler inside
/// <see cref="Poll"/>, on the calling thread.
/// </summary>
public interface IClientTransport : IDisposable
{
    bool IsConnected { get; }

    TransportCounters Counters { get; }

    /// <summary>Starts connecting; throws <see cref="ArgumentException"/> for an address that cannot be used.</summary>
    void Connect(string host, int port, ReadOnlySpan<byte> handshake);

    void Send(ReadOnlySpan<byte> message, Channel channel);

    /// <summary>Says goodbye to the server; no disconnection is reported for it.</summary>
    void Disconnect();

    void Poll(IClientTransportHandler handler);
}

/// <summary>What a client transport reports, each inside <see cref="IClientTransport.Poll"/>.</summary>
public interface IClientTransportHandler
{
    void OnConnected();

    void OnMessage(ReadOnlySpan<byte> message, Channel channel);

    /// <summary>The connection ended or could not be made; <paramref name="reason"/> is what the server said, if anything.</summary>
    void OnDisconnected(TransportDisconnect why, ReadOnlySpan<byte> reason);
}
