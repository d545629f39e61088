/*
 * Checks that the steering controls on screen follow the chosen control type, both at the start
 * and when the setting changes during play. Visibility is read through shown, and since a change
 * is not expected at once, the tests step frames until it appears, up to a limit of 40.
 */
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;

namespace Offroad.Game.Tests.Controls;

public sealed class ControlTypeSwitcherTests
{
    /// <summary>
    /// A control counts as shown when it has a screen point; null means it is hidden.
    /// </summary>
    private static bool shown(string name) => OnScreenControls.screenPointOf(name) != null;

    [Theory]
    [InlineData(controlType.LRButtons, false, true)]
    [InlineData(controlType.SWheel, true, false)]
    [InlineData(controlType.Gyro, false, false)]
    public void Each_control_type_shows_its_own_steering_controls_only(controlType type, bool wheel, bool buttons)
    {
        using var run = new ControlsRun(type);

        Assert.Equal(wheel, shown(ControlNames.steeringWheel));
        Assert.Equal(buttons, shown(ControlNames.rollLeft));
        Assert.Equal(buttons, shown(ControlNames.rollRight));
        Assert.All([ControlNames.gasPedal, ControlNames.reversePedal, ControlNames.handBrake, ControlNames.pause], c => Assert.True(shown(c)));
    }

    [Fact]
    public void A_hidden_wheel_takes_no_touches()
    {
        using var run = new ControlsRun(controlType.SWheel);
        // The point must be taken while the wheel is still shown, because pointOf throws for a
        // control that is not on the screen.
        var wheelPoint = ControlsRun.pointOf(ControlNames.steeringWheel);
        GameSettings.setControlType(controlType.Gyro);
        run.Host.RunUntil(() => !shown(ControlNames.steeringWheel), 40, "the wheel is hidden");

        run.Host.Input.Press(0, wheelPoint);
        run.Host.Step();

        // The finger lands exactly where the wheel was, so an inactive wheel here means that
        // hiding it also stops its touches.
        Assert.False(ControlsRun.Manager.steeringWheelActive);
    }

    [Theory]
    [InlineData(controlType.LRButtons, controlType.SWheel)]
    [InlineData(controlType.SWheel, controlType.LRButtons)]
    [InlineData(controlType.SWheel, controlType.Gyro)]
    public void A_setting_changed_during_play_shows_within_forty_frames(controlType from, controlType to)
    {
        using var run = new ControlsRun(from);
        var switcher = GameObject.FindAll<ControlTypeSwitcher>().Single();
        // With the frame stepped by ControlsRun, the setting changes after 18 frames of play, not
        // at the start.
        run.Host.Step(17);

        GameSettings.setControlType(to);
        run.Host.RunUntil(() => switcher.currentControlType == to, 40, "the switcher applies the new type");

        // For Gyro both comparisons are false, so the wheel must be gone and no button may take
        // its place.
        Assert.Equal(to == controlType.SWheel, shown(ControlNames.steeringWheel));
        Assert.Equal(to == controlType.LRButtons, shown(ControlNames.rollLeft));
    }
}
