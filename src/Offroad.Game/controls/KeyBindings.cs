using Offroad.Engine;

namespace Offroad.Game.Controls;

/// <summary>Which device the codes of a binding come from.</summary>
public enum BindingDevice
{
    Keyboard,
    Gamepad,
}

/// <summary>
/// The keys and gamepad buttons that hold each on-screen control, kept in the store. Codes are the device
/// layer's own; it installs the defaults and the names a player reads, this table only keeps and changes them.
/// </summary>
public static class KeyBindings
{
    private static Table table => Runtime.Current.Single(() => new Table());

    /// <summary>True while the settings wait for the key or button to bind: menu keys then mean nothing else.</summary>
    public static bool listening
    {
        get => table.listening;
        set => table.listening = value;
    }

    /// <summary>Controls in the order the settings list them.</summary>
    public static IReadOnlyList<string> controls => table.controls;

    /// <summary>The key that gives up waiting for a key to bind (Esc); it is never bound itself that way.</summary>
    public static int cancelKey => table.cancelKey;

    /// <summary>Sets the defaults (control → codes), how a code is written for the player, and the key that cancels a rebind.</summary>
    public static void install(IReadOnlyList<(string control, int[] keys, int[] buttons)> defaults, Func<BindingDevice, int, string> nameOf, int cancelKey = 0)
    {
        var t = table;
        t.cancelKey = cancelKey;
        t.defaults.Clear();
        t.controls.Clear();
        foreach (var (control, keys, buttons) in defaults)
        {
            t.controls.Add(control);
            t.defaults[(control, BindingDevice.Keyboard)] = keys;
            t.defaults[(control, BindingDevice.Gamepad)] = buttons;
        }

        t.nameOf = nameOf;
        t.cache.Clear();
    }

    /// <summary>The codes that hold the control now: the stored ones, else the defaults.</summary>
    public static int[] codesOf(string control, BindingDevice device)
    {
        var t = table;
        if (t.cache.TryGetValue((control, device), out var codes))
            return codes;
        codes = parse(Prefs.GetString(storeKey(control, device))) ?? t.defaults.GetValueOrDefault((control, device), []);
        t.cache[(control, device)] = codes;
        return codes;
    }

    /// <summary>Binds the one code to the control in place of what held it; stored at once.</summary>
    public static void rebind(string control, BindingDevice device, int code)
    {
        Prefs.SetString(storeKey(control, device), code.ToString(System.Globalization.CultureInfo.InvariantCulture));
        table.cache.Remove((control, device));
    }

    /// <summary>Every control back to its default keys and buttons.</summary>
    public static void resetToDefaults()
    {
        using (Prefs.Batch())
        {
            foreach (var control in controls)
            {
                Prefs.SetString(storeKey(control, BindingDevice.Keyboard), "");
                Prefs.SetString(storeKey(control, BindingDevice.Gamepad), "");
            }
        }

        table.cache.Clear();
    }

    /// <summary>The other controls that share one of this control's codes on the device.</summary>
    public static IEnumerable<string> conflictsOf(string control, BindingDevice device)
    {
        var mine = codesOf(control, device);
        return controls.Where(other => other != control && codesOf(other, device).Any(mine.Contains));
    }

    /// <summary>The codes as the player reads them, "W / Up".</summary>
    public static string caption(string control, BindingDevice device)
    {
        var names = codesOf(control, device).Select(code => table.nameOf(device, code));
        var text = string.Join(" / ", names);
        return text == "" ? "-" : text;
    }

    private static string storeKey(string control, BindingDevice device) =>
        device == BindingDevice.Keyboard ? $"KeyBinding_{control}" : $"PadBinding_{control}";

    // Empty or unreadable means the defaults.
    private static int[]? parse(string stored)
    {
        if (stored == "")
            return null;
        var codes = new List<int>();
        foreach (var part in stored.Split(','))
        {
            if (!int.TryParse(part, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var code))
                return null;
            codes.Add(code);
        }

        return [.. codes];
    }

    private sealed class Table
    {
        public readonly List<string> controls = [];
        public bool listening;
        public int cancelKey;
        public readonly Dictionary<(string, BindingDevice), int[]> defaults = [];
        public readonly Dictionary<(string, BindingDevice), int[]> cache = [];
        public Func<BindingDevice, int, string> nameOf = (_, code) => code.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
