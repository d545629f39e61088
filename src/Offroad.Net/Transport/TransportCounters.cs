namespace Offroad.Net.Transport;

/// <summary>What went through a transport, for the benchmarks: wire bytes count the transport's and UDP/IP headers.</summary>
public sealed class TransportCounters
{
    /// <summary>IPv4 and UDP headers of every datagram.</summary>
    public const int UdpIpHeaderBytes = 28;

    public long PacketsSent { get; private set; }

    public long PacketsReceived { get; private set; }

    public long PayloadBytesSent { get; private set; }

    public long PayloadBytesReceived { get; private set; }

    public long WireBytesSent { get; private set; }

    public long WireBytesReceived { get; private set; }

    public void CountSent(int payload, int wire)
    {
        PacketsSent++;
        PayloadBytesSent += payload;
        WireBytesSent += wire;
    }

    public void CountReceived(int payload, int wire)
    {
        PacketsReceived++;
        PayloadBytesReceived += payload;
        WireBytesReceived += wire;
    }

    /// <summary>Socket-level totals a transport reads from its library instead of counting message by message.</summary>
    public void SetWireTotals(long packetsSent, long wireSent, long packetsReceived, long wireReceived)
    {
        PacketsSent = packetsSent;
        WireBytesSent = wireSent;
        PacketsReceived = packetsReceived;
        WireBytesReceived = wireReceived;
    }
}
