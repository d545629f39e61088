using System.Runtime.InteropServices;

namespace Offroad.App.Window;

/// <summary>
/// Opens the X display the window would use, before raylib does: GLFW crashes the process on a display that
/// does not answer or refuses us, where this says so in one line.
/// </summary>
internal static partial class DisplayCheck
{
    private const string X11 = "libX11.so.6";

    private static nint held;

    /// <summary>True when the window can be opened; otherwise the reason went to standard error as one line.</summary>
    public static bool Passes()
    {
        // Only X desktops name a display; elsewhere the desktop is always there.
        if (!OperatingSystem.IsLinux())
            return true;
        if (!GameWindow.HasDisplay(Environment.GetEnvironmentVariable))
            return Refuse(GameWindow.NoDisplayMessage);
        return Opens() || Refuse(CannotOpenMessage(Environment.GetEnvironmentVariable("DISPLAY")!));
    }

    public static string CannotOpenMessage(string display) =>
        $"cannot open display {display}: no X server answers there, or it refused the connection";

    private static bool Opens()
    {
        try
        {
            // Null asks for $DISPLAY, exactly as the window will.
            // The connection stays open: an X server with no client left resets itself (Xvfb does), and would
            // then refuse the window's own connection a moment later.
            held = XOpenDisplay(null);
            return held != 0;
        }
        catch (DllNotFoundException)
        {
            // Without Xlib the window cannot open either.
            return false;
        }
    }

    private static bool Refuse(string message)
    {
        Console.Error.WriteLine(message);
        return false;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);
}
