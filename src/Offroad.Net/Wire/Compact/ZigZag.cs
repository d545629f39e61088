namespace Offroad.Net.Wire.Compact;

/// <summary>Folds signed numbers onto unsigned ones so that small negatives stay small: 0, -1, 1, -2 become 0, 1, 2, 3.</summary>
internal static class ZigZag
{
    public static uint Encode(int value) => (uint)((value << 1) ^ (value >> 31));

    public static int Decode(uint value) => (int)(value >> 1) ^ -(int)(value & 1);
}
