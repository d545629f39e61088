/*
 * Paints the two icons pixel by pixel on a 16 by 16 grid. Each picture gives paint a function that
 * chooses a colour from yes-or-no shape tests, and a pixel that no shape claims stays clear.
 */
using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>The loudspeaker pictures of the sound switch: with sound waves, or crossed out.</summary>
public static class SoundIcons
{
    private const int size = 16;

    private static readonly Color ink = new(0.95f, 0.95f, 0.95f);
    private static readonly Color cross = new(0.9f, 0.15f, 0.1f);

    public static Sprite unmuted() => paint("Unmuted", (x, y) => speaker(x, y) || waves(x, y) ? ink : Color.Clear);

    public static Sprite muted() => paint("Muted", (x, y) => crossed(x, y) ? cross : speaker(x, y) ? ink : Color.Clear);

    private static Sprite paint(string name, Func<int, int, Color> colourAt)
    {
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
                pixels[(y * size) + x] = colourAt(x, y);
        }

        return new Sprite(name, size, size, pixels);
    }

    /// <summary>A small box and a cone opening to the right.</summary>
    private static bool speaker(int x, int y)
    {
        // The middle lies between rows 7 and 8. The box fills rows 6 to 9; the cone grows by one
        // row up and down per column, from rows 5 to 10 at x = 4 to rows 2 to 13 at x = 7.
        var fromMiddle = Math.Abs(y - 7.5f);
        return (x is >= 1 and <= 3 && fromMiddle < 2.5f) || (x is >= 4 and <= 7 && fromMiddle < 2.5f + (x - 3));
    }

    private static bool waves(int x, int y)
    {
        // Two ring bands around the grid's centre, cut off left of column 10 so that only arcs to
        // the right of the cone remain.
        var radius = MathF.Sqrt(((x - 7.5f) * (x - 7.5f)) + ((y - 7.5f) * (y - 7.5f)));
        return x > 9 && ((radius > 3.5f && radius < 4.6f) || (radius > 6f && radius < 7.1f));
    }

    /// <summary>
    /// Two diagonals meeting at x = 12, y = 7.5. The 0.8 tolerance makes each two pixels tall per
    /// column: at x = 9 one covers rows 4 and 5, the other rows 10 and 11.
    /// </summary>
    private static bool crossed(int x, int y) => x >= 9 && x <= 15 && (Math.Abs(x - 12 - (y - 7.5f)) < 0.8f || Math.Abs(x - 12 + (y - 7.5f)) < 0.8f);
}
