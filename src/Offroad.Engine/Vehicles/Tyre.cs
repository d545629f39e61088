using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// The tyre's grip: force along and across the wheel from how much it slips, through one slip curve
/// for combined slip, scaled by the most the tyre can push with (its load times its grip).
/// </summary>
internal static class Tyre
{
    /// <summary>Share of the peak left once the tyre slides.</summary>
    public const float SlideGrip = 0.8f;

    // Past the peak the grip falls to sliding over this many peak slips: a tyre held a little past its peak still bites.
    private const float FallOff = 3f;

    public const float PeakSlipRatio = 0.12f;

    /// <summary>Tangent of the slip angle at the peak (about 8.5°).</summary>
    public const float PeakSlipAngle = 0.15f;

    /// <summary>
    /// Slip is measured against at least this speed, so that near standstill the force grows
    /// smoothly with the sliding speed instead of jumping between full grip either way.
    /// </summary>
    public const float MinSlipSpeed = 4f;

    /// <summary>Share of peak grip at a slip normalised to 1 at the peak: a smooth rise, then a fall to sliding grip.</summary>
    public static float Curve(float slip) =>
        slip < 1f ? slip * (2f - slip) : MathF.Max(SlideGrip, 1f - (1f - SlideGrip) * (slip - 1f) / FallOff);

    /// <summary>
    /// Force on the chassis along (X, forwards) and across (Y, to the wheel's right) the wheel, in newtons,
    /// for the contact patch's velocity along and across the wheel and the wheel's surface speed.
    /// </summary>
    public static Vector2 Force(float forwardVelocity, float sideVelocity, float surfaceSpeed, float peakForce)
    {
        if (peakForce <= 0)
            return Vector2.Zero;
        var reference = MathF.Max(MathF.Max(MathF.Abs(forwardVelocity), MathF.Abs(surfaceSpeed)), MinSlipSpeed);
        var along = (surfaceSpeed - forwardVelocity) / reference / PeakSlipRatio;
        var across = -sideVelocity / reference / PeakSlipAngle;
        var slip = MathF.Sqrt(along * along + across * across);
        if (slip < 1e-6f)
            return Vector2.Zero;
        var perSlip = Curve(slip) * peakForce / slip;
        return new Vector2(along * perSlip, across * perSlip);
    }

    /// <summary>The force the tyre gives when it slips by this ratio along the wheel.</summary>
    public static float GripAtSlipRatio(float slipRatio, float peakForce) =>
        Curve(MathF.Abs(slipRatio) / PeakSlipRatio) * MathF.Max(peakForce, 0);
}
