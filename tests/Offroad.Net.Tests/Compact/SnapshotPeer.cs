/*
 * Pairs one sender with one receiver so that a test can carry datagrams between two ends by hand.
 * Send puts the receiver's current acks at the head of the datagram, and Read hands the acks it
 * finds there to the sender, so an ack travels back only when a test calls both. Both methods
 * reuse the peer's scratch arrays and return copies.
 */
using Offroad.Net.Wire.Compact;

namespace Offroad.Net.Tests.Compact;

/// <summary>One end of a link: sends its views' updates with the acks for what it got, and reads the other end's datagrams.</summary>
internal sealed class SnapshotPeer(int maxViews = 8, ushort firstSequence = 0)
{
    private readonly byte[] buffer = new byte[1400];
    private readonly StreamValue[] values = new StreamValue[UpdateRing.MaxValues];

    public SnapshotSender Sender { get; } = new(firstSequence);

    public SnapshotReceiver Receiver { get; } = new(maxViews);

    /// <summary>Bits each view's update took, view id and all, in the order written.</summary>
    public List<int> ViewBits { get; } = [];

    public ushort LastSequence { get; private set; }

    public byte[] Send(params (int ViewId, StreamValue[] Values)[] views)
    {
        var writer = new BitWriter(buffer);
        LastSequence = Sender.BeginDatagram(ref writer, Receiver.Acks);
        foreach (var (viewId, viewValues) in views)
        {
            var before = writer.BitsWritten;
            Sender.WriteView(ref writer, viewId, viewValues);
            ViewBits.Add(writer.BitsWritten - before);
        }
        Sender.EndDatagram(ref writer);
        // A range on an array copies, so a test can hold this datagram while later sends overwrite
        // the buffer.
        return buffer[..writer.BytesWritten];
    }

    public Received Read(byte[] datagram)
    {
        var reader = new BitReader(datagram);
        var header = Receiver.BeginDatagram(ref reader);
        var updates = new List<Received.View>();
        // The scratch array is refilled for the next view, so each result keeps its own copy of
        // the first Count values.
        while (Receiver.TryReadView(ref reader, values, out var update))
            updates.Add(new Received.View(update, values[..update.Count]));
        Sender.Acknowledge(header.Acks);
        return new Received(header.Sequence, updates);
    }
}

internal sealed record Received(ushort Sequence, List<Received.View> Updates)
{
    /// <summary>
    /// Throws when the datagram held no update of the view, or more than one.
    /// </summary>
    public View Of(int viewId) => Updates.Single(u => u.Update.ViewId == viewId);

    public sealed record View(ViewUpdate Update, StreamValue[] Values);
}
