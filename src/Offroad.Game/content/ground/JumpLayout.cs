using System.Numerics;

namespace Offroad.Game.Content;

/// <summary>
/// Where the parts of a jump lie, as distances along its heading from the foot of the ramp: the
/// run-up before it, the ramp, the gap, and the landing (on the bank or on a bridge deck).
/// </summary>
public sealed class JumpLayout(JumpSpec spec)
{
    public const float RunUpHalfWidth = 9f;
    public const float GapHalfWidth = 45f;
    public const float LandingHalfWidth = 22f;
    public const float LandingLength = 70f;
    public const float BridgeLength = 50f;
    public const float BridgeHalfWidth = 7f;
    public const float WaterDepth = 5f;
    public const float DropDepth = 9f;

    public JumpSpec spec { get; } = spec;

    public Vector2 forward { get; } = new(MathF.Sin(spec.heading * MathF.PI / 180f), MathF.Cos(spec.heading * MathF.PI / 180f));

    public Vector2 right => new(forward.Y, -forward.X);

    public bool landsOnBridge => spec.landing == "bridge";

    public float gapStart => spec.rampLength;

    public float gapEnd => spec.rampLength + spec.gap;

    /// <summary>Where the ground (or the deck) is solid again past the gap; water runs on under a bridge.</summary>
    public float bankStart => landsOnBridge ? gapEnd + BridgeLength : gapEnd;

    public float finishDistance => gapEnd + (landsOnBridge ? 30f : 45f);

    public Vector2 at(float distance, float lateral = 0) => spec.at + forward * distance + right * lateral;

    /// <summary>A point in the jump's own frame: distance along the heading, and to the right.</summary>
    public (float along, float lateral) local(Vector2 point)
    {
        var offset = point - spec.at;
        return (Vector2.Dot(offset, forward), Vector2.Dot(offset, right));
    }
}
