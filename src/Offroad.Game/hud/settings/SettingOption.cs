/*
 * Describes the right column of the settings page as data: each entry pairs a function that reads
 * a setting as text with an action that changes it. SettingsPage.options lays out one row per
 * entry in list order and builds button names from the ids. SettingsPageScript matches a pressed
 * name back to its id, runs the change and then reads the texts again. Ids must therefore stay
 * unique. No value is kept here, so a setting changed elsewhere shows at the next refresh.
 */
using System.Globalization;
using Offroad.Game.Data;

namespace Offroad.Game.Hud.Settings;

/// <summary>
/// One line of the settings page's right column: what it shows and how a press changes it. A stepped option
/// has − and + either side (a press gives −1 or +1); the others move on to their next value with each press.
/// </summary>
public sealed record SettingOption(string id, string label, Func<string> value, Action<int> change, bool stepped = false)
{
    /// <summary>Every option the page offers, in the order shown.</summary>
    public static IReadOnlyList<SettingOption> all { get; } =
    [
        new("Display", "DISPLAY", () => DesktopSettings.fullScreen ? "FULL SCREEN" : "WINDOW", _ => DesktopSettings.fullScreen = !DesktopSettings.fullScreen),
        new("WindowSize", "WINDOW SIZE", () => size(DesktopSettings.windowSize), _ => DesktopSettings.windowSize = DesktopSettings.nextWindowSize()),
        new("VSync", "VSYNC", () => onOff(DesktopSettings.vsync), _ => DesktopSettings.vsync = !DesktopSettings.vsync),
        new("FrameRateCap", "FRAME RATE CAP", () => cap(DesktopSettings.frameRateCap), _ => DesktopSettings.frameRateCap = DesktopSettings.nextFrameRateCap()),
        new("ShowFps", "SHOW FPS", () => onOff(DesktopSettings.showFps), _ => DesktopSettings.showFps = !DesktopSettings.showFps),
        new("ShowGhost", "GHOST OF BEST RUN", () => onOff(DesktopSettings.showGhost), _ => DesktopSettings.showGhost = !DesktopSettings.showGhost),
        new("MasterVolume", "MASTER VOLUME", () => SoundVolumes.caption(SoundVolumes.master), steps => SoundVolumes.master = SoundVolumes.stepped(SoundVolumes.master, steps), stepped: true),
        new("MusicVolume", "MUSIC VOLUME", () => SoundVolumes.caption(SoundVolumes.music), steps => SoundVolumes.music = SoundVolumes.stepped(SoundVolumes.music, steps), stepped: true),
        new("EffectsVolume", "EFFECTS VOLUME", () => SoundVolumes.caption(SoundVolumes.effects), steps => SoundVolumes.effects = SoundVolumes.stepped(SoundVolumes.effects, steps), stepped: true),
        new("SpeedUnits", "SPEED UNITS", () => GameSettings.getSpeedUnits() == speedUnits.MPH ? "MPH" : "KM/H", _ => GameSettings.setSpeedUnits(GameSettings.getSpeedUnits() == speedUnits.MPH ? speedUnits.KMH : speedUnits.MPH)),
        new("Steering", "STEERING", () => steering(GameSettings.getControlType()), _ => GameSettings.setControlType(nextSteering(GameSettings.getControlType()))),
    ];

    private static string onOff(bool on) => on ? "ON" : "OFF";

    /// <summary>
    /// The invariant culture keeps the digits the same under any system language: (1280, 720) gives
    /// "1280 x 720".
    /// </summary>
    private static string size((int width, int height) size) =>
        size.width.ToString(CultureInfo.InvariantCulture) + " x " + size.height.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Zero means no cap and reads "NONE"; 60 reads "60 FPS".
    /// </summary>
    private static string cap(int framesPerSecond) => framesPerSecond == 0 ? "NONE" : framesPerSecond.ToString(CultureInfo.InvariantCulture) + " FPS";

    // Named as the pause popup names them.
    private static string steering(controlType type) => type switch
    {
        controlType.SWheel => "WHEEL",
        controlType.Gyro => "TILT",
        _ => "BUTTONS",
    };

    /// <summary>
    /// The presses run in a ring: buttons, wheel, tilt, buttons. The last arm closes the ring and
    /// also brings any value not named here back to LRButtons, so a press cannot get stuck.
    /// </summary>
    private static controlType nextSteering(controlType type) => type switch
    {
        controlType.LRButtons => controlType.SWheel,
        controlType.SWheel => controlType.Gyro,
        _ => controlType.LRButtons,
    };
}
