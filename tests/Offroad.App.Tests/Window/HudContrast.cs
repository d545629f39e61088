namespace Offroad.App.Tests.Window;

/// <summary>
/// How well a display widget reads, measured on the drawn pixels: a frame with the display and the same frame
/// without it tell which pixels the widget drew; those that stand out most from the widget's ground (the median
/// of its box, the plate where it has one, else the world behind) give the contrast, as the web's 4.5:1 counts it.
/// </summary>
internal static class HudContrast
{
    // A drawn pixel differs from the bare frame by more than this on some channel.
    private const int DrawnBy = 24;

    // The lettering, needles and ticks are the few pixels that stand out most; plates and blurred edges are the rest.
    private const double InkShare = 0.05;

    /// <summary>The contrast of the widget's marks with its ground; 1 when it drew nothing there.</summary>
    public static double Of(Picture withHud, Picture bare, int[] box)
    {
        var (left, top) = (Math.Max(box[0], 0), Math.Max(box[1], 0));
        var (right, bottom) = (Math.Min(box[0] + box[2], withHud.Width), Math.Min(box[1] + box[3], withHud.Height));
        var lights = new List<double>();
        var drawn = new List<double>();
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                var (shown, under) = (withHud[x, y], bare[x, y]);
                var light = Luminance(shown);
                lights.Add(light);
                if (Math.Max(Math.Abs(shown.R - under.R), Math.Max(Math.Abs(shown.G - under.G), Math.Abs(shown.B - under.B))) > DrawnBy)
                    drawn.Add(light);
            }
        }

        if (drawn.Count == 0)
            return 1;
        lights.Sort();
        var ground = lights[lights.Count / 2];
        var ratios = drawn.Select(l => (Math.Max(l, ground) + 0.05) / (Math.Min(l, ground) + 0.05)).Order().ToList();
        return ratios[(int)((ratios.Count - 1) * (1 - InkShare))];
    }

    /// <summary>Relative luminance of an sRGB pixel.</summary>
    public static double Luminance((byte R, byte G, byte B) p) =>
        (0.2126 * Linear(p.R)) + (0.7152 * Linear(p.G)) + (0.0722 * Linear(p.B));

    private static double Linear(byte channel)
    {
        var c = channel / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
