/*
 * Checks how drags on the steering wheel change the target mRoll and the smoothed
 * InputManager.roll. A drag needs a frame with the finger down before the move, which is why the
 * helper steps once after the press and once after the move. Near the centre the target changes by
 * a fine gain per unit of movement, further out by a coarser one, and it stops at full lock. xUnit
 * creates a new instance per test case, so each case has its own run.
 */
using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Controls;

public sealed class SteeringWheelTests : IDisposable
{
    /// <summary>
    /// Change of the target per unit of sideways drag while the lock is small: a drag of 2 gives
    /// 0.11.
    /// </summary>
    private const float fineGain = 0.055f;

    private readonly ControlsRun run = new(controlType.SWheel);

    public void Dispose() => run.Dispose();

    private static InputManager manager => ControlsRun.Manager;

    /// <summary>A finger down on the wheel this far from its centre, then dragged sideways in the next frame.</summary>
    private void drag(int finger, Vector2 fromCentre, float dx)
    {
        run.press(finger, ControlNames.steeringWheel, fromCentre);
        run.Host.Step();
        run.Host.Input.Move(finger, ControlsRun.pointOf(ControlNames.steeringWheel) + fromCentre + new Vector2(dx, 0));
        run.Host.Step();
    }

    [Theory]
    [InlineData(40, 2, 2 * fineGain)]
    [InlineData(40, -3, -3 * fineGain)]
    [InlineData(-40, 2, -2 * fineGain)]
    [InlineData(-40, -3, 3 * fineGain)]
    public void Dragging_over_the_top_steers_with_the_finger_and_under_the_centre_against_it(float dy, float dx, float target)
    {
        // dy is the height above the wheel's centre. At 40 a drag of 2 gives 0.11, and at -40 the
        // same drag gives -0.11, as on a real wheel held by its lower rim.
        drag(0, new(-10, dy), dx);

        Assert.True(manager.steeringWheelActive);
        Assert.Equal(target, manager.mRoll, 5);
        Assert.Equal(MathF.Sign(target), MathF.Sign(InputManager.roll));
    }

    [Fact]
    public void Past_a_little_lock_the_wheel_turns_coarsely_from_the_smoothed_value()
    {
        // Ten units at the fine gain set a target of 0.55, and 30 more frames let the smoothed
        // value approach it.
        drag(0, new(0, 40), 10);
        run.Host.Step(30);
        var settled = InputManager.roll;
        Assert.InRange(settled, 0.23f, 0.55f);

        // Going from 10 to 9 is a drag of -1. It takes 0.25 off the smoothed value, not off the
        // target: from 0.5 it would lead to 0.25, while a fine step from 0.55 would lead to 0.495.
        run.Host.Input.Move(0, ControlsRun.pointOf(ControlNames.steeringWheel) + new Vector2(9, 40));
        run.Host.Step();

        Assert.Equal(settled - 0.25f, manager.mRoll, 5);
    }

    [Fact]
    public void The_wheel_clamps_at_full_lock()
    {
        // At the fine gain 100 units would make 5.5, so the target has to be cut to 1.
        drag(0, new(0, 40), 100);

        Assert.Equal(1, manager.mRoll);
        run.Host.Step(100);
        Assert.Equal(1, InputManager.roll, 3);
    }

    [Fact]
    public void Of_two_fingers_moving_on_the_wheel_the_later_one_decides()
    {
        var centre = ControlsRun.pointOf(ControlNames.steeringWheel);
        run.Host.Input.Press(0, centre + new Vector2(0, 40));
        run.Host.Input.Press(1, centre + new Vector2(30, 40));
        run.Host.Step();
        run.Host.Input.Move(0, centre + new Vector2(2, 40));
        run.Host.Input.Move(1, centre + new Vector2(26, 40));
        run.Host.Step();

        // Finger 0 moves by 2 and finger 1 by -4 in the same frame. The result is -0.22, neither
        // the sum of -0.11 nor the 0.11 of the first finger.
        Assert.Equal(-4 * fineGain, manager.mRoll, 5);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 2)]
    public void A_resting_finger_keeps_the_angle_and_leaving_the_wheel_returns_it_to_zero(bool lift, int framesToZero)
    {
        drag(0, new(0, 40), 4);
        run.Host.Step(50);
        Assert.Equal(4 * fineGain, manager.mRoll, 5);
        Assert.Equal(4 * fineGain, InputManager.roll, 0.002f);

        // A lifted finger still lies on the wheel in the frame it ends; one that slides off does not.
        if (lift)
            run.Host.Input.Release(0);
        else
            run.Host.Input.Move(0, new(run.Host.Runtime.ScreenSize.Width / 2f, run.Host.Runtime.ScreenSize.Height / 2f));
        // The target must still stand one frame before it drops: frame 2 of 3 after a lift, frame
        // 1 of 2 after sliding off.
        run.Host.Step(framesToZero - 1);
        Assert.Equal(4 * fineGain, manager.mRoll, 5);
        run.Host.Step();
        Assert.Equal(0, manager.mRoll);
        // The target falls to zero at once, but roll eases back and needs these further frames.
        run.Host.Step(30);
        Assert.Equal(0, InputManager.roll, 2);
    }
}
