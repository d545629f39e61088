namespace Offroad.Engine;

/// <summary>
/// The colour of every sample of the height field on the same object, for ground whose look is
/// more than height and slope (roads, beaches, ice). Without it the window colours by the scene's palette.
/// </summary>
public sealed class TerrainPaint : Component
{
    /// <summary>One colour per height-field sample, indexed as the heights are.</summary>
    public Color[,] Colors { get; set; } = new Color[0, 0];
}
