namespace Offroad.Engine;

/// <summary>The touches and tilt of the current frame.</summary>
public static class Input
{
    public static int TouchCount => Runtime.Current.Input.Touches.Count;

    public static Touch GetTouch(int index) => Runtime.Current.Input.Touches[index];

    public static IReadOnlyList<Touch> Touches => Runtime.Current.Input.Touches;

    public static float MotionRoll => Runtime.Current.Input.MotionRoll;

    public static bool AnyKeyDown => Runtime.Current.Input.AnyKeyDown;

    /// <summary>Code of the key that went down this frame, 0 for none: for choosing a key, not for driving.</summary>
    public static int KeyDown => Runtime.Current.Input.KeyDown;

    public static int ButtonDown => Runtime.Current.Input.ButtonDown;
}
