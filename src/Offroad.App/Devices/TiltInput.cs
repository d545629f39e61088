namespace Offroad.App.Devices;

/// <summary>
/// The device's roll made from keys or a stick, in degrees as a motion sensor reads it: positive is
/// tilted to the left. Keys lean the device over gradually and let it come back level; a stick sets the
/// lean directly.
/// </summary>
internal sealed class TiltInput
{
    /// <summary>Furthest lean, enough for full steering.</summary>
    public const float MaxDegrees = 45f;

    /// <summary>How fast keys lean the device, degrees per second.</summary>
    public const float DegreesPerSecond = 150f;

    private const float StickDeadZone = 0.15f;

    public float Roll { get; private set; }

    /// <param name="stickX">The stick's sideways axis, −1 (left) to 1 (right).</param>
    public float Update(float seconds, bool leftHeld, bool rightHeld, float stickX)
    {
        if (MathF.Abs(stickX) > StickDeadZone)
        {
            Roll = -Math.Clamp(stickX, -1f, 1f) * MaxDegrees;
            return Roll;
        }

        var target = leftHeld == rightHeld ? 0 : leftHeld ? MaxDegrees : -MaxDegrees;
        var step = DegreesPerSecond * MathF.Max(seconds, 0);
        Roll = MathF.Abs(target - Roll) <= step ? target : Roll + MathF.Sign(target - Roll) * step;
        return Roll;
    }
}
