using Offroad.Game.Hud;
using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>
/// Keeps the window as the player's settings say: full screen or a window of the stored size, vsync, and the
/// frame rate the game asks for under the player's cap. Each is applied when it changes, not every frame.
/// </summary>
internal sealed class WindowSettings
{
    private int frameRateSet = int.MinValue;
    private bool? vsyncSet;
    private bool? fullScreenSet;
    private (int, int) sizeSet;

    public void Apply(int gameFrameRate)
    {
        // F11 flips full screen and is kept like the setting.
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
            DesktopSettings.fullScreen = !DesktopSettings.fullScreen;

        var rate = DesktopSettings.frameRate(gameFrameRate);
        if (rate != frameRateSet)
        {
            frameRateSet = rate;
            Raylib.SetTargetFPS(Math.Max(rate, 0));
        }

        var vsync = DesktopSettings.vsync;
        if (vsync != vsyncSet)
        {
            vsyncSet = vsync;
            if (vsync)
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }

        var fullScreen = DesktopSettings.fullScreen;
        if (fullScreen != fullScreenSet)
        {
            // The first pass only leaves a window that already is one alone.
            if (fullScreenSet != null || fullScreen)
                Raylib.ToggleBorderlessWindowed();
            fullScreenSet = fullScreen;
            sizeSet = default;
        }

        var size = DesktopSettings.windowSize;
        if (fullScreen || size == sizeSet)
            return;
        sizeSet = size;
        if (size != GameWindow.Size && size.width >= GameWindow.MinWidth && size.height >= GameWindow.MinHeight)
            Raylib.SetWindowSize(size.width, size.height);
    }
}
