namespace Offroad.Net.Wire.Compact;

/// <summary>What opens every datagram of state updates: its own sequence, and the acks for the other direction.</summary>
internal readonly record struct DatagramHeader(ushort Sequence, AckField Acks)
{
    public void Write(ref BitWriter writer)
    {
        writer.Write(Sequence, 16);
        Acks.Write(ref writer);
    }

    public static DatagramHeader Read(ref BitReader reader) => new((ushort)reader.Read(16), AckField.Read(ref reader));
}
