namespace Offroad.Engine;

/// <summary>Size of the screen the run draws to, in pixels.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.ScreenSize.Width;

    public static int Height => Runtime.Current.ScreenSize.Height;

    /// <summary>Dots per inch of the screen; the window reports its own, a headless run keeps the common 96.</summary>
    public static float Dpi => Runtime.Current.ScreenDpi;
}
