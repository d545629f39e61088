using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Controls;

/// <summary>
/// A jump as the autopilot reads it: the ramp, and the stretch of the landing it must come down on.
/// From the flight off the lip it finds the speed that lands it in the middle of that stretch, and
/// gives the most speed it may carry anywhere on the run-up to be down to that at the ramp's foot.
/// </summary>
public sealed class TakeOff : Component
{
    /// <summary>The run-up is braked for at this rate, m/s², gentler than full braking so that it is met.</summary>
    private const float Braking = 4f;

    /// <summary>Climbing the ramp with the gas held costs this share of the speed its height alone would take.</summary>
    private const float ClimbCost = 0.5f;

    /// <summary>The middle of the ramp's foot, on the ground.</summary>
    public Vector3 foot { get; set; }

    /// <summary>The jump's heading on the ground, a unit vector.</summary>
    public Vector2 forward { get; set; }

    public float rampLength { get; set; }

    public float rampHeight { get; set; }

    /// <summary>From the lip, how far the landing begins and ends; it stands as high as the ramp's foot.</summary>
    public float landFrom { get; set; }

    public float landTo { get; set; }

    /// <summary>The speed at the lip whose flight comes down in the middle of the landing, m/s.</summary>
    public float lipSpeed
    {
        get
        {
            var distance = (landFrom + landTo) / 2;
            var slope = rampHeight / rampLength;
            var cosSquared = 1 / (1 + slope * slope);
            // Off the lip at height h and slope tanθ it falls back to the foot's height a distance d on when v² = g d² / (2 cos²θ (h + d tanθ)).
            return MathF.Sqrt(Physics.Gravity.Length() * distance * distance / (2 * cosSquared * (rampHeight + distance * slope)));
        }
    }

    /// <summary>The speed to reach the ramp's foot at, so that the climb leaves the lip speed, m/s.</summary>
    public float footSpeed => MathF.Sqrt(lipSpeed * lipSpeed + 2 * ClimbCost * Physics.Gravity.Length() * rampHeight);

    /// <summary>The most speed it may carry at this point: down to the foot speed by the ramp and on it, free once past the lip. m/s.</summary>
    public float speedAt(Vector3 position)
    {
        var along = Vector2.Dot(new Vector2(position.X - foot.X, position.Z - foot.Z), forward);
        if (along > rampLength)
            return float.PositiveInfinity;
        var before = MathF.Max(-along, 0);
        return MathF.Sqrt(footSpeed * footSpeed + 2 * Braking * before);
    }
}
