using Raylib_cs;

namespace Offroad.App.Window;

/// <summary>Opens and closes the game's one window.</summary>
internal static class GameWindow
{
    public const string NoDisplayMessage = "no display: run it on a desktop, or under xvfb-run";

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    public const int MinWidth = 320;
    public const int MinHeight = 180;

    /// <summary>Whether there is an X display to open a window on.</summary>
    public static bool HasDisplay(Func<string, string?> environment) => !string.IsNullOrWhiteSpace(environment("DISPLAY"));

    /// <summary>Says in one line that there is no display, or that it cannot be opened.</summary>
    public static bool CheckDisplay() => DisplayCheck.Passes();

    /// <summary>Opens the window; without a display it says so in one line and returns false.</summary>
    /// <param name="antiAliasing">Multisampling, which has to be chosen before the window exists.</param>
    public static bool Open(bool antiAliasing, bool resizable = true, int width = DefaultWidth, int height = DefaultHeight)
    {
        if (!CheckDisplay())
            return false;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags((antiAliasing ? ConfigFlags.Msaa4xHint : 0) | (resizable ? ConfigFlags.ResizableWindow : 0));
        Raylib.InitWindow(width, height, "Offroad");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine(NoDisplayMessage);
            return false;
        }

        // Esc is the pause button, not a way out.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        return true;
    }

    public static void Close() => Raylib.CloseWindow();

    public static (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Dots per inch: the common 96 times the desktop's scale.</summary>
    public static float Dpi => 96f * MathF.Max(1f, Raylib.GetWindowScaleDPI().X);
}
