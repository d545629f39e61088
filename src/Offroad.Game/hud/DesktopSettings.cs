using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>
/// What a desktop player sets about the window, kept in the store: full screen or a window of a size, vsync,
/// a cap on the frame rate and the FPS read-out. The window applies them; the defaults are the game as it was.
/// </summary>
public static class DesktopSettings
{
    public const int defaultWidth = 1280;
    public const int defaultHeight = 720;

    /// <summary>Window sizes offered: the common 16:9, 16:10 and 4:3 ones.</summary>
    public static readonly (int width, int height)[] windowSizes = [(1024, 768), (1280, 720), (1280, 800), (1600, 900), (1920, 1080)];

    /// <summary>Frame-rate caps offered, 0 for the game's own rate.</summary>
    public static readonly int[] frameRateCaps = [0, 30, 60, 120, 144];

    private const string fullScreenKey = "WindowFullScreen";
    private const string widthKey = "WindowWidth";
    private const string heightKey = "WindowHeight";
    private const string vsyncKey = "VSync";
    private const string frameRateCapKey = "FrameRateCap";
    private const string showFpsKey = "ShowFps";
    private const string showGhostKey = "ShowGhost";

    private static Values values => Runtime.Current.Single(() => new Values());

    public static bool fullScreen
    {
        get => values.fullScreen;
        set => Prefs.SetInt(fullScreenKey, (values.fullScreen = value) ? 1 : 0);
    }

    /// <summary>Size of the window when it is not full screen.</summary>
    public static (int width, int height) windowSize
    {
        get => values.windowSize;
        set
        {
            values.windowSize = value;
            using (Prefs.Batch())
            {
                Prefs.SetInt(widthKey, value.width);
                Prefs.SetInt(heightKey, value.height);
            }
        }
    }

    public static bool vsync
    {
        get => values.vsync;
        set => Prefs.SetInt(vsyncKey, (values.vsync = value) ? 1 : 0);
    }

    /// <summary>Most frames a second the player wants, 0 for no cap of their own.</summary>
    public static int frameRateCap
    {
        get => values.frameRateCap;
        set => Prefs.SetInt(frameRateCapKey, values.frameRateCap = Math.Max(value, 0));
    }

    public static bool showFps
    {
        get => values.showFps;
        set => Prefs.SetInt(showFpsKey, (values.showFps = value) ? 1 : 0);
    }

    /// <summary>Whether the best run of a mission drives beside the player as a ghost.</summary>
    public static bool showGhost
    {
        get => values.showGhost;
        set => Prefs.SetInt(showGhostKey, (values.showGhost = value) ? 1 : 0);
    }

    /// <summary>The rate the window holds: the game's own, lowered to the player's cap (0 = as fast as it goes).</summary>
    public static int frameRate(int gameTarget)
    {
        var cap = frameRateCap;
        if (cap <= 0)
            return gameTarget;
        return gameTarget <= 0 ? cap : Math.Min(gameTarget, cap);
    }

    /// <summary>The next cap in the list after the current one, round again after the last.</summary>
    public static int nextFrameRateCap()
    {
        var at = Array.IndexOf(frameRateCaps, frameRateCap);
        return frameRateCaps[(at + 1) % frameRateCaps.Length];
    }

    /// <summary>The next size in the list after the current one; a size of the player's own goes to the first.</summary>
    public static (int width, int height) nextWindowSize()
    {
        var at = Array.IndexOf(windowSizes, windowSize);
        return windowSizes[(at + 1) % windowSizes.Length];
    }

    private sealed class Values
    {
        public bool fullScreen = Prefs.GetInt(fullScreenKey) == 1;
        public (int width, int height) windowSize = (Prefs.GetInt(widthKey, defaultWidth), Prefs.GetInt(heightKey, defaultHeight));
        public bool vsync = Prefs.GetInt(vsyncKey) == 1;
        public int frameRateCap = Math.Max(Prefs.GetInt(frameRateCapKey), 0);
        public bool showFps = Prefs.GetInt(showFpsKey) == 1;
        public bool showGhost = Prefs.GetInt(showGhostKey, 1) == 1;
    }
}
