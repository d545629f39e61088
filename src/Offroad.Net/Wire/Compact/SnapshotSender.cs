namespace Offroad.Net.Wire.Compact;

/// <summary>
/// Writes views' state updates for one outgoing link. Each update is a delta against the newest update of that
/// view the other end has acknowledged, or a full update with its layout when there is none, so a lost or late
/// datagram never spoils a later one. It allocates only when a view is first written.
/// </summary>
internal sealed class SnapshotSender
{
    private readonly Dictionary<int, UpdateRing> views = [];
    private readonly long[] acknowledged = new long[UpdateRing.Size];
    private long next;
    private long current = UpdateRing.None;
    private bool open;

    /// <param name="firstSequence">The first datagram's sequence; tests start near the wrap.</param>
    public SnapshotSender(ushort firstSequence = 0)
    {
        next = firstSequence;
        acknowledged.AsSpan().Fill(UpdateRing.None);
    }

    /// <summary>Opens a datagram with its header, carrying <paramref name="acks"/> for the other direction; returns its sequence.</summary>
    public ushort BeginDatagram(ref BitWriter writer, AckField acks)
    {
        new DatagramHeader((ushort)next, acks).Write(ref writer);
        current = next++;
        open = true;
        return (ushort)current;
    }

    /// <summary>
    /// Adds one view's update. A view's first update fixes its layout; one with other kinds is refused until the
    /// view is forgotten. A full buffer throws and leaves the view as if this update was never written: the caller
    /// rewinds to a copy of the writer taken before, and ends the datagram there.
    /// </summary>
    public void WriteView(ref BitWriter writer, int viewId, scoped ReadOnlySpan<StreamValue> values)
    {
        if (!open)
            throw new InvalidOperationException("begin a datagram before writing views into it");
        ArgumentOutOfRangeException.ThrowIfNegative(viewId);
        if (values.Length > UpdateRing.MaxValues)
            throw new ArgumentException($"{values.Length} values, over {UpdateRing.MaxValues}", nameof(values));
        foreach (ref readonly var value in values)
            Quantiser.Check(value);
        var ring = RingOf(viewId, values);
        if (ring.Holds(current))
            throw new InvalidOperationException($"view {viewId} is in this datagram already");

        var baseline = NewestAcknowledged(ring);
        var steps = ring.Claim(current);
        for (var i = 0; i < values.Length; i++)
            Quantiser.Quantise(values[i], steps.Slice(i * Quantiser.Width, Quantiser.Width));

        writer.WriteBool(true);
        writer.WriteVarUInt((uint)viewId);
        writer.WriteBool(baseline != UpdateRing.None);
        if (baseline == UpdateRing.None)
        {
            ring.WriteLayout(ref writer);
            for (var i = 0; i < values.Length; i++)
                ValueCoder.WriteFull(ref writer, ring.Kinds[i], steps.Slice(i * Quantiser.Width));
        }
        else
        {
            writer.Write((uint)(current - baseline), UpdateRing.AgeBits);
            var before = ring.Update(baseline);
            for (var i = 0; i < values.Length; i++)
                ValueCoder.WriteDelta(ref writer, ring.Kinds[i], steps.Slice(i * Quantiser.Width), before.Slice(i * Quantiser.Width));
        }
        ring.Keep(current);
    }

    /// <summary>Closes the datagram: the receiver stops reading views here.</summary>
    public void EndDatagram(ref BitWriter writer)
    {
        writer.WriteBool(false);
        open = false;
    }

    /// <summary>Takes the acks the other end sent back; acks for datagrams never sent are ignored.</summary>
    public void Acknowledge(AckField acks)
    {
        if (!acks.Any || current == UpdateRing.None)
            return;
        var newest = Sequence.Unwrap(acks.Newest, current);
        if (newest > current)
            return;
        Mark(newest);
        for (var i = 0; i < AckField.PreviousCount; i++)
        {
            if (((acks.Previous >> i) & 1) != 0)
                Mark(newest - 1 - i);
        }
    }

    /// <summary>Drops a view that is gone; its next update starts afresh with a full one.</summary>
    public void Forget(int viewId) => views.Remove(viewId);

    private UpdateRing RingOf(int viewId, ReadOnlySpan<StreamValue> values)
    {
        if (views.TryGetValue(viewId, out var ring))
        {
            return ring.Matches(values)
                ? ring
                : throw new ArgumentException($"view {viewId} was first sent with another layout; forget it before sending another", nameof(values));
        }
        Span<StreamKind> layout = stackalloc StreamKind[values.Length];
        for (var i = 0; i < values.Length; i++)
            layout[i] = values[i].Kind;
        ring = new UpdateRing(layout);
        views.Add(viewId, ring);
        return ring;
    }

    private long NewestAcknowledged(UpdateRing ring)
    {
        for (var age = 1; age < UpdateRing.Size; age++)
        {
            var sequence = current - age;
            if (acknowledged[Slot(sequence)] == sequence && ring.Holds(sequence))
                return sequence;
        }
        return UpdateRing.None;
    }

    private void Mark(long sequence)
    {
        // Older acks could only name baselines too old to use, and would push out newer ones.
        if (current - sequence < UpdateRing.Size)
            acknowledged[Slot(sequence)] = sequence;
    }

    private static int Slot(long sequence) => (int)(sequence & (UpdateRing.Size - 1));
}
