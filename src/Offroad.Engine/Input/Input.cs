namespace Offroad.Engine;

/// <summary>The touches, tilt, keys and menu commands of the current frame.</summary>
public static class Input
{
    public static int TouchCount => Runtime.Current.Input.Touches.Count;

    public static Touch GetTouch(int index) => Runtime.Current.Input.Touches[index];

    public static ListView<Touch> Touches => Runtime.Current.Input.Touches;

    public static float MotionRoll => Runtime.Current.Input.MotionRoll;

    public static bool AnyKeyDown => Runtime.Current.Input.AnyKeyDown;

    /// <summary>Code of the key that went down this frame, 0 for none: for choosing a key, not for driving.</summary>
    public static int KeyDown => Runtime.Current.Input.KeyDown;

    public static int ButtonDown => Runtime.Current.Input.ButtonDown;

    /// <summary>Menu commands pressed since the last frame, in order.</summary>
    public static IReadOnlyList<MenuCommand> MenuCommands => Runtime.Current.Input.MenuCommands;

    public static bool PointerMoved => Runtime.Current.Input.PointerMoved;
}
