using System.Numerics;

namespace Offroad.Engine;

/// <summary>A half-line from an origin; the direction is kept at unit length (zero stays zero).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 Direction { get; init => field = Unit(value); } = Unit(Direction);

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);

    private static Vector3 Unit(Vector3 v)
    {
        var length = v.Length();
        return length > 0 ? v / length : Vector3.Zero;
    }
}
