using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>
/// Where the parts of a jump lie, as distances along its heading from the foot of the ramp: the
/// run-up before it, the ramp, the gap, the landing (a tongue of ground or a bridge deck standing in
/// the gap), the overrun past it that catches whoever jumped too far, and the far bank.
/// </summary>
public sealed class JumpLayout(JumpSpec spec)
{
    public const float RunUpHalfWidth = 9f;
    public const float GapHalfWidth = 45f;
    public const float LandingHalfWidth = 22f;
    public const float BridgeHalfWidth = 7f;
    public const float WaterDepth = 5f;
    public const float DropDepth = 9f;

    /// <summary>The far bank is flattened this far past the overrun, so that its edge is a clean step.</summary>
    public const float FarBankLength = 20f;

    /// <summary>The finish takes a vehicle this far into the landing: one that clips the near edge and falls back has not landed.</summary>
    public const float FinishFromEdge = 2f;

    public JumpSpec spec { get; } = spec;

    public Vector2 forward { get; } = new(MathF.Sin(spec.heading * MathF.PI / 180f), MathF.Cos(spec.heading * MathF.PI / 180f));

    public Vector2 right => new(forward.Y, -forward.X);

    public bool landsOnBridge => spec.landing == "bridge";

    public float gapStart => spec.rampLength;

    public float gapEnd => spec.rampLength + spec.gap;

    /// <summary>Where the landing ends and the overrun begins.</summary>
    public float landingEnd => gapEnd + spec.landingLength;

    public float landingHalfWidth => landsOnBridge ? BridgeHalfWidth : LandingHalfWidth;

    /// <summary>Where the ground is solid again past the overrun; the gap runs on under a bridge.</summary>
    public float bankStart => landingEnd + spec.overrun;

    /// <summary>The finish stands in the middle of the landing, where a good jump comes down.</summary>
    public float finishDistance => (gapEnd + landingEnd) / 2;

    /// <summary>How much of the landing the finish covers: all of it past the near edge.</summary>
    public float finishLength => spec.landingLength - FinishFromEdge;

    public Vector2 at(float distance, float lateral = 0) => spec.at + forward * distance + right * lateral;

    /// <summary>A point in the jump's own frame: distance along the heading, and to the right.</summary>
    public (float along, float lateral) local(Vector2 point)
    {
        var offset = point - spec.at;
        return (Vector2.Dot(offset, forward), Vector2.Dot(offset, right));
    }
}
