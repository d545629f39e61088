using System.Numerics;
using Offroad.Engine;

namespace Offroad.Game.Controls;

/// <summary>Turns the wheel picture with the steering: 70° either way at full lock.</summary>
public sealed class SteeringWheelScript : Behaviour
{
    private const float fullLockDegrees = 70f;

    protected override void Update() =>
        Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -fullLockDegrees * InputManager.roll * MathF.PI / 180f);
}
