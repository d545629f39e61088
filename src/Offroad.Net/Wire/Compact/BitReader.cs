namespace Offroad.Net.Wire.Compact;

/// <summary>
/// Reads what a <see cref="BitWriter"/> packed. Reading past the end throws <see cref="MalformedMessageException"/>,
/// and every read takes a bounded number of bits, so hostile bytes can neither crash nor stall a reader.
/// </summary>
internal ref struct BitReader(ReadOnlySpan<byte> buffer)
{
    private readonly ReadOnlySpan<byte> buffer = buffer;
    private int position;

    public readonly int BitsLeft => (buffer.Length * 8) - position;

    public uint Read(int bits)
    {
        if ((uint)bits > 32)
            throw new ArgumentOutOfRangeException(nameof(bits), bits, "0 to 32 bits at a time");
        if (bits > BitsLeft)
            throw new MalformedMessageException("message cut short");
        ulong value = 0;
        var got = 0;
        while (got < bits)
        {
            var offset = position & 7;
            var take = Math.Min(8 - offset, bits - got);
            var chunk = (buffer[position >> 3] >> offset) & ((1 << take) - 1);
            value |= (ulong)chunk << got;
            got += take;
            position += take;
        }
        return (uint)value;
    }

    public bool ReadBool() => Read(1) != 0;

    public uint ReadVarUInt()
    {
        var length = (int)Read(5);
        if (length == 31)
            return Read(32);
        return length == 0 ? 0 : (1u << (length - 1)) | Read(length - 1);
    }

    public int ReadVarInt() => ZigZag.Decode(ReadVarUInt());
}
