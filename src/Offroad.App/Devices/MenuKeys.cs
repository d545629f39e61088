using Offroad.Engine;
using Offroad.Game.Controls;
using Raylib_cs;

namespace Offroad.App.Devices;

/// <summary>A menu command and the key or pad button that pressed it; a stick's step stands for its d-pad button.</summary>
internal readonly record struct MenuPress(MenuCommand Command, BindingDevice Device, int Code);

/// <summary>
/// The keys and pad buttons that work a menu: arrows move the focus (WASD drive, so they do not), Enter and
/// Space act, Esc goes back; on the pad the d-pad or left stick moves, A acts and B goes back.
/// </summary>
internal static class MenuKeys
{
    public static MenuCommand? OfKey(int key) => (KeyboardKey)key switch
    {
        KeyboardKey.Up => MenuCommand.Up,
        KeyboardKey.Down => MenuCommand.Down,
        KeyboardKey.Left => MenuCommand.Left,
        KeyboardKey.Right => MenuCommand.Right,
        KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Space => MenuCommand.Accept,
        KeyboardKey.Escape => MenuCommand.Back,
        _ => null,
    };

    public static MenuCommand? OfButton(int button) => (GamepadButton)button switch
    {
        GamepadButton.LeftFaceUp => MenuCommand.Up,
        GamepadButton.LeftFaceDown => MenuCommand.Down,
        GamepadButton.LeftFaceLeft => MenuCommand.Left,
        GamepadButton.LeftFaceRight => MenuCommand.Right,
        GamepadButton.RightFaceDown => MenuCommand.Accept,
        GamepadButton.RightFaceRight => MenuCommand.Back,
        _ => null,
    };

    /// <summary>The d-pad button a stick step stands for.</summary>
    public static int ButtonOf(MenuCommand step) => (int)(step switch
    {
        MenuCommand.Up => GamepadButton.LeftFaceUp,
        MenuCommand.Down => GamepadButton.LeftFaceDown,
        MenuCommand.Left => GamepadButton.LeftFaceLeft,
        _ => GamepadButton.LeftFaceRight,
    });
}
