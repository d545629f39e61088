using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Controls;

namespace Offroad.App.Devices;

/// <summary>
/// Turns a frame of device state into fingers on the engine's input: the mouse is finger 0 where it
/// points, and every held control gets a finger of its own pressed on that control, so keys and
/// buttons go through the same input pass as a player's thumbs. Menu keys become menu commands.
/// </summary>
internal static class TouchFeeder
{
    public const int MouseFinger = 0;

    /// <param name="pointOf">Screen point of a shown control by name, or null when it is not shown.</param>
    public static void Apply(InputState input, DeviceFrame frame, Func<string, Vector2?> pointOf)
    {
        if (frame.MouseTouch is { } mouse)
            input.Press(MouseFinger, mouse);
        else
            TapOrRelease(input, MouseFinger, frame.MouseTap);

        for (var i = 0; i < ControlKeys.Bindings.Count; i++)
        {
            var control = ControlKeys.Bindings[i].Control;
            var finger = ControlKeys.FingerOf(i);
            if (!frame.HeldControls.Contains(control))
            {
                TapOrRelease(input, finger, frame.TappedControls.Contains(control) ? pointOf(control) : null);
                continue;
            }

            // A held key keeps its finger where it went down: a second press would tap the control again.
            if (!input.IsDown(finger) && pointOf(control) is { } point)
                input.Press(finger, point);
        }

        input.MotionRoll = frame.Roll;
        input.PressKey(frame.PressedKey);
        input.PressButton(frame.PressedButton);
        for (var i = 0; i < frame.MenuPresses.Count; i++)
        {
            var press = frame.MenuPresses[i];
            if (!HoldsShownControl(press, pointOf))
                input.PressMenuCommand(press.Command);
        }

        if (frame.PointerMoved)
            input.MovePointer();
    }

    // A key that works a control on the screen is that control's (Esc pauses a level, Up drives): a menu does not take it too.
    private static bool HoldsShownControl(MenuPress press, Func<string, Vector2?> pointOf)
    {
        foreach (var binding in ControlKeys.Bindings)
        {
            if (KeyBindings.codesOf(binding.Control, press.Device).Contains(press.Code) && pointOf(binding.Control) != null)
                return true;
        }

        return false;
    }

    // A tap shorter than the gap between frames goes down and up at once: the frame still sees it begin, then end.
    private static void TapOrRelease(InputState input, int finger, Vector2? tapAt)
    {
        if (tapAt is { } point)
            input.Press(finger, point);
        input.Release(finger);
    }
}
