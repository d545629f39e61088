using Offroad.Engine;

namespace Offroad.Game.Hud;

/// <summary>
/// The flags players can show, painted by the game and registered under "Flags/" + name, and the
/// enemy's flag "Other/Pirate" and the bots' flag "Other/Bot", kept out of the folder so that nobody picks them as their own.
/// </summary>
public static class FlagPictures
{
    /// <summary>The flag of the server's own bots.</summary>
    public const string bot = "Bot";

    public const int width = 24;
    public const int height = 16;

    private static readonly Color white = new(1f, 1f, 1f);
    private static readonly Color red = new(0.82f, 0.1f, 0.15f);
    private static readonly Color blue = new(0f, 0.3f, 0.65f);
    private static readonly Color yellow = new(1f, 0.82f, 0f);
    private static readonly Color green = new(0f, 0.55f, 0.27f);

    private static readonly (string Name, Func<int, int, Color> Paint)[] flags =
    [
        ("Earth", earth),
        ("France", (x, _) => columns(x, blue, white, red)),
        ("Italy", (x, _) => columns(x, green, white, red)),
        ("Germany", (_, y) => rows(y, Color.Black, new Color(0.87f, 0f, 0f), yellow)),
        ("Ukraine", (_, y) => rows(y, blue, yellow)),
        ("Sweden", (x, y) => nordicCross(x, y, new Color(0f, 0.42f, 0.66f), yellow, yellow)),
        ("Norway", (x, y) => nordicCross(x, y, red, white, new Color(0f, 0.13f, 0.36f))),
        ("Japan", (x, y) => distance(x, y, width / 2f, height / 2f) < 4.8f ? red : white),
        ("Switzerland", swiss),
    ];

    public static IEnumerable<string> names => flags.Select(f => f.Name);

    public static void register(ResourceRegistry resources)
    {
        foreach (var (name, colourAt) in flags)
            resources.Register("Flags/" + name, paint(name, colourAt));
        resources.Register("Other/Pirate", paint("Pirate", pirate));
        resources.Register("Other/" + bot, paint(bot, robot));
    }

    /// <summary>Where a flag's picture is: the bots' among the others, every player's flag in the folder.</summary>
    public static string pathOf(string flag) => flag == bot ? "Other/" + bot : "Flags/" + flag;

    private static Sprite paint(string name, Func<int, int, Color> colourAt)
    {
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                pixels[(y * width) + x] = colourAt(x, y);
        }

        return new Sprite(name, width, height, pixels);
    }

    private static Color columns(int x, params Color[] bands) => bands[x * bands.Length / width];

    private static Color rows(int y, params Color[] bands) => bands[y * bands.Length / height];

    /// <summary>A cross set towards the hoist, with an optional narrower cross of another colour inside it.</summary>
    private static Color nordicCross(int x, int y, Color field, Color cross, Color inner)
    {
        var (dx, dy) = (Math.Abs(x - 8.5f), Math.Abs(y - 7.5f));
        if (dx < 1 || dy < 1)
            return inner;
        return dx < 2 || dy < 2 ? cross : field;
    }

    private static Color swiss(int x, int y)
    {
        var (dx, dy) = (Math.Abs(x - 11.5f), Math.Abs(y - 7.5f));
        var arm = (dx < 1.5f && dy < 5) || (dy < 1.5f && dx < 5);
        return arm ? white : red;
    }

    /// <summary>A white skull over crossed bones on black.</summary>
    private static Color pirate(int x, int y)
    {
        var eye = (x is 9 or 10 or 13 or 14) && y is 5 or 6;
        var skull = ellipse(x, y, 11.5f, 5.5f, 4.2f, 3.6f) || (x >= 9 && x <= 14 && y is 8 or 9);
        var (dx, dy) = (x - 11.5f, y - 12f);
        var bones = y >= 10 && y <= 14 && (MathF.Abs(dx - (dy * 2.5f)) < 1.5f || MathF.Abs(dx + (dy * 2.5f)) < 1.5f);
        return (skull && !eye) || bones ? white : Color.Black;
    }

    /// <summary>A grey robot's head with an antenna and glowing eyes on slate.</summary>
    private static Color robot(int x, int y)
    {
        var eye = (x is 8 or 9 or 14 or 15) && y is 7 or 8;
        var mouth = x >= 9 && x <= 14 && y == 11;
        var head = x >= 6 && x <= 17 && y >= 4 && y <= 13;
        var antenna = (x is 11 or 12 && y is >= 1 and < 4) || (x is 10 or 11 or 12 or 13 && y == 0);
        if (eye)
            return new Color(0.2f, 0.9f, 1f);
        if (mouth)
            return new Color(0.25f, 0.25f, 0.3f);
        return head || antenna ? new Color(0.78f, 0.8f, 0.84f) : new Color(0.22f, 0.28f, 0.36f);
    }

    /// <summary>Green land in a blue sea.</summary>
    private static Color earth(int x, int y)
    {
        var land = ellipse(x, y, 6, 6, 4, 3) || ellipse(x, y, 15, 10, 4.5f, 2.5f) || ellipse(x, y, 19, 4, 2, 2);
        return land ? new Color(0.2f, 0.65f, 0.25f) : new Color(0.1f, 0.35f, 0.75f);
    }

    private static bool ellipse(int x, int y, float cx, float cy, float rx, float ry) =>
        (((x - cx) / rx) * ((x - cx) / rx)) + (((y - cy) / ry) * ((y - cy) / ry)) < 1;

    private static float distance(int x, int y, float cx, float cy) => MathF.Sqrt(((x + 0.5f - cx) * (x + 0.5f - cx)) + ((y + 0.5f - cy) * (y + 0.5f - cy)));
}
