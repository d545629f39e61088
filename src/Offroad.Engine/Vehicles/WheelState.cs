using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// What one wheel did in the last physics step, for drawing and tests.
/// Compression runs from 0 (fully extended) to 1 (fully compressed); SpinSpeed is in rad/s, positive
/// rolling forwards; SteerAngle in degrees, positive to the right; ContactPoint is the ground point
/// under the wheel, or the bottom of the hanging wheel when it is in the air. Center (world) and
/// SpinAngle (radians) are where and how turned to draw the wheel.
/// </summary>
public readonly record struct WheelState(
    bool Grounded,
    float Compression,
    float SpinSpeed,
    float SteerAngle,
    Vector3 ContactPoint,
    Vector3 Center,
    float SpinAngle);
