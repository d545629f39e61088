using System.Net;

namespace Offroad.Net.Transport;

/// <summary>
/// The server half of a transport: connections by number, messages on two channels. Nothing happens behind
/// the caller's back: every event reaches the handler inside <see cref="Poll"/>, on the calling thread.
/// </summary>
public interface IServerTransport : IDisposable
{
    bool IsRunning { get; }

    /// <summary>The port it listens on; the one chosen for it when started on 0.</summary>
    int Port { get; }

    /// <summary>The largest message an unreliable send carries whole.</summary>
    int MaxUnreliableBytes { get; }

    TransportCounters Counters { get; }

    /// <summary>Starts listening; throws <see cref="InvalidOperationException"/> when the port cannot be had.</summary>
    void Start(int port);

    /// <summary>Says goodbye to every connection and stops.</summary>
    void Stop();

    void Poll(IServerTransportHandler handler);

    void Send(int connection, ReadOnlySpan<byte> message, Channel channel);

    /// <summary>Ends a connection with a reason the client is told.</summary>
    void Disconnect(int connection, ReadOnlySpan<byte> reason);

    /// <summary>A datagram outside any connection, such as a discovery answer.</summary>
    void SendUnconnected(IPEndPoint remote, ReadOnlySpan<byte> message);
}

/// <summary>What a server transport reports, each inside <see cref="IServerTransport.Poll"/>.</summary>
public interface IServerTransportHandler
{
    /// <summary>Accept or reject: call <see cref="ConnectionRequest.Accept"/> or <see cref="ConnectionRequest.Reject"/> before returning.</summary>
    void OnConnectionRequest(ConnectionRequest request);

    void OnConnected(int connection);

    void OnMessage(int connection, ReadOnlySpan<byte> message, Channel channel);

    void OnDisconnected(int connection, TransportDisconnect why);

    void OnUnconnectedMessage(IPEndPoint remote, ReadOnlySpan<byte> message);
}

/// <summary>A client asking to connect, with the handshake it sent.</summary>
public abstract class ConnectionRequest(IPEndPoint remote, ReadOnlyMemory<byte> handshake)
{
    public IPEndPoint Remote { get; } = remote;

    public ReadOnlyMemory<byte> Handshake { get; } = handshake;

    /// <summary>Lets the client in; returns its connection number.</summary>
    public abstract int Accept();

    public abstract void Reject(ReadOnlySpan<byte> reason);
}
