/*
 * Checks how key, pad and stick input becomes menu commands. MenuKeys maps single key and button
 * codes. DeviceRun feeds whole presses through a frame, where those that work a control on the
 * screen are held back and the others arrive in Host.Input.MenuCommands for that frame only.
 * StickSteps turns stick positions into single steps and remembers whether the current push has
 * already counted.
 */
using Offroad.App.Devices;
using Offroad.Engine;
using Offroad.Game.Controls;
using Raylib_cs;
using static Offroad.Engine.MenuCommand;

namespace Offroad.App.Tests.Devices;

/// <summary>Arrows, Enter, Esc and the pad's d-pad, stick, A and B reach the menus as commands, each press once.</summary>
public sealed class MenuKeysTests
{
    private static readonly DeviceFrame Nothing = DeviceFrame.Idle;

    /// <summary>
    /// A key without a command makes Value throw, so this serves only keys that MenuKeys knows. The
    /// device and code go along because the same command can come from a press that is bound to a
    /// control and from one that is not.
    /// </summary>
    private static MenuPress Key(KeyboardKey key) => new(MenuKeys.OfKey((int)key)!.Value, BindingDevice.Keyboard, (int)key);

    private static MenuPress Pad(GamepadButton button) => new(MenuKeys.OfButton((int)button)!.Value, BindingDevice.Gamepad, (int)button);

    [Fact]
    public void Keys_and_pad_buttons_mean_the_same_commands_and_the_driving_letters_none()
    {
        KeyboardKey[] keys = [KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter, KeyboardKey.Escape];
        GamepadButton[] pad = [GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight, GamepadButton.RightFaceDown, GamepadButton.RightFaceRight];
        MenuCommand[] meaning = [Up, Down, Left, Right, Accept, Back];

        Assert.Equal(meaning, keys.Select(k => MenuKeys.OfKey((int)k)!.Value));
        Assert.Equal(meaning, pad.Select(b => MenuKeys.OfButton((int)b)!.Value));
        Assert.Equal(Accept, MenuKeys.OfKey((int)KeyboardKey.Space));
        Assert.Equal(Accept, MenuKeys.OfKey((int)KeyboardKey.KpEnter));
        // These letters are left out of the menu mapping altogether, whether or not driving
        // controls are on the screen.
        Assert.All(new[] { KeyboardKey.W, KeyboardKey.A, KeyboardKey.S, KeyboardKey.D, KeyboardKey.C }, k => Assert.Null(MenuKeys.OfKey((int)k)));
        Assert.Null(MenuKeys.OfButton((int)GamepadButton.MiddleRight));
    }

    [Fact]
    public void A_press_that_works_a_control_on_the_screen_is_that_controls_alone()
    {
        using var run = new DeviceRun();
        ControlKeys.Install();
        MenuPress[] presses = [Key(KeyboardKey.Up), Key(KeyboardKey.Enter), Key(KeyboardKey.Escape), Pad(GamepadButton.LeftFaceUp), Pad(GamepadButton.RightFaceDown), Pad(GamepadButton.RightFaceRight)];

        // Driving, Up and A are the gas, Esc the pause and B the brake.
        run.Frame(Nothing with { MenuPresses = presses });
        // Of the six presses, the Up key, Esc, pad A and pad B belong to controls. Enter and the
        // d-pad's up remain, which gives Accept and then Up.
        Assert.Equal([Accept, Up], run.Host.Input.MenuCommands);

        // With nothing to drive every press is the menu's, in order, once.
        GameObject.Find(ControlNames.uiCamera)!.SetActive(false);
        run.Frame(Nothing with { MenuPresses = presses });
        // The key and the pad button for the same command both count, so each command appears
        // twice.
        Assert.Equal([Up, Accept, Back, Up, Accept, Back], run.Host.Input.MenuCommands);
        run.Frame(Nothing with { PointerMoved = true });
        // A frame without presses clears the commands of the frame before, so no menu acts on one
        // press twice.
        Assert.Empty(run.Host.Input.MenuCommands);
        Assert.True(run.Host.Input.PointerMoved);
        run.Frame(Nothing);
        Assert.False(run.Host.Input.PointerMoved);
    }

    [Fact]
    public void A_stick_push_is_one_step_until_the_stick_comes_back_to_the_middle()
    {
        var stick = new StickSteps();
        (float X, float Y)[] path = [(0.2f, 0), (0.7f, 0.1f), (0.95f, 0), (0.5f, 0), (0.1f, 0), (0, -0.8f), (0, 0), (-0.3f, 0.9f)];
        // The push to 0.7 gives Right, and 0.95 and 0.5 still belong to it. Only 0.1 is close
        // enough to the middle to allow the next step. Negative Y is Up, and in the last position
        // the larger Y wins over X and gives Down.
        Assert.Equal([null, Right, null, null, null, Up, null, Down], path.Select(p => stick.Update(p.X, p.Y)));
    }
}
