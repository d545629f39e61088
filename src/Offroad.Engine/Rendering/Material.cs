namespace Offroad.Engine;

/// <summary>How a mesh is coloured: its colour (alpha included) and whether it is drawn see-through.</summary>
public sealed class Material
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Drawn after the opaque meshes, blended by the colour's alpha.</summary>
    public bool Transparent { get; set; }
}
