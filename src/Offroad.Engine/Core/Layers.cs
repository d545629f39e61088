namespace Offroad.Engine;

/// <summary>Named physics layers, up to 32, known to the whole process.</summary>
public static class Layers
{
    private const int Most = 32;

    private static readonly Lock gate = new();

    // Replaced whole by each new layer, so that lookups (every frame, from every run's thread) never wait on
    // the lock: waiting would also make the lock allocate its wait event on the reader's thread.
    private static volatile string[] names = ["Default", "TransparentFX", "Ignore Raycast", "Water", "UI"];

    /// <summary>The layer's index, defining it on first use.</summary>
    public static int Define(string name)
    {
        var index = NameToLayer(name);
        if (index >= 0)
            return index;
        lock (gate)
        {
            var known = names;
            index = Array.IndexOf(known, name);
            if (index >= 0)
                return index;
            if (known.Length == Most)
                throw new InvalidOperationException($"no room for layer '{name}': {Most} layers are defined");
            names = [.. known, name];
            return known.Length;
        }
    }

    /// <summary>The name of a defined layer, or "" for an index without one.</summary>
    public static string LayerToName(int layer)
    {
        var known = names;
        return layer >= 0 && layer < known.Length ? known[layer] : "";
    }

    /// <summary>The layer's index, or -1 for a name never defined.</summary>
    public static int NameToLayer(string name) => Array.IndexOf(names, name);
}
