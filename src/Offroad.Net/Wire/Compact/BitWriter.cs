using System.Numerics;

namespace Offroad.Net.Wire.Compact;

/// <summary>Packs values of any bit width, low bits first, into a buffer the caller owns; it never allocates.</summary>
internal ref struct BitWriter(Span<byte> buffer)
{
    private readonly Span<byte> buffer = buffer;

    public int BitsWritten { get; private set; }

    /// <summary>The bytes used so far, the last one padded with zero bits.</summary>
    public readonly int BytesWritten => (BitsWritten + 7) >> 3;

    public readonly int BitsFree => (buffer.Length * 8) - BitsWritten;

    /// <summary>
    /// Writes the low <paramref name="bits"/> bits of a value; a full buffer throws rather than cut a value short.
    /// The writer is a plain value: a copy of it is a mark to rewind to.
    /// </summary>
    public void Write(uint value, int bits)
    {
        if ((uint)bits > 32)
            throw new ArgumentOutOfRangeException(nameof(bits), bits, "0 to 32 bits at a time");
        if (bits > BitsFree)
            throw new InvalidOperationException($"the buffer of {buffer.Length} bytes is full");
        var rest = bits == 32 ? value : value & ((1u << bits) - 1);
        while (bits > 0)
        {
            var offset = BitsWritten & 7;
            var take = Math.Min(8 - offset, bits);
            var chunk = (byte)((rest & ((1u << take) - 1)) << offset);
            ref var target = ref buffer[BitsWritten >> 3];
            // Bits past the ones written are cleared, so padding is zero and a writer rewound to a copy
            // taken earlier leaves nothing of what it wrote after that.
            target = (byte)((target & ((1 << offset) - 1)) | chunk);
            rest >>= take;
            bits -= take;
            BitsWritten += take;
        }
    }

    public void WriteBool(bool value) => Write(value ? 1u : 0u, 1);

    /// <summary>
    /// A number in as few bits as it needs: five bits of length, then the bits below the top one (which the
    /// length implies). Small deltas cost 5 to 10 bits; 31 as the length means 32 plain bits follow.
    /// </summary>
    public void WriteVarUInt(uint value)
    {
        var length = 32 - BitOperations.LeadingZeroCount(value);
        if (length >= 31)
        {
            Write(31, 5);
            Write(value, 32);
            return;
        }
        Write((uint)length, 5);
        if (length > 1)
            Write(value, length - 1);
    }

    public void WriteVarInt(int value) => WriteVarUInt(ZigZag.Encode(value));
}
