using System.Numerics;

namespace Offroad.App.Devices;

/// <summary>The window counts pixels from its top-left corner; the engine's screen from the bottom left.</summary>
internal static class ScreenPoints
{
    public static Vector2 FromWindow(Vector2 windowPixel, int screenHeight) => new(windowPixel.X, screenHeight - windowPixel.Y);

    public static Vector2 ToWindow(Vector2 screenPixel, int screenHeight) => new(screenPixel.X, screenHeight - screenPixel.Y);
}
