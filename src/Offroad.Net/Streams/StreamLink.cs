using Offroad.Net.Wire.Compact;

namespace Offroad.Net.Streams;

/// <summary>
/// One end of the state-stream traffic between a client and the server: the delta coder each way, the room it
/// belongs to, and the round trip measured from the acks. Both ends start a new epoch when the client joins a
/// room, so a late datagram of the last room is never read as one of this room.
/// </summary>
internal sealed class StreamLink(int maxViews)
{
    /// <summary>Send times kept for measuring round trips; far more than are ever in flight.</summary>
    private const int TimesKept = 64;

    /// <summary>A sample longer than this is a stall, not the network's latency.</summary>
    private const double LongestRoundTrip = 5;

    private readonly double[] sentAt = new double[TimesKept];
    private ushort measuredAck;
    private bool measured;
    private bool heardAny;
    private double newestArrivedAt;

    public SnapshotSender Outgoing { get; private set; } = new();

    public SnapshotReceiver Incoming { get; private set; } = new(maxViews);

    public byte Epoch { get; private set; }

    /// <summary>Seconds there and back, smoothed; 0 until the first ack comes back.</summary>
    public double RoundTrip { get; private set; }

    /// <summary>A datagram came since this end last wrote one: the other end waits for its ack.</summary>
    public bool OwesAck { get; private set; }

    /// <summary>A room was joined: both ends start afresh.</summary>
    public void Restart()
    {
        Outgoing = new SnapshotSender();
        Incoming = new SnapshotReceiver(maxViews);
        Epoch++;
        measured = false;
        heardAny = false;
        OwesAck = false;
    }

    /// <summary>Opens a datagram: the epoch, the coder's header with the acks, and how long the newest acked datagram waited here.</summary>
    public void Begin(ref BitWriter writer, double now)
    {
        writer.Write(Epoch, 8);
        var sequence = Outgoing.BeginDatagram(ref writer, Incoming.Acks);
        sentAt[sequence % TimesKept] = now;
        writer.WriteVarUInt(heardAny ? Milliseconds(now - newestArrivedAt) : 0);
        OwesAck = false;
    }

    public void End(ref BitWriter writer) => Outgoing.EndDatagram(ref writer);

    /// <summary>Reads a datagram's opening; false, reading no further, for a datagram of another epoch.</summary>
    public bool TryBegin(ref BitReader reader, double now)
    {
        if (reader.Read(8) != Epoch)
            return false;
        var header = Incoming.BeginDatagram(ref reader);
        var held = reader.ReadVarUInt() / 1000.0;
        Outgoing.Acknowledge(header.Acks);
        Measure(header.Acks, held, now);
        (newestArrivedAt, heardAny, OwesAck) = (now, true, true);
        return true;
    }

    public static uint Milliseconds(double seconds) => (uint)Math.Clamp(Math.Round(seconds * 1000), 0, 60_000);

    private void Measure(AckField acks, double held, double now)
    {
        if (!acks.Any || (measured && acks.Newest == measuredAck))
            return;
        var sample = now - sentAt[acks.Newest % TimesKept] - held;
        (measuredAck, measured) = (acks.Newest, true);
        if (sample is <= 0 or > LongestRoundTrip)
            return;
        RoundTrip = RoundTrip == 0 ? sample : RoundTrip + ((sample - RoundTrip) / 8);
    }
}
