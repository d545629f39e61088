using System.Globalization;
using Raylib_cs;

namespace Offroad.App.Devices;

/// <summary>
/// A short sequence of held keys played into the device layer as if typed, for tests and demos:
/// "W:3, W+D:1.5, -:0.5, Esc:0.2" holds W for 3 s, then W and D for 1.5 s, nothing for 0.5 s, Esc for 0.2 s.
/// Seconds are real frame time, so a paused game still moves the script on.
/// </summary>
internal sealed class KeyScript
{
    private static readonly HashSet<KeyboardKey> None = [];

    private readonly List<(HashSet<KeyboardKey> Keys, float Until)> steps = [];

    private KeyScript()
    {
    }

    public float Length => steps.Count == 0 ? 0 : steps[^1].Until;

    public static KeyScript Parse(string text)
    {
        var script = new KeyScript();
        var until = 0f;
        foreach (var part in text.Split([',', ';'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var colon = part.LastIndexOf(':');
            if (colon < 0 || !float.TryParse(part[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) || seconds <= 0)
                throw new FormatException($"\"{part}\" is not KEYS:SECONDS (for example W+D:1.5)");
            var keys = new HashSet<KeyboardKey>();
            var names = part[..colon].Trim();
            if (names != "-")
            {
                foreach (var name in names.Split('+', StringSplitOptions.TrimEntries))
                    keys.Add(ControlKeys.KeyNamed(name) ?? throw new FormatException($"no key \"{name}\" in \"{part}\""));
            }

            until += seconds;
            script.steps.Add((keys, until));
        }

        return script;
    }

    /// <summary>The keys held at this many seconds into the script; none after its end.</summary>
    public HashSet<KeyboardKey> HeldAt(float seconds)
    {
        foreach (var (keys, until) in steps)
        {
            if (seconds < until)
                return keys;
        }

        return None;
    }
}
