namespace Offroad.Net.Wire.Compact;

/// <summary>
/// What one end has received from the other: the newest datagram and which of the 32 before it. Every datagram
/// carries it back, so a lost ack is repeated by the next one. The 32 go as the ones missing, in as few bits as
/// they need: with nothing lost that is five bits, not thirty-two.
/// </summary>
internal readonly record struct AckField(bool Any, ushort Newest, uint Previous)
{
    public const int PreviousCount = 32;

    public static AckField None => default;

    public void Write(ref BitWriter writer)
    {
        writer.WriteBool(Any);
        if (!Any)
            return;
        writer.Write(Newest, 16);
        writer.WriteVarUInt(~Previous);
    }

    public static AckField Read(ref BitReader reader) =>
        reader.ReadBool() ? new AckField(true, (ushort)reader.Read(16), ~reader.ReadVarUInt()) : None;
}
