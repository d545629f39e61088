using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Controls;

public sealed class SteeringSmoothingTests
{
    /// <summary>A critically damped spring starting at rest: where it stands after t seconds.</summary>
    private static float spring(float from, float to, float smoothTime, float t)
    {
        var omega = 2 / smoothTime;
        return to + (from - to) * (1 + omega * t) * MathF.Exp(-omega * t);
    }

    /// <summary>Puts a steering target of about one in force from the next frame on.</summary>
    private static float steerRight(ControlsRun run, controlType type)
    {
        switch (type)
        {
            case controlType.LRButtons:
                run.press(0, ControlNames.rollRight);
                return 1;
            case controlType.Gyro:
                run.Host.Input.MotionRoll = -60;
                return 1;
            default:
                // Down on the wheel first, so the drag lands in the next frame.
                run.press(0, ControlNames.steeringWheel, new(0, 40));
                run.Host.Step();
                run.Host.Input.Move(0, ControlsRun.pointOf(ControlNames.steeringWheel) + new Vector2(18, 40));
                return 18 * 0.055f;
        }
    }

    private static void letGo(ControlsRun run, controlType type)
    {
        if (type == controlType.Gyro)
            run.Host.Input.MotionRoll = 0;
        else
            run.Host.Input.Release(0);
    }

    [Theory]
    [InlineData(controlType.LRButtons, 0.35f, 5)]
    [InlineData(controlType.LRButtons, 0.35f, 20)]
    [InlineData(controlType.SWheel, 0.25f, 5)]
    [InlineData(controlType.SWheel, 0.25f, 20)]
    [InlineData(controlType.Gyro, 0.1f, 3)]
    [InlineData(controlType.Gyro, 0.1f, 8)]
    public void Steering_eases_toward_its_target_in_the_smooth_time_of_the_control_type(controlType type, float smoothTime, int frames)
    {
        using var run = new ControlsRun(type);
        var target = steerRight(run, type);
        run.Host.Step(frames);

        Assert.Equal(spring(0, target, smoothTime, frames * run.Host.FrameDelta), InputManager.roll, 0.003f);
    }

    [Theory]
    [InlineData(controlType.LRButtons)]
    [InlineData(controlType.SWheel)]
    [InlineData(controlType.Gyro)]
    public void Steering_returns_to_centre_in_a_tenth_of_a_second_without_overshoot(controlType type)
    {
        using var run = new ControlsRun(type);
        var target = steerRight(run, type);
        run.Host.Step(150);
        Assert.Equal(target, InputManager.roll, 4);

        letGo(run, type);
        // The frame a finger lifts it still counts as on its control, and the wheel lets go a scan later.
        run.Host.Step(type switch { controlType.Gyro => 0, controlType.SWheel => 2, _ => 1 });
        var samples = new List<float>();
        for (var frame = 1; frame <= 15; frame++)
        {
            run.Host.Step();
            samples.Add(InputManager.roll);
            Assert.Equal(spring(target, 0, 0.1f, frame * run.Host.FrameDelta), InputManager.roll, 0.003f);
        }

        Assert.All(samples, s => Assert.True(s >= 0));
    }
}
