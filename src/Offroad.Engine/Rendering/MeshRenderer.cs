namespace Offroad.Engine;

/// <summary>Draws the object's <see cref="MeshFilter"/> with a material; the window draws it, the engine only holds it.</summary>
public sealed class MeshRenderer : Component
{
    public Material Material { get; set; } = new();

    /// <summary>A disabled renderer is not drawn; its object and colliders stay.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Farther than this from the camera the window skips it: detail too fine to see there.</summary>
    public float DrawDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Whether shadows fall on it; a receiver costs a shadow lookup for every pixel it covers where a shadow can fall.</summary>
    public bool ReceiveShadows { get; set; } = true;

    /// <summary>Whether it shades what lies beyond it from the sun: a surface laid flat on the ground shades nothing.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Drawn into the sun's shadows alone and never seen: a coarse stand-in casting a detailed mesh's shadow for less.</summary>
    public bool ShadowsOnly { get; set; }
}
