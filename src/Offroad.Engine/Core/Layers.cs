namespace Offroad.Engine;

/// <summary>Named physics layers, up to 32, known to the whole process.</summary>
public static class Layers
{
    private static readonly List<string> names = ["Default", "TransparentFX", "Ignore Raycast", "Water", "UI"];
    private static readonly Lock gate = new();

    /// <summary>The layer's index, defining it on first use.</summary>
    public static int Define(string name)
    {
        lock (gate)
        {
            var index = names.IndexOf(name);
            if (index >= 0)
                return index;
            if (names.Count == 32)
                throw new InvalidOperationException($"no room for layer '{name}': 32 layers are defined");
            names.Add(name);
            return names.Count - 1;
        }
    }

    /// <summary>The name of a defined layer, or "" for an index without one.</summary>
    public static string LayerToName(int layer)
    {
        lock (gate)
            return layer >= 0 && layer < names.Count ? names[layer] : "";
    }

    /// <summary>The layer's index, or -1 for a name never defined.</summary>
    public static int NameToLayer(string name)
    {
        lock (gate)
            return names.IndexOf(name);
    }
}
