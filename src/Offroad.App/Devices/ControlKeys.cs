using Offroad.Game.Controls;
using Raylib_cs;

namespace Offroad.App.Devices;

/// <summary>One on-screen control and the keys and gamepad buttons that hold it.</summary>
internal sealed record ControlBinding(string Control, KeyboardKey[] Keys, GamepadButton[] Buttons, string Legend);

/// <summary>
/// Which keys and gamepad buttons hold which on-screen control: the one table the device layer reads and
/// a legend can show.
/// </summary>
internal static class ControlKeys
{
    public static readonly IReadOnlyList<ControlBinding> Bindings =
    [
        new(ControlNames.gasPedal, [KeyboardKey.W, KeyboardKey.Up], [GamepadButton.RightTrigger2, GamepadButton.RightFaceDown], "W / Up"),
        new(ControlNames.reversePedal, [KeyboardKey.S, KeyboardKey.Down], [GamepadButton.LeftTrigger2, GamepadButton.RightFaceLeft], "S / Down"),
        new(ControlNames.rollLeft, [KeyboardKey.A, KeyboardKey.Left], [GamepadButton.LeftFaceLeft], "A / Left"),
        new(ControlNames.rollRight, [KeyboardKey.D, KeyboardKey.Right], [GamepadButton.LeftFaceRight], "D / Right"),
        new(ControlNames.handBrake, [KeyboardKey.Space], [GamepadButton.RightFaceRight], "Space"),
        new(ControlNames.switchCamera, [KeyboardKey.C], [GamepadButton.RightFaceUp], "C"),
        new(ControlNames.refreshButton, [KeyboardKey.R], [GamepadButton.MiddleLeft], "R"),
        new(ControlNames.pause, [KeyboardKey.Escape], [GamepadButton.MiddleRight], "Esc"),
    ];

    /// <summary>Keys that tilt the device left (steering left) and right, like a phone held in both hands.</summary>
    public static readonly KeyboardKey TiltLeft = KeyboardKey.Q;

    public static readonly KeyboardKey TiltRight = KeyboardKey.E;

    public const string TiltLegend = "Q / E tilt";

    /// <summary>Finger id of the first binding; each binding holds its own finger, clear of the mouse's 0 and the autopilot's.</summary>
    public const int FirstFinger = OnScreenControls.firstKeyFinger;

    public static int FingerOf(int bindingIndex) => FirstFinger + bindingIndex;

    /// <summary>Gives the game's binding table these defaults, the names of keys and buttons, and Esc to cancel a rebind.</summary>
    public static void Install() =>
        KeyBindings.install([.. Bindings.Select(b => (b.Control, b.Keys.Select(k => (int)k).ToArray(), b.Buttons.Select(p => (int)p).ToArray()))], NameOf, (int)KeyboardKey.Escape);

    /// <summary>The keys that hold the control now, as the player bound them.</summary>
    public static int[] KeysOf(string control) => KeyBindings.codesOf(control, BindingDevice.Keyboard);

    public static int[] ButtonsOf(string control) => KeyBindings.codesOf(control, BindingDevice.Gamepad);

    public static string NameOf(BindingDevice device, int code) => device == BindingDevice.Gamepad
        ? (GamepadButton)code switch
        {
            // As pads print them, short enough for a cell of the settings.
            GamepadButton.LeftTrigger1 => "LB",
            GamepadButton.LeftTrigger2 => "LT",
            GamepadButton.RightTrigger1 => "RB",
            GamepadButton.RightTrigger2 => "RT",
            GamepadButton.LeftThumb => "L3",
            GamepadButton.RightThumb => "R3",
            GamepadButton.MiddleLeft => "Select",
            GamepadButton.Middle => "Home",
            GamepadButton.MiddleRight => "Start",
            var button => button.ToString().Replace("RightFace", "Face ").Replace("LeftFace", "Pad "),
        }
        : (KeyboardKey)code switch
        {
            KeyboardKey.Escape => "Esc",
            >= KeyboardKey.A and <= KeyboardKey.Z or >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((char)code).ToString(),
            var key => key.ToString(),
        };

    /// <summary>Control and keys, one pair a line, for a legend.</summary>
    public static IEnumerable<(string Control, string Keys)> Legend =>
        Bindings.Select(b => (b.Control, b.Legend)).Append(("Tilt", TiltLegend));

    /// <summary>The key's name as a script writes it ("W", "Up", "Space", "Esc").</summary>
    public static KeyboardKey? KeyNamed(string name) => name.ToUpperInvariant() switch
    {
        "ESC" or "ESCAPE" => KeyboardKey.Escape,
        "SPACE" => KeyboardKey.Space,
        "UP" => KeyboardKey.Up,
        "DOWN" => KeyboardKey.Down,
        "LEFT" => KeyboardKey.Left,
        "RIGHT" => KeyboardKey.Right,
        var letter when letter.Length == 1 && letter[0] is >= 'A' and <= 'Z' => (KeyboardKey)letter[0],
        _ => null,
    };
}
