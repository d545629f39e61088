using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Menu;

/// <summary>Grows an object by <see cref="scaleSize"/> and shrinks it back, over and over, every physics step.</summary>
public sealed class SizeChangeAnimationScript : Behaviour
{
    private const float endWithin = 0.005f;

    public Vector3 scaleSize { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Share of the way to the target scale covered per step.</summary>
    public float scaleSpeed { get; set; } = 0.1f;

    /// <summary>Whether the object is shrinking back to its start scale.</summary>
    public bool back { get; set; }

    public Vector3 startScale { get; set; }

    protected override void Start() => startScale = Transform.LocalScale;

    protected override void FixedUpdate() => back = ScalePulse.step(Transform, startScale, scaleSize, scaleSpeed, back, endWithin);
}
