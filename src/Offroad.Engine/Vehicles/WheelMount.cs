using System.Numerics;

namespace Offroad.Engine;

/// <summary>
/// One wheel of a <see cref="VehicleController"/>, in the vehicle's local space.
/// <paramref name="LocalPosition"/> is the wheel's centre with the suspension fully extended (as it
/// hangs in the air); the wheel rises up to <paramref name="SuspensionTravel"/> metres above it as the
/// spring compresses. Wheels behind the middle of the wheel base are the rear wheels the handbrake locks.
/// </summary>
public sealed record WheelMount(Vector3 LocalPosition, float Radius, float SuspensionTravel, bool Steers, bool Driven);
