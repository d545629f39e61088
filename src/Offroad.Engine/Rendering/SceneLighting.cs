using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// How a scene is lit and what its air and ground look like: one per scene, read by the window.
/// Without one the window uses these defaults, a clear midday.
/// </summary>
public sealed class SceneLighting : Component
{
    /// <summary>The way sunlight travels, from the sun down into the scene.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.35f, -0.8f, 0.45f));

    public Color SunColor { get; set; } = new(1f, 0.95f, 0.85f);

    public Color AmbientColor { get; set; } = new(0.42f, 0.47f, 0.55f);

    /// <summary>The sky straight above.</summary>
    public Color SkyColor { get; set; } = new(0.36f, 0.58f, 0.86f);

    /// <summary>The haze that far things fade into; the sky takes it at the horizon.</summary>
    public Color FogColor { get; set; } = new(0.72f, 0.80f, 0.88f);

    /// <summary>Metres from the camera where the haze begins, and where it hides everything.</summary>
    public float FogStart { get; set; } = 120f;

    public float FogEnd { get; set; } = 900f;

    /// <summary>Terrain colours: low ground, high ground, steep slopes.</summary>
    public Color GroundLow { get; set; } = new(0.33f, 0.52f, 0.22f);

    public Color GroundHigh { get; set; } = new(0.52f, 0.56f, 0.30f);

    public Color Rock { get; set; } = new(0.47f, 0.42f, 0.36f);

    /// <summary>Heights, in metres, over which the ground blends from its low colour to its high one.</summary>
    public float LowHeight { get; set; } = -2f;

    public float HighHeight { get; set; } = 3f;
}
