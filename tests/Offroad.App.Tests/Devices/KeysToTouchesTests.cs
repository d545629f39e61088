/*
 * Follows keys, mouse and tilt from a DeviceFrame to the values that InputManager gives the game.
 * DeviceRun builds the on-screen controls without a window. Its Frame lets TouchFeeder turn the
 * held control names into touches at the controls' screen points and then steps the host, so
 * asserts after it see that frame's input. The remaining tests work without a host on the binding
 * table, ScreenPoints, TiltInput and KeyScript.
 */
using System.Numerics;
using Offroad.App.Devices;
using Offroad.Engine;
using Offroad.Game.Controls;
using Offroad.Game.Data;
using Raylib_cs;

namespace Offroad.App.Tests.Devices;

/// <summary>Keys and buttons become fingers on the named controls, and the game's input pass reads them like thumbs.</summary>
public sealed class KeysToTouchesTests
{
    /// <summary>
    /// Taken from the binding table, so a newly bound control gets its own test case without a
    /// change here.
    /// </summary>
    public static TheoryData<string> Controls => [.. ControlKeys.Bindings.Select(b => b.Control)];

    [Theory]
    [MemberData(nameof(Controls))]
    public void Every_bound_control_is_on_the_level_interface(string control)
    {
        using var run = new DeviceRun();
        Assert.NotNull(OnScreenControls.screenPointOf(control));
    }

    [Fact]
    public void No_key_or_button_holds_two_controls_and_the_legend_names_every_control()
    {
        var keys = ControlKeys.Bindings.SelectMany(b => b.Keys).ToList();
        var buttons = ControlKeys.Bindings.SelectMany(b => b.Buttons).ToList();
        // A key bound to two controls would appear twice in the list and make the distinct count
        // smaller.
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.Equal(buttons.Count, buttons.Distinct().Count());
        Assert.DoesNotContain(ControlKeys.TiltLeft, keys);
        Assert.DoesNotContain(ControlKeys.TiltRight, keys);
        // The order counts too: the legend follows the bindings and puts the tilt entry last.
        Assert.Equal(ControlKeys.Bindings.Select(b => b.Control).Append("Tilt"), ControlKeys.Legend.Select(l => l.Control));
    }

    [Fact]
    public void Held_pedal_and_steering_keys_drive_while_held_and_stop_when_let_go()
    {
        using var run = new DeviceRun();
        // Roll is checked after many frames and only against 0.5, so the exact speed of steering
        // is not fixed here.
        for (var frame = 0; frame < 20; frame++)
            run.Hold(ControlNames.gasPedal, ControlNames.rollRight, ControlNames.handBrake);
        Assert.True(InputManager.gasPedal);
        Assert.Equal(1, InputManager.forward);
        Assert.Equal(1, InputManager.handBrake);
        Assert.True(InputManager.roll > 0.5f, $"steering right, roll {InputManager.roll}");

        // No idle frame comes between, so controls missing from the new set must be let go in the
        // same frame in which the new ones are pressed.
        for (var frame = 0; frame < 50; frame++)
            run.Hold(ControlNames.reversePedal, ControlNames.rollLeft);
        Assert.False(InputManager.gasPedal);
        Assert.Equal(1, InputManager.reverse);
        Assert.Equal(0, InputManager.handBrake);
        Assert.True(InputManager.roll < -0.5f, $"steering left, roll {InputManager.roll}");

        for (var frame = 0; frame < 20; frame++)
            run.Frame(DeviceFrame.Idle);
        Assert.Equal((0f, 0f), (InputManager.forward, InputManager.reverse));
        // A touch that has just ended may still be listed, so only touches in another phase count
        // as held.
        Assert.DoesNotContain(run.Host.Input.Touches, t => t.Phase != TouchPhase.Ended);
    }

    [Fact]
    public void Holding_a_tap_control_taps_it_once_and_each_new_press_taps_again()
    {
        using var run = new DeviceRun();
        var cameraTaps = 0;
        for (var frame = 0; frame < 30; frame++)
        {
            // Each tap flips pause. If holding tapped on every frame, the even count of 30 would
            // leave it off again.
            run.Hold(ControlNames.pause, ControlNames.switchCamera);
            cameraTaps += InputManager.switchCamera ? 1 : 0;
        }

        Assert.True(InputManager.pause);
        Assert.Equal(1, cameraTaps);

        // The frame with nothing held ends the first press, so the next Hold is a new tap and
        // flips pause back.
        run.Frame(DeviceFrame.Idle);
        run.Hold(ControlNames.pause);
        Assert.False(InputManager.pause);
    }

