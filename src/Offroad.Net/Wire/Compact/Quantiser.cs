using System.Numerics;

namespace Offroad.Net.Wire.Compact;

/// <summary>
/// Turns stream values into small integers with a bounded error and back. Both ends keep updates in this form,
/// so a delta between two of them is exact and a lost update never lets the ends drift apart.
/// </summary>
internal static class Quantiser
{
    /// <summary>Integers one value takes: a rotation's largest axis and three components.</summary>
    public const int Width = 4;

    /// <summary>Floats and vector components move in steps of 1/1024: half a step is under 0.5 mm or 1/4000 of an input's −1…1.</summary>
    public const int StepsPerUnit = 1024;

    /// <summary>The largest step count; the difference of two such counts still fits an int.</summary>
    public const int MaxSteps = 1 << 29;

    /// <summary>Where floats and vector components are clamped: 524 km, beyond anything the arena holds.</summary>
    public const float MaxMagnitude = MaxSteps / (float)StepsPerUnit;

    /// <summary>Bits of each of a rotation's three smaller components: errors stay under 0.2°.</summary>
    public const int RotationBits = 10;

    /// <summary>The largest step count of a rotation component, which spans −1/√2…1/√2.</summary>
    public const int RotationSteps = (1 << (RotationBits - 1)) - 1;

    private static readonly double RotationScale = RotationSteps * Math.Sqrt(2);

    /// <summary>How many of a value's integers its kind uses.</summary>
    public static int WidthOf(StreamKind kind) => kind switch
    {
        StreamKind.Vector3 => 3,
        StreamKind.Quaternion => 4,
        _ => 1,
    };

    /// <summary>Refuses what has no place on the wire: a NaN or an infinity would poison every receiver's physics.</summary>
    public static void Check(in StreamValue value)
    {
        if (value.Kind is < StreamKind.Int or > StreamKind.Quaternion)
            throw new ArgumentException("an empty stream value", nameof(value));
        var c = value.Components;
        if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z) || !float.IsFinite(c.W))
            throw new ArgumentException($"{value} is not finite", nameof(value));
        if (value.Kind == StreamKind.Quaternion && LengthSquared(c) < 1e-12)
            throw new ArgumentException($"{value} is not a rotation", nameof(value));
    }

    /// <summary>The integers of a value that passed <see cref="Check"/>.</summary>
    public static void Quantise(in StreamValue value, Span<int> steps)
    {
        var c = value.Components;
        switch (value.Kind)
        {
            case StreamKind.Int:
                steps[0] = value.AsInt;
                return;
            case StreamKind.Bool:
                steps[0] = value.AsBool ? 1 : 0;
                return;
            case StreamKind.Float:
                steps[0] = Scalar(c.X);
                return;
            case StreamKind.Vector3:
                steps[0] = Scalar(c.X);
                steps[1] = Scalar(c.Y);
                steps[2] = Scalar(c.Z);
                return;
            case StreamKind.Quaternion:
                Rotation(c, steps);
                return;
            default:
                throw new ArgumentException($"no such kind {value.Kind}", nameof(value));
        }
    }

    public static StreamValue Restore(StreamKind kind, ReadOnlySpan<int> steps) => kind switch
    {
        StreamKind.Int => StreamValue.Of(steps[0]),
        StreamKind.Bool => StreamValue.Of(steps[0] != 0),
        StreamKind.Float => StreamValue.Of(Unscalar(steps[0])),
        StreamKind.Vector3 => StreamValue.Of(new Vector3(Unscalar(steps[0]), Unscalar(steps[1]), Unscalar(steps[2]))),
        StreamKind.Quaternion => StreamValue.Of(Unrotation(steps)),
        _ => throw new ArgumentException($"no such kind {kind}", nameof(kind)),
    };

    private static int Scalar(float value) => (int)Math.Clamp(Math.Round(value * (double)StepsPerUnit), -MaxSteps, MaxSteps);

    private static float Unscalar(int steps) => steps / (float)StepsPerUnit;

    /// <summary>
    /// Smallest three: the largest component is left out and made positive (q and −q are the same turn),
    /// so the other three lie within ±1/√2 and the receiver rebuilds it from the unit length.
    /// </summary>
    private static void Rotation(Vector4 q, Span<int> steps)
    {
        var length = Math.Sqrt(LengthSquared(q));
        Span<double> c = [q.X / length, q.Y / length, q.Z / length, q.W / length];
        var largest = 0;
        for (var i = 1; i < 4; i++)
        {
            if (Math.Abs(c[i]) > Math.Abs(c[largest]))
                largest = i;
        }
        var sign = c[largest] < 0 ? -1 : 1;
        steps[0] = largest;
        var next = 1;
        for (var i = 0; i < 4; i++)
        {
            if (i != largest)
                steps[next++] = (int)Math.Clamp(Math.Round(c[i] * sign * RotationScale), -RotationSteps, RotationSteps);
        }
    }

    private static Quaternion Unrotation(ReadOnlySpan<int> steps)
    {
        Span<double> c = stackalloc double[4];
        var largest = steps[0];
        var next = 1;
        var sum = 0.0;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest)
                continue;
            c[i] = steps[next++] / RotationScale;
            sum += c[i] * c[i];
        }
        c[largest] = Math.Sqrt(Math.Max(0, 1 - sum));
        var length = Math.Sqrt(sum + (c[largest] * c[largest]));
        return new Quaternion((float)(c[0] / length), (float)(c[1] / length), (float)(c[2] / length), (float)(c[3] / length));
    }

    private static double LengthSquared(Vector4 c) => ((double)c.X * c.X) + ((double)c.Y * c.Y) + ((double)c.Z * c.Z) + ((double)c.W * c.W);
}
