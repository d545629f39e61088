namespace Offroad.Net.Wire.Compact;

/// <summary>
/// One view's layout and its last updates in quantised form, each under the datagram that carried it. The sender
/// and the receiver each keep one per view, so a delta names a baseline both ends hold exactly.
/// </summary>
internal sealed class UpdateRing
{
    /// <summary>Bits of a baseline's age in datagrams; the ring keeps as many updates as the age can name.</summary>
    public const int AgeBits = 5;

    /// <summary>Updates kept; a baseline is at most <c>Size − 1</c> datagrams older than the update built on it.</summary>
    public const int Size = 1 << AgeBits;

    /// <summary>The most values one view's update may hold.</summary>
    public const int MaxValues = 32;

    public const long None = long.MinValue;

    private const int CountBits = 6;
    private const int KindBits = 3;

    private readonly StreamKind[] kinds;
    private readonly long[] sequences = new long[Size];
    private readonly int[] steps;

    public UpdateRing(ReadOnlySpan<StreamKind> layout)
    {
        kinds = layout.ToArray();
        steps = new int[Size * Stride];
        sequences.AsSpan().Fill(None);
    }

    public ReadOnlySpan<StreamKind> Kinds => kinds;

    /// <summary>The newest update kept: for a receiver, the newest one applied.</summary>
    public long Newest { get; private set; } = None;

    private int Stride => kinds.Length * Quantiser.Width;

    public bool Matches(ReadOnlySpan<StreamValue> values)
    {
        if (values.Length != kinds.Length)
            return false;
        for (var i = 0; i < kinds.Length; i++)
        {
            if (values[i].Kind != kinds[i])
                return false;
        }
        return true;
    }

    public bool Matches(ReadOnlySpan<StreamKind> layout) => layout.SequenceEqual(kinds);

    /// <summary>The layout goes with every full update, so a receiver that missed the first still learns it.</summary>
    public void WriteLayout(ref BitWriter writer)
    {
        writer.Write((uint)kinds.Length, CountBits);
        foreach (var kind in kinds)
            writer.Write((uint)kind, KindBits);
    }

    /// <summary>Reads a layout into <paramref name="layout"/>, which holds <see cref="MaxValues"/>, and returns its length.</summary>
    public static int ReadLayout(ref BitReader reader, Span<StreamKind> layout)
    {
        var count = (int)reader.Read(CountBits);
        if (count > MaxValues)
            throw new MalformedMessageException($"an update of {count} values, over {MaxValues}");
        for (var i = 0; i < count; i++)
        {
            var kind = (StreamKind)reader.Read(KindBits);
            if (kind is < StreamKind.Int or > StreamKind.Quaternion)
                throw new MalformedMessageException($"unknown value kind {(int)kind}");
            layout[i] = kind;
        }
        return count;
    }

    public bool Holds(long sequence) => sequences[Slot(sequence)] == sequence;

    /// <summary>Whether an update may go in: it never pushes out a newer one that shares its slot.</summary>
    public bool CanKeep(long sequence) => sequences[Slot(sequence)] < sequence;

    public ReadOnlySpan<int> Update(long sequence) => steps.AsSpan(Slot(sequence) * Stride, Stride);

    /// <summary>The slot for an update being written; it holds nothing until <see cref="Keep"/>, so a write that fails leaves no half update.</summary>
    public Span<int> Claim(long sequence)
    {
        var slot = Slot(sequence);
        sequences[slot] = None;
        return steps.AsSpan(slot * Stride, Stride);
    }

    public void Keep(long sequence)
    {
        sequences[Slot(sequence)] = sequence;
        Newest = Math.Max(Newest, sequence);
    }

    private static int Slot(long sequence) => (int)(sequence & (Size - 1));
}
