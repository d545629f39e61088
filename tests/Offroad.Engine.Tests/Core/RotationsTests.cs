/*
 * Checks the conversions between Euler angles in degrees, quaternions and look directions. The
 * tests apply rotations to +Z, the forward axis, or compare whole rotations, because different
 * angle triples can describe the same one.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests;

public sealed class RotationsTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 120f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(20f, 200f, 10f)]
    [InlineData(350f, 90f, 300f)]
    public void Euler_angles_read_back_what_built_the_rotation(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Assert.True(SameRotation(Rotations.FromEuler(back), Rotations.FromEuler(x, y, z)), $"({x}, {y}, {z}) came back as {back}");
        Assert.All([back.X, back.Y, back.Z], angle => Assert.InRange(angle, 0f, 360f));
    }

    /// <summary>
    /// Fixes the signs: a yaw of 90 takes +Z to +X, and a pitch of 90 takes +Z to -Y.
    /// </summary>
    [Fact]
    public void Yaw_turns_forward_towards_the_right_and_pitch_tips_it_down()
    {
        AssertClose(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(0, 90, 0)));
        AssertClose(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(90, 0, 0)));
    }

    /// <summary>
    /// The last row looks straight up, parallel to the usual up axis, where a cross product of the
    /// two would vanish.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 0f)]
    public void Look_rotation_points_forward_at_the_direction(float x, float y, float z)
    {
        var direction = Vector3.Normalize(new Vector3(x, y, z));
        AssertClose(direction, Vector3.Transform(Vector3.UnitZ, Rotations.LookRotation(direction)));
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The limit
    /// 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