    [Fact]
    public void The_mouse_is_finger_0_where_it_points_and_leaves_the_key_fingers_alone()
    {
        using var run = new DeviceRun();
        var gas = Held.PointOf(ControlNames.gasPedal);
        // The gas pedal is not among the held controls, so only the mouse can press it.
        run.Frame(new DeviceFrame(new HashSet<string> { ControlNames.rollLeft }, gas, 0));

        var touches = run.Host.Input.Touches;
        Assert.Equal(gas, Assert.Single(touches, t => t.FingerId == TouchFeeder.MouseFinger).Position);
        Assert.Contains(touches, t => t.FingerId >= ControlKeys.FirstFinger && t.Position == Held.PointOf(ControlNames.rollLeft));
        Assert.True(InputManager.gasPedal);
        Assert.True(InputManager.rightButton);
    }

    [Fact]
    public void A_window_pixel_counts_from_the_top_and_the_engine_from_the_bottom()
    {
        // The height is 720, so y becomes 720 - 100 = 620 while x stays. Converting there and back
        // must return the starting point.
        Assert.Equal(new Vector2(100, 620), ScreenPoints.FromWindow(new Vector2(100, 100), 720));
        Assert.Equal(new Vector2(7, 719), ScreenPoints.FromWindow(new Vector2(7, 1), 720));
        Assert.Equal(new Vector2(100, 100), ScreenPoints.ToWindow(ScreenPoints.FromWindow(new Vector2(100, 100), 720), 720));
    }

    [Fact]
    public void Tilt_keys_steer_the_gyro_control_the_way_they_lean()
    {
        using var run = new DeviceRun(controlType.Gyro);
        var tilt = new TiltInput();
        for (var frame = 0; frame < 40; frame++)
            run.Frame(new DeviceFrame(new HashSet<string>(), null, tilt.Update(run.Host.FrameDelta, leftHeld: false, rightHeld: true, stickX: 0)));
        // A lean to the right is a negative motion angle but a positive roll in InputManager, so
        // the sign turns over between the two.
        Assert.Equal(-TiltInput.MaxDegrees, Input.MotionRoll);
        Assert.True(InputManager.roll > 0.5f, $"leaning right steers right, roll {InputManager.roll}");
    }

    /// <summary>
    /// Left is positive and right negative. Both keys together cancel out, half a stick gives half
    /// the angle, and a key plus a full stick the same way still stops at MaxDegrees.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0f, TiltInput.MaxDegrees)]
    [InlineData(false, true, 0f, -TiltInput.MaxDegrees)]
    [InlineData(true, true, 0f, 0f)]
    [InlineData(false, false, 0.5f, -TiltInput.MaxDegrees / 2)]
    [InlineData(true, false, -1f, TiltInput.MaxDegrees)]
    public void Tilt_leans_over_gradually_from_keys_and_at_once_from_a_stick(bool left, bool right, float stick, float settled)
    {
        var tilt = new TiltInput();
        var first = tilt.Update(0.1f, left, right, stick);
        // Only a single held key leans gradually, so only those cases check the first step of 0.1
        // seconds. A stick may reach its angle at once.
        if (stick == 0 && settled != 0)
            Assert.Equal(TiltInput.DegreesPerSecond * 0.1f * MathF.Sign(settled), first, 3);
        // Twenty more updates make two further seconds, enough for a key to reach the full angle.
        for (var i = 0; i < 20; i++)
            tilt.Update(0.1f, left, right, stick);
        Assert.Equal(settled, tilt.Roll, 3);

        // Let go: back to level.
        for (var i = 0; i < 20; i++)
            tilt.Update(0.1f, false, false, 0);
        // Compared without a tolerance, so the return must land exactly on level and not swing
        // around it.
        Assert.Equal(0, tilt.Roll);
    }

    [Fact]
    public void A_key_script_holds_each_step_for_its_seconds_then_nothing()
    {
        var script = KeyScript.Parse("W:1, W+D:0.5, -:0.5, esc:0.2");
        // The steps add up to 1 + 0.5 + 0.5 + 0.2 = 2.2 seconds, the empty one included.
        Assert.Equal(2.2f, script.Length, 4);
        Assert.Equal([KeyboardKey.W], script.HeldAt(0.5f));
        // Step times follow on from each other: 1.2 lies in W+D (1 to 1.5), 1.7 in the empty step
        // (1.5 to 2) and 2.1 in esc (2 to 2.2).
        Assert.Equal(new HashSet<KeyboardKey> { KeyboardKey.W, KeyboardKey.D }, script.HeldAt(1.2f));
        Assert.Empty(script.HeldAt(1.7f));
        Assert.Equal([KeyboardKey.Escape], script.HeldAt(2.1f));
        Assert.Empty(script.HeldAt(3f));
    }

    /// <summary>
    /// The cases are a step without seconds, one of zero length, seconds that are not a number and
    /// an unknown key name.
    /// </summary>
    [Theory]
    [InlineData("W")]
    [InlineData("W:0")]
    [InlineData("W:x")]
    [InlineData("Hyper:1")]
    public void A_key_script_that_does_not_read_is_refused_with_the_step(string text)
    {
        var error = Assert.Throws<FormatException>(() => KeyScript.Parse(text));
        // The part before the colon, such as Hyper, must appear in the message so that the bad
        // step can be found.
        Assert.Contains(text.Split(':')[0], error.Message);
    }
}
