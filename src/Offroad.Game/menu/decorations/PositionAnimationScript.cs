using System.Numerics;
using Offroad.Engine;
using Offroad.Game.Data;

namespace Offroad.Game.Menu;

/// <summary>Grows and shrinks an object every frame, but only while the player's vehicle is near it.</summary>
public sealed class PositionAnimationScript : Behaviour
{
    private const float nearWithin = 100f;
    private const float endWithin = 0.05f;

    public Vector3 scaleSize { get; set; } = new(0.5f, 0.5f, 0.5f);

    /// <summary>Share of the way to the target scale covered per frame.</summary>
    public float scaleSpeed { get; set; } = 0.1f;

    public bool back { get; set; }

    /// <summary>Where the object stood at start; the vehicle's distance is measured from here.</summary>
    public Vector3 thisTransformPosition { get; set; }

    public Vector3 startScale { get; set; }

    protected override void Start()
    {
        thisTransformPosition = Transform.Position;
        startScale = Transform.LocalScale;
    }

    protected override void Update()
    {
        if (Vector3.Distance(Registry.vehicleCurrentPosition, thisTransformPosition) > nearWithin)
            return;
        back = ScalePulse.step(Transform, startScale, scaleSize, scaleSpeed, back, endWithin);
    }
}
