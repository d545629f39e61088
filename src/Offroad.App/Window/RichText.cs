using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Offroad.Engine;

namespace Offroad.App.Window;

/// <summary>
/// The colour markup the game's texts may carry, "&lt;Color=Red&gt;…&lt;/Color&gt;" (a name or #RRGGBB, any case, nestable):
/// a line becomes runs of plain text, each with its colour. Reading them allocates nothing.
/// </summary>
internal static partial class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new(1, 0, 0), ["green"] = new(0, 1, 0), ["blue"] = new(0.3f, 0.5f, 1), ["yellow"] = new(1, 0.92f, 0.016f),
        ["white"] = new(1, 1, 1), ["black"] = new(0, 0, 0), ["orange"] = new(1, 0.65f, 0), ["grey"] = new(0.5f, 0.5f, 0.5f),
    };

    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> NamedBySpan =
        Named.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>A piece of the line, by its place in it, and the colour it is drawn in.</summary>
    public readonly record struct Run(int Start, int Length, Color Colour);

    public static RunReader Runs(ReadOnlySpan<char> line, Color colour) => new(line, colour);

    /// <summary>The runs of a line, in order, for a foreach.</summary>
    public ref struct RunReader
    {
        private readonly ReadOnlySpan<char> line;
        private readonly float alpha;
        private Regex.ValueMatchEnumerator tags;
        private ColourStack colours;
        private int depth;
        private int at;

        public RunReader(ReadOnlySpan<char> line, Color colour)
        {
            this.line = line;
            alpha = colour.A;
            tags = Tag().EnumerateMatches(line);
            colours[0] = colour;
            depth = 1;
        }

        public Run Current { get; private set; }

        public readonly RunReader GetEnumerator() => this;

        public bool MoveNext()
        {
            while (tags.MoveNext())
            {
                var tag = tags.Current;
                var closes = line[tag.Index + 1] == '/';
                var opened = closes ? null : ColourOf(line.Slice(tag.Index + 7, tag.Length - 8), alpha);
                // A colour it does not know stays in the text as written.
                if (!closes && opened == null)
                    continue;
                var run = new Run(at, tag.Index - at, Top);
                at = tag.Index + tag.Length;
                if (opened is { } push)
                    Push(push);
                else if (depth > 1)
                    depth--;
                if (run.Length > 0)
                {
                    Current = run;
                    return true;
                }
            }

            if (at >= line.Length)
                return false;
            Current = new Run(at, line.Length - at, Top);
            at = line.Length;
            return true;
        }

        private readonly Color Top => colours[Math.Min(depth, ColourStack.Depth) - 1];

        // Deeper than the stack holds, the innermost colour takes the top place.
        private void Push(Color colour)
        {
            colours[Math.Min(depth, ColourStack.Depth - 1)] = colour;
            depth++;
        }
    }

    [InlineArray(Depth)]
    private struct ColourStack
    {
        public const int Depth = 8;

        private Color first;
    }

    private static Color? ColourOf(ReadOnlySpan<char> value, float alpha)
    {
        if (NamedBySpan.TryGetValue(value, out var named))
            return named with { A = alpha };
        if (value.Length == 7 && value[0] == '#' && int.TryParse(value[1..], System.Globalization.NumberStyles.HexNumber, null, out var rgb))
            return new Color(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, alpha);
        return null;
    }

    [GeneratedRegex("<(?:/color|color=[^>]+)>", RegexOptions.IgnoreCase)]
    private static partial Regex Tag();
}
