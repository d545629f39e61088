using Offroad.Game.Controls;

namespace Offroad.Game.Hud.Settings;

/// <summary>What each driving control is called where the player reads it: the settings' rows and the key legend.</summary>
public static class ControlTitles
{
    private static readonly Dictionary<string, string> titles = new()
    {
        [ControlNames.gasPedal] = "GAS",
        [ControlNames.reversePedal] = "REVERSE",
        [ControlNames.rollLeft] = "STEER LEFT",
        [ControlNames.rollRight] = "STEER RIGHT",
        [ControlNames.handBrake] = "HAND BRAKE",
        [ControlNames.switchCamera] = "CAMERA",
        [ControlNames.refreshButton] = "RESET CAR",
        [ControlNames.pause] = "PAUSE",
    };

    public static string of(string control) => titles.GetValueOrDefault(control, control.ToUpperInvariant());

    /// <summary>Every control's keys as bound now, "W/Up gas   S/Down reverse …", with the fixed tilt keys, in two lines to stay legible on a narrow window.</summary>
    public static string keyLegend()
    {
        var parts = KeyBindings.controls.Select(control =>
            KeyBindings.caption(control, BindingDevice.Keyboard).Replace(" / ", "/", StringComparison.Ordinal) + " " + of(control).ToLowerInvariant()).Append("Q/E tilt").ToList();
        var half = (parts.Count + 1) / 2;
        return string.Join("   ", parts.Take(half)) + "\n" + string.Join("   ", parts.Skip(half));
    }
}
