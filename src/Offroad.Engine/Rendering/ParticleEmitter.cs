using System.Numerics;

namespace Offroad.Engine;

public enum ParticleKind
{
    Snow,
    SnowWind,
    Rain,
    Smoke,
    Fire,
    Explosion,
}

/// <summary>A particle effect around its object; the window animates and draws it, the engine only holds it.</summary>
public sealed class ParticleEmitter : Component
{
    public ParticleKind Kind { get; set; }

    /// <summary>Particles started per second.</summary>
    public float Rate { get; set; } = 100f;

    /// <summary>Size of the box, around the object, in which particles start.</summary>
    public Vector3 Area { get; set; } = new(30, 10, 30);

    public Color Color { get; set; } = Color.White;
}
