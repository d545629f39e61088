using System.Text.RegularExpressions;
using Offroad.Engine;

namespace Offroad.App.Window;

/// <summary>
/// The colour markup the game's texts may carry, "&lt;Color=Red&gt;…&lt;/Color&gt;" (a name or #RRGGBB, any case, nestable):
/// a line becomes runs of plain text, each with its colour.
/// </summary>
internal static partial class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["green"] = new(0, 1, 0), ["blue"] = new(0.3f, 0.5f, 1), ["yellow"] = new(1, 0.92f, 0.016f),
        ["white"] = new(1, 1, 1), ["black"] = new(0, 0, 0), ["orange"] = new(1, 0.65f, 0), ["grey"] = new(0.5f, 0.5f, 0.5f),
    };

    public static List<(string Text, Color Colour)> Runs(string line, Color colour)
    {
        var runs = new List<(string, Color)>();
        var colours = new Stack<Color>();
        colours.Push(colour);
        var at = 0;
        foreach (Match tag in Tag().Matches(line))
        {
            var opened = tag.Groups["close"].Success ? null : ColourOf(tag.Groups["value"].Value, colour.A);
            // A colour it does not know stays in the text as written.
            if (!tag.Groups["close"].Success && opened == null)
                continue;
            if (tag.Index > at)
                runs.Add((line[at..tag.Index], colours.Peek()));
            at = tag.Index + tag.Length;
            if (opened is { } push)
                colours.Push(push);
            else if (colours.Count > 1)
                colours.Pop();
        }

        if (at < line.Length)
            runs.Add((line[at..], colours.Peek()));
        return runs;
    }

    private static Color? ColourOf(string value, float alpha)
    {
        if (Named.TryGetValue(value, out var named))
            return named with { A = alpha };
        if (value.Length == 7 && value[0] == '#' && int.TryParse(value[1..], System.Globalization.NumberStyles.HexNumber, null, out var rgb))
            return new Color(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, alpha);
        return null;
    }

    [GeneratedRegex("<(?:(?<close>/color)|color=(?<value>[^>]+))>", RegexOptions.IgnoreCase)]
    private static partial Regex Tag();
}
