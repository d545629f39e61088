namespace Offroad.App.Window;

/// <summary>
/// The last pass of a frame: immediate-mode drawing straight onto the window, in pixels from its top-left
/// corner, over the world and the interface camera. Layers draw in the order they were added.
/// </summary>
internal sealed class GuiPass
{
    private readonly List<Action> layers = [];

    public void Add(Action layer) => layers.Add(layer);

    public void Draw()
    {
        foreach (var layer in layers)
            layer();
    }
}
