/*
 * Checks how the roll angle of the device becomes the steering target under the tilt control type.
 * The angle comes from the host's motion input or from a fixed sensor put into the platform; a
 * step lets the pass read it, and the target then stands in mRoll. getGyroRoll gives the angle
 * without a step.
 */
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Offroad.Game.Platform;

namespace Offroad.Game.Tests.Controls;

public sealed class TiltTests
{
    [Theory]
    [InlineData(0, 0)]
    [InlineData(10, -10 / 75f)]
    [InlineData(25, -1 / 3f)]
    [InlineData(-25, 1 / 3f)]
    [InlineData(25.1f, -25.1f / 42)]
    [InlineData(-30, 30 / 42f)]
    [InlineData(42, -1)]
    [InlineData(-70, 1)]
    [InlineData(350, 10 / 75f)]
    [InlineData(-350, -10 / 75f)]
    [InlineData(200, 1)]
    public void The_device_roll_sets_the_steering_target_by_its_two_slopes(float degrees, float target)
    {
        // Up to 25 degrees the target is -degrees / 75, beyond that -degrees / 42, limited to -1
        // and 1: 25 gives -0.333 and 25.1 jumps to -0.598. The angle is first brought within half
        // a turn, so 350 counts as -10, and 200 as -160, which is cut to 1.
        using var run = new ControlsRun(controlType.Gyro);
        run.Host.Input.MotionRoll = degrees;
        run.Host.Step();

        Assert.Equal(target, ControlsRun.Manager.mRoll, 4);
    }

    [Theory]
    [InlineData(350, -10)]
    [InlineData(-190, 170)]
    [InlineData(180, 180)]
    [InlineData(-45, -45)]
    public void The_gyro_roll_reads_within_half_a_turn(float degrees, float read)
    {
        using var run = new ControlsRun(controlType.Gyro);
        run.Host.Input.MotionRoll = degrees;

        // A full turn is added or taken off where needed: -190 becomes 170, while 180 stays as it
        // is.
        Assert.Equal(read, InputManager.getGyroRoll(), 4);
    }

    [Theory]
    [InlineData(controlType.Gyro, false)]
    [InlineData(controlType.LRButtons, true)]
    [InlineData(controlType.SWheel, true)]
    public void Tilt_steers_only_with_a_working_gyro_and_the_tilt_control_type(controlType type, bool gyroEnabled)
    {
        using var run = new ControlsRun(type);
        // A roll of 40 would steer to about -0.95 if it were used, so a target of 0 proves that it
        // was ignored.
        GamePlatform.current.motionSensor = new FixedMotionSensor(gyroEnabled, 40);
        run.Host.Step(10);

        Assert.Equal(0, ControlsRun.Manager.mRoll);
        Assert.Equal(0, InputManager.roll);
    }

    private sealed class FixedMotionSensor(bool enabled, float roll) : IMotionSensor
    {
        public bool enabled { get; } = enabled;

        public float roll { get; } = roll;
    }
}
