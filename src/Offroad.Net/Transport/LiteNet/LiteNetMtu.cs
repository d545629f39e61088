using LiteNetLib;

namespace Offroad.Net.Transport.LiteNet;

/// <summary>What both halves on LiteNetLib share: channel mapping, disconnect reasons, packet sizes and totals.</summary>
internal static class LiteNetMtu
{
    /// <summary>LiteNetLib's smallest MTU less its own header: an unreliable message this long is never split.</summary>
    public const int UnreliableBytes = 1024;

    /// <summary>LiteNetLib's header on an unreliable datagram: its property byte (reliable ones add sequence and channel).</summary>
    private const int HeaderBytes = 1;

    public static DeliveryMethod Delivery(Channel channel) =>
        channel == Channel.Reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;

    public static Channel ChannelOf(DeliveryMethod method) =>
        method == DeliveryMethod.Unreliable ? Channel.Unreliable : Channel.Reliable;

    public static TransportDisconnect Why(DisconnectInfo info) => info.Reason switch
    {
        DisconnectReason.DisconnectPeerCalled => TransportDisconnect.Requested,
        DisconnectReason.RemoteConnectionClose => TransportDisconnect.ClosedByRemote,
        DisconnectReason.ConnectionRejected => TransportDisconnect.Rejected,
        DisconnectReason.Timeout => TransportDisconnect.Timeout,
        _ => TransportDisconnect.Unreachable,
    };

    /// <summary>LiteNetLib counts UDP payloads (its headers included); the IP and UDP headers go on top.</summary>
    public static void ReadTotals(NetStatistics statistics, TransportCounters counters) =>
        counters.SetWireTotals(
            statistics.PacketsSent,
            statistics.BytesSent + (statistics.PacketsSent * TransportCounters.UdpIpHeaderBytes),
            statistics.PacketsReceived,
            statistics.BytesReceived + (statistics.PacketsReceived * TransportCounters.UdpIpHeaderBytes));

    public static int WireBytes(int payload) => payload + HeaderBytes + TransportCounters.UdpIpHeaderBytes;
}
