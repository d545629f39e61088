/*
 * Checks a FollowCamera against a bare target object. One test cycles the modes and reads the
 * camera's place directly after each call, with no frame run in between. The other moves the
 * target for 500 frames and checks the viewing angle and distance after each. The constructor
 * gives the target a DriverView child, which is the camera's place in mode 2.
 */
using System.Numerics;
using Offroad.Engine;

namespace Offroad.Engine.Tests.Vehicles;

/// <summary>The follow camera's modes, its reset, and a chase that keeps the target in the picture.</summary>
public sealed class FollowCameraTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly GameObject target = new("target");
    private readonly FollowCamera follow;

    public FollowCameraTests()
    {
        follow = new GameObject("camera").AddComponent<FollowCamera>();
        follow.Target = target.Transform;
        var driverView = new GameObject("DriverView");
        // With worldPositionStays false the child is placed in the target's own space, so the
        // offset set next moves and turns with the target.
        driverView.Transform.SetParent(target.Transform, worldPositionStays: false);
        driverView.Transform.LocalPosition = new Vector3(-0.4f, 1.4f, 0.2f);
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Reset_puts_the_camera_behind_the_target_looking_at_it_and_modes_cycle_through_the_driver_view()
    {
        target.Transform.Position = new Vector3(10, 0, 10);
        target.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); // heading +X

        follow.ResetCamera();
        var chase = follow.Transform.Position;
        // With the target at X 10 heading +X, behind means a smaller X: the camera must be below X
        // 6, higher than 1 and in line at Z 10.
        Assert.True(chase.X < 10 - 4 && chase.Y > 1 && MathF.Abs(chase.Z - 10) < 1e-3f, $"chase camera at {chase}");
        AssertLooksAt(target.Transform.Position + Vector3.UnitY);

        follow.NextMode();
        Assert.Equal(1, follow.Mode);
        // Mode 1 sits farther back and higher than mode 0, and NextMode must put the camera there
        // at once.
        Assert.True(follow.Transform.Position.X < chase.X && follow.Transform.Position.Y > chase.Y);

        follow.NextMode();
        var driverView = target.Transform.Find("DriverView")!;
        Assert.Equal(2, follow.Mode);
        Assert.True(Vector3.Distance(driverView.Position, follow.Transform.Position) < 1e-4f);
        // The driver view looks along the target's heading, +X here, and not at the target as the
        // chase does.
        Assert.True(Vector3.Distance(Vector3.UnitX, follow.Transform.Forward) < 1e-4f);

        follow.NextMode();
        Assert.Equal(0, follow.Mode);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_fast_turning_target_never_leaves_the_picture(int mode)
    {
        follow.Mode = mode;
        follow.ResetCamera();
        // The distance right after a reset scales the limit below: a resting distance of 8 would
        // allow up to 8 * 1.5 + 0.5 = 12.5.
        var placeDistance = Vector3.Distance(follow.Transform.Position, target.Transform.Position);
        var heading = 0f;
        for (var frame = 0; frame < 500; frame++)
        {
            // 60 m/s on a curve, with a sudden half turn half way.
            heading += frame == 250 ? MathF.PI : 0.02f;
            var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
            // 60 m/s at 0.02 s a frame gives the step of 1.2. The target moves before host.Step,
            // so the camera is judged against the pose of the same frame.
            target.Transform.SetPositionAndRotation(target.Transform.Position + Vector3.Transform(Vector3.UnitZ, rotation) * 1.2f, rotation);
            host.Step();
            AssertLooksAt(target.Transform.Position, toleranceDegrees: 15);
            Assert.InRange(Vector3.Distance(follow.Transform.Position, target.Transform.Position), 2f, placeDistance * 1.5f + 0.5f);
        }
    }

    private void AssertLooksAt(Vector3 point, float toleranceDegrees = 1)
    {
        var towards = Vector3.Normalize(point - follow.Transform.Position);
        // The dot product of two unit vectors is the cosine of their angle. Rounding can push it
        // just past 1, where Acos gives NaN and a perfect aim would fail the comparison, hence the
        // clamp.
        var angle = MathF.Acos(Math.Clamp(Vector3.Dot(towards, follow.Transform.Forward), -1, 1)) * 180 / MathF.PI;
        Assert.True(angle < toleranceDegrees, $"the target is {angle}° off the view's centre");
    }
}
