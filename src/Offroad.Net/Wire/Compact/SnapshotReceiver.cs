namespace Offroad.Net.Wire.Compact;

/// <summary>
/// Reads views' state updates from one incoming link, decoding each against exactly the baseline it names, and
/// keeps the acks to send back. A datagram is acknowledged only once all of it was read and every update in it
/// kept, so the sender never builds on an update this end lacks. It allocates only when a view first arrives.
/// </summary>
internal sealed class SnapshotReceiver
{
    private readonly Dictionary<int, UpdateRing> views = [];
    private readonly int maxViews;
    private readonly StreamKind[] layout = new StreamKind[UpdateRing.MaxValues];
    private readonly int[] scratch = new int[UpdateRing.MaxValues * Quantiser.Width];
    private readonly int[] zeros = new int[UpdateRing.MaxValues * Quantiser.Width];
    private long newest = UpdateRing.None;
    private uint previous;
    private long current;
    private bool open;
    private bool keptAll;

    /// <param name="maxViews">How many views the other end may stream; more is refused, so a peer cannot fill memory.</param>
    public SnapshotReceiver(int maxViews)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(maxViews);
        this.maxViews = maxViews;
    }

    /// <summary>The acks to put in the next datagram going the other way.</summary>
    public AckField Acks => newest == UpdateRing.None ? AckField.None : new AckField(true, (ushort)newest, previous);

    /// <summary>Reads a datagram's header; its acks are for the sender going the other way.</summary>
    public DatagramHeader BeginDatagram(ref BitReader reader)
    {
        open = false;
        var header = DatagramHeader.Read(ref reader);
        current = newest == UpdateRing.None ? header.Sequence : Sequence.Unwrap(header.Sequence, newest);
        keptAll = true;
        open = true;
        return header;
    }

    /// <summary>
    /// Reads the next view's update into <paramref name="values"/>, which must hold <see cref="UpdateRing.MaxValues"/>;
    /// false when the datagram has no more. Anything a sender cannot have written throws
    /// <see cref="MalformedMessageException"/>, and the rest of the datagram is to be dropped.
    /// </summary>
    public bool TryReadView(ref BitReader reader, scoped Span<StreamValue> values, out ViewUpdate update)
    {
        if (!open)
            throw new InvalidOperationException("read a datagram's header before its views");
        if (values.Length < UpdateRing.MaxValues)
            throw new ArgumentException($"room for {UpdateRing.MaxValues} values is needed", nameof(values));
        update = default;
        if (!reader.ReadBool())
        {
            open = false;
            if (keptAll)
                Received(current);
            return false;
        }
        var id = reader.ReadVarUInt();
        if (id > int.MaxValue)
            throw new MalformedMessageException($"view id {id}");
        update = reader.ReadBool() ? ReadDelta(ref reader, (int)id, values) : ReadFull(ref reader, (int)id, values);
        return true;
    }

    /// <summary>Drops a view that is gone; a later full update of it starts it afresh.</summary>
    public void Forget(int viewId) => views.Remove(viewId);

    private ViewUpdate ReadFull(ref BitReader reader, int viewId, scoped Span<StreamValue> values)
    {
        var kinds = layout.AsSpan(0, UpdateRing.ReadLayout(ref reader, layout));
        if (!views.TryGetValue(viewId, out var ring))
        {
            if (views.Count >= maxViews)
                throw new MalformedMessageException($"view {viewId} is over the {maxViews} views a peer may stream");
            ring = new UpdateRing(kinds);
            views.Add(viewId, ring);
        }
        var matches = ring.Matches(kinds);
        var claimed = matches && ring.CanKeep(current);
        var steps = claimed ? ring.Claim(current) : scratch;
        for (var i = 0; i < kinds.Length; i++)
            ValueCoder.ReadFull(ref reader, kinds[i], steps.Slice(i * Quantiser.Width));
        if (matches)
            return Finish(ring, viewId, steps, claimed, values);
        keptAll = false;
        return new ViewUpdate(viewId, 0, UpdateStatus.WrongLayout);
    }

    private ViewUpdate ReadDelta(ref BitReader reader, int viewId, scoped Span<StreamValue> values)
    {
        var age = (int)reader.Read(UpdateRing.AgeBits);
        if (age == 0)
            throw new MalformedMessageException($"view {viewId}'s update is built on itself");
        // Without the layout the rest of the datagram cannot be read at all.
        if (!views.TryGetValue(viewId, out var ring))
            throw new MalformedMessageException($"a delta for view {viewId}, which never came in full");
        var baselineSequence = current - age;
        var hasBaseline = ring.Holds(baselineSequence);
        var baseline = hasBaseline ? ring.Update(baselineSequence) : zeros;
        var claimed = hasBaseline && ring.CanKeep(current);
        var steps = claimed ? ring.Claim(current) : scratch;
        var kinds = ring.Kinds;
        for (var i = 0; i < kinds.Length; i++)
            ValueCoder.ReadDelta(ref reader, kinds[i], baseline.Slice(i * Quantiser.Width), steps.Slice(i * Quantiser.Width));
        if (hasBaseline)
            return Finish(ring, viewId, steps, claimed, values);
        keptAll = false;
        return new ViewUpdate(viewId, 0, UpdateStatus.MissingBaseline);
    }

    private ViewUpdate Finish(UpdateRing ring, int viewId, ReadOnlySpan<int> steps, bool claimed, Span<StreamValue> values)
    {
        var fresh = current > ring.Newest;
        if (claimed)
            ring.Keep(current);
        else if (!ring.Holds(current))
            keptAll = false;
        var kinds = ring.Kinds;
        for (var i = 0; i < kinds.Length; i++)
            values[i] = Quantiser.Restore(kinds[i], steps.Slice(i * Quantiser.Width, Quantiser.Width));
        return new ViewUpdate(viewId, kinds.Length, fresh ? UpdateStatus.Fresh : UpdateStatus.Stale);
    }

    private void Received(long sequence)
    {
        if (newest == UpdateRing.None)
        {
            newest = sequence;
            return;
        }
        var age = newest - sequence;
        if (age >= 0)
        {
            if (age is > 0 and <= AckField.PreviousCount)
                previous |= 1u << (int)(age - 1);
            return;
        }
        var shift = -age;
        previous = shift > AckField.PreviousCount ? 0 : (shift == AckField.PreviousCount ? 0 : previous << (int)shift) | (1u << (int)(shift - 1));
        newest = sequence;
    }
}
