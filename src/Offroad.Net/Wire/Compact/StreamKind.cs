namespace Offroad.Net.Wire.Compact;

/// <summary>The kinds of value a state stream carries; the numbers are what a layout puts on the wire.</summary>
public enum StreamKind : byte
{
    Int = 1,
    Float = 2,
    Bool = 3,
    Vector3 = 4,
    Quaternion = 5,
}
