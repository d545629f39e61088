using System.Numerics;
using Offroad.Net.Wire.Compact;

namespace Offroad.Net.Tests.Compact;

/// <summary>The errors the stream promises: 2 mm for vectors, half a degree for rotations, 1/1000 of −1…1 for floats; the rest exact.</summary>
internal static class Bounds
{
    public const float Vector = 0.002f;
    public const double RotationDegrees = 0.5;
    public const float Float = 2f / 1000;

    public static void AssertClose(StreamValue sent, StreamValue received, string where)
    {
        Assert.True(sent.Kind == received.Kind, $"{where}: sent {sent}, got {received}");
        var ok = sent.Kind switch
        {
            StreamKind.Int => sent.AsInt == received.AsInt,
            StreamKind.Bool => sent.AsBool == received.AsBool,
            StreamKind.Float => MathF.Abs(sent.AsFloat - received.AsFloat) <= Float,
            StreamKind.Vector3 => Vector3.Distance(sent.AsVector3, received.AsVector3) <= Vector,
            _ => AngleDegrees(sent.AsQuaternion, received.AsQuaternion) <= RotationDegrees,
        };
        Assert.True(ok, $"{where}: sent {sent}, got {received}");
    }

    /// <summary>The turn between two rotations; q and −q are the same turn.</summary>
    public static double AngleDegrees(Quaternion a, Quaternion b)
    {
        var dot = Math.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return 2 * Math.Acos(Math.Min(1, dot)) * 180 / Math.PI;
    }

    public static Quaternion RandomRotation(Random random)
    {
        // Four normal deviates point in a uniformly random direction of the 4-sphere.
        var q = new Quaternion(Normal(random), Normal(random), Normal(random), Normal(random));
        return Quaternion.Normalize(q);
    }

    private static float Normal(Random random) =>
        (float)(Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble()));
}
