/*
 * Checks how fingers resting on the on-screen controls turn into the values that InputManager
 * publishes. A test builds a ControlsRun, puts numbered fingers on named controls and steps the
 * host so that a pass reads the touches, then compares pedals, flags and steering target.
 * InputManager and the manager are reached through static members, so each test owns its run and
 * disposes it at the end. A press has no effect on the values until a step follows it.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Controls;

public sealed class HeldControlsTests
{
    /// <summary>
    /// The columns are the held controls in press order, then the expected forward, reverse,
    /// handBrake and steering target. Finger numbers come from the array position, so the two rows
    /// with both steering buttons in swapped order show that press order does not decide.
    /// </summary>
    public static TheoryData<string[], float, float, float, float> Fingers => new()
    {
        { [], 0, 0, 0, 0 },
        { [ControlNames.gasPedal], 1, 0, 0, 0 },
        { [ControlNames.gasPedal, ControlNames.rollRight], 1, 0, 0, 1 },
        { [ControlNames.rollLeft, ControlNames.reversePedal, ControlNames.handBrake], 0, 1, 1, -1 },
        // Both steering buttons held: left wins.
        { [ControlNames.rollRight, ControlNames.rollLeft], 0, 0, 0, -1 },
        { [ControlNames.rollLeft, ControlNames.rollRight, ControlNames.gasPedal, ControlNames.reversePedal], 1, 1, 0, -1 },
    };

    [Theory]
    [MemberData(nameof(Fingers))]
    public void Fingers_held_on_controls_add_up_while_held_and_clear_after_lifting(string[] held, float forward, float reverse, float handBrake, float target)
    {
        using var run = new ControlsRun(controlType.LRButtons);
        for (var finger = 0; finger < held.Length; finger++)
            run.press(finger, held[finger]);

        // The steps add up: values are checked after 1 frame and again after 11, so a held control
        // must not fade or build up on later passes.
        foreach (var frames in new[] { 1, 10 })
        {
            run.Host.Step(frames);
            Assert.Equal((forward, reverse, handBrake), (InputManager.forward, InputManager.reverse, InputManager.handBrake));
            Assert.Equal(forward == 1, InputManager.gasPedal);
            Assert.Equal(reverse == 1, InputManager.reversePedal);
            // The flags run crosswise to the control names: holding rollRight sets leftButton, and
            // holding rollLeft sets rightButton.
            Assert.Equal(held.Contains(ControlNames.rollRight), InputManager.leftButton);
            Assert.Equal(held.Contains(ControlNames.rollLeft), InputManager.rightButton);
            Assert.Equal(target, ControlsRun.Manager.mRoll);
            // Only the sign is compared, because roll eases toward mRoll and is still short of it
            // after one frame.
            Assert.Equal(MathF.Sign(target), MathF.Sign(InputManager.roll));
        }

        for (var finger = 0; finger < held.Length; finger++)
            run.Host.Input.Release(finger);
        run.Host.Step(2);
        Assert.Equal((0f, 0f, 0f, 0f), (InputManager.forward, InputManager.reverse, InputManager.handBrake, ControlsRun.Manager.mRoll));
        Assert.False(InputManager.gasPedal || InputManager.reversePedal || InputManager.leftButton || InputManager.rightButton);
    }

    [Fact]
    public void A_finger_sliding_off_a_pedal_lets_it_go()
    {
        using var run = new ControlsRun();
        run.press(0, ControlNames.gasPedal);
        run.Host.Step();
        Assert.Equal(1, InputManager.forward);

        // The finger stays down and merely moves to the middle of the screen, so the pedal must
        // follow the touch position and not wait for a lift.
        run.Host.Input.Move(0, new(run.Host.Runtime.ScreenSize.Width / 2f, run.Host.Runtime.ScreenSize.Height / 2f));
        run.Host.Step();
        Assert.Equal(0, InputManager.forward);
        Assert.False(InputManager.gasPedal);
    }

    [Fact]
    public void The_pedal_operations_of_the_interface_events_log_and_hold_until_the_next_pass()
    {
        using var run = new ControlsRun();
        var events = GameObject.FindAll<GameUIEventController>().Single();

        // Called with no finger down and no step in between, so the flags must be set at once; the
        // next pass finds no touch and clears them.
        events.gasPedal();
        events.reversePedal();

        Assert.True(InputManager.gasPedal && InputManager.reversePedal);
        Assert.Contains("gas", run.LogLines.Messages);
        Assert.Contains("reverse", run.LogLines.Messages);
        run.Host.Step();
        Assert.False(InputManager.gasPedal || InputManager.reversePedal);
    }
}
