using LiteNetLib;
using LiteNetLib.Utils;
using Offroad.Net.Wire;

namespace Offroad.Net.Tests;

/// <summary>A raw peer that speaks the handshake and then sends whatever bytes a test hands it.</summary>
internal sealed class HostilePeer : IDisposable
{
    private readonly NetManager manager;
    private readonly NetPeer peer;

    public HostilePeer(int port)
    {
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) => Received.Add(reader.GetRemainingBytes());
        listener.PeerDisconnectedEvent += (_, info) => DisconnectedBy = info.Reason;
        manager = new NetManager(listener) { AutoRecycle = true };
        manager.Start();
        var handshake = new NetDataWriter();
        handshake.Put(Handshake.Write(Loopback.AppId, Loopback.Version).ToArray());
        peer = manager.Connect("127.0.0.1", port, handshake);
    }

    public List<byte[]> Received { get; } = [];

    public DisconnectReason? DisconnectedBy { get; private set; }

    public bool IsConnected => peer.ConnectionState == ConnectionState.Connected;

    /// <summary>The actor number the server gave it on joining a room.</summary>
    public int ActorNumber
    {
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

    public void Send(byte[] message, DeliveryMethod method = DeliveryMethod.ReliableOrdered) => peer.Send(message, method);

    public void Send(WireWriter message) => Send(message.ToArray());

    public void Poll() => manager.PollEvents();

    public void Dispose() => manager.Stop();
}
