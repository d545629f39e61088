namespace Offroad.Net.Wire.Compact;

/// <summary>
/// Sixteen-bit datagram sequences wrap every 65 536 datagrams; each end counts in 64 bits and reads a wire
/// sequence as the one nearest a count it knows, so comparisons hold across the wrap.
/// </summary>
internal static class Sequence
{
    public static long Unwrap(ushort sequence, long near) => near + (short)(sequence - (ushort)near);
}
