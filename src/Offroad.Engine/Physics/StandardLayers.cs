namespace Offroad.Engine;

/// <summary>The physics layers every run knows, in index order after the engine's built-in five.</summary>
internal static class StandardLayers
{
    private static readonly string[] Names = ["Default", "TransparentFX", "Ignore Raycast", "Water", "UI", "Player", "Terrain", "Tree", "Truck"];

    public static void Define()
    {
        foreach (var name in Names)
            Layers.Define(name);
    }
}
