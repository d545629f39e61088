namespace Offroad.Net.Wire;

/// <summary>The type tag in front of every typed value on the wire.</summary>
internal enum ValueTag : byte
{
    Int = 1,
    Float = 2,
    Bool = 3,
    String = 4,
    Vector3 = 5,
    Quaternion = 6,
}
